using System.Diagnostics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

/// <summary>
/// The soak: one process loads every scene in content/scenes again and again, the level files as --level does and the
/// levels also through the menu's own buttons (play, then the level's card), and prints managed memory, the process's
/// resident memory and its open handles after the first round and every tenth, with the engine's own registries and a
/// count of unloaded scenes still reachable. Flat figures mean nothing leaks.
/// dotnet run -c Release --project bench/RoninCity.Bench -- soak [rounds] [--hold-at 5,50]
/// --hold-at pauses 30 s after those rounds so that a heap snapshot can be taken (dotnet-gcdump collect -p PID).
/// </summary>
public static class SoakRun
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 100;
        var holds = HoldRounds(args);

        var content = RoninCity.Host.CommandLine.ResolveContentDir(null);
        var data = Path.Combine(Path.GetTempPath(), "ronin-city-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var boot = new GameBootstrap(new LaunchOptions { Headless = true, ContentDir = content, DataDir = data }, new UrlOpener(_ => false, content));
        var rt = boot.Runtime;
        rt.Prefs.SetInt("LevelsUnlocked", ContentSceneSource.BuildSceneCount);
        var census = new SceneCensus(rt);
        var levels = SoakLevels.Find(content);
        Console.WriteLine($"soak: {rounds} rounds of scenes {string.Join(", ", levels)} by --level and levels 1-{levels[^1]} through the menu");
        Console.WriteLine("round  managed MB  resident MB  handles  loads  (unloaded scenes alive, registries)");
        int loads = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 1; round <= rounds; round++)
        {
            if (!SoakLevels.Round(rt, levels, ref loads)) return 1;
            if (round == 1 || round % 10 == 0 || holds.Contains(round)) Report(round, loads, rt, census);
            Hold(holds, round);
        }
        Console.WriteLine($"soak: {loads} loads in {clock.Elapsed.TotalSeconds:0} s; errors logged: {SoakLevels.Errors(rt)}");
        return 0;
    }

    /// <summary>The rounds after which --hold-at pauses.</summary>
    public static HashSet<int> HoldRounds(string[] args)
    {
        var holds = new HashSet<int>();
        int at = Array.IndexOf(args, "--hold-at");
        if (at >= 0 && at + 1 < args.Length)
            foreach (var s in args[at + 1].Split(',')) if (int.TryParse(s, out var n)) holds.Add(n);
        return holds;
    }

    public static void Hold(HashSet<int> holds, int round)
    {
        if (!holds.Contains(round)) return;
        Console.WriteLine($"holding 30 s after round {round}: dotnet-gcdump collect -p {Environment.ProcessId}");
        Thread.Sleep(30000);
    }

    private static void Report(int round, int loads, Runtime rt, SceneCensus census)
    {
        SoakLevels.FullCollect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        var ads = AdSimulation.Of(rt);
        Console.WriteLine($"{round,5}  {GC.GetTotalMemory(true) / 1048576.0,10:0.0}  {p.WorkingSet64 / 1048576.0,11:0.0}  {SoakLevels.Handles(p),7}  {loads,5}" +
            $"  (scenes {census.UnloadedAlive()}, frame components {rt.FrameComponentCount}, buttons {UISystem.Of(rt).Buttons.Count}," +
            $" cameras {rt.CameraList.Count}, lights {rt.LightList.Count}, sequences {rt.Sequences.RunningCount}, log lines {rt.Log.Lines.Count}," +
            $" ad records {ads.Loads.Count + ads.PlacementRequests.Count + ads.Shows.Count})");
    }
}

/// <summary>Weak references to every scene loaded: after a full collection only the open one should be left.</summary>
public sealed class SceneCensus
{
    private readonly Runtime _rt;
    private readonly List<WeakReference<Scene>> _scenes = new();

    public SceneCensus(Runtime rt)
    {
        _rt = rt;
        rt.Scenes.SceneLoaded += s => _scenes.Add(new WeakReference<Scene>(s));
    }

    /// <summary>Unloaded scenes still reachable from somewhere (call after a full collection).</summary>
    public int UnloadedAlive()
    {
        int alive = 0;
        _scenes.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in _scenes)
            if (w.TryGetTarget(out var s) && s != _rt.Scenes.ActiveScene) alive++;
        return alive;
    }
}

/// <summary>One round of loads, shared by the headless soak and the window's.</summary>
public static class SoakLevels
{
    public static List<int> Find(string content)
    {
        var levels = new List<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(content, "scenes"), "scene*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f)[5..], out var n)) levels.Add(n);
        levels.Sort();
        return levels;
    }

    /// <summary>
    /// Every scene by index (<paramref name="frames"/> frames each), then (unless told not to) every level through the
    /// menu; <paramref name="afterClickFrame"/>, when given, follows the frames spent clicking through the menu.
    /// </summary>
    public static bool Round(Runtime rt, List<int> levels, ref int loads, Action? afterFrame = null, int frames = 30,
        bool throughMenu = true, Action? afterClickFrame = null)
    {
        foreach (int scene in levels)
        {
            if (!rt.Scenes.LoadNow(scene)) { Console.Error.WriteLine($"scene {scene} did not load"); return false; }
            Frames(rt, frames, afterFrame);
            loads++;
        }
        if (!throughMenu) return true;
        foreach (int level in levels)
        {
            if (level == 0) continue;
            if (!ThroughMenu(rt, level, afterFrame, afterClickFrame ?? afterFrame, frames)) { Console.Error.WriteLine($"level {level} did not open from the menu"); return false; }
            loads += 2;
        }
        return true;
    }

    private static void Frames(Runtime rt, int n, Action? afterFrame)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Frame(1f / 60f);
            afterFrame?.Invoke();
        }
    }

    // The menu, the play button, the level's card, as a player opens a level.
    private static bool ThroughMenu(Runtime rt, int level, Action? afterFrame, Action? afterClickFrame, int frames)
    {
        if (!rt.Scenes.LoadNow(0)) return false;
        Frames(rt, Math.Max(1, frames / 3), afterFrame);
        var ui = UISystem.Of(rt);
        for (int i = 0; i < 600 && rt.Scenes.CurrentBuildIndex == 0; i++)
        {
            // The advert question comes first on a new data folder; then play, then the card.
            if (!ui.Click("ConsentNo") && !ui.Click("Level" + level)) ui.Click("PlayButton");
            Frames(rt, 1, afterClickFrame);
        }
        Frames(rt, frames, afterFrame);
        if (rt.Scenes.CurrentBuildIndex != level) Console.Error.WriteLine("menu buttons: " + string.Join(", ", ui.Buttons.ConvertAll(b => b.Name + (b.IsClickable ? "" : "(off)"))));
        return rt.Scenes.CurrentBuildIndex == level;
    }

    public static void FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    // Open file descriptors on Linux; the process's handle count elsewhere.
    public static int Handles(Process p) =>
        Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : p.HandleCount;

    public static int Errors(Runtime rt)
    {
        int n = 0;
        foreach (var l in rt.Log.Lines) if (l.Level == LogLevel.Error) n++;
        return n;
    }
}
