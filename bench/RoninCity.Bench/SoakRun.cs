using System.Diagnostics;
using RoninCity.Desktop;
using RoninCity.Engine;

/// <summary>
/// The soak: one process loads every scene in content/scenes again and again, the level files as --level does and the
/// levels also through the menu's own buttons (play, then the level's card), and prints managed memory, the process's
/// resident memory and its open handles after the first round and every tenth. Flat figures mean nothing leaks.
/// dotnet run -c Release --project bench/RoninCity.Bench -- soak [rounds]
/// </summary>
public static class SoakRun
{
    public static int Run(int rounds)
    {
        var content = RoninCity.Desktop.CommandLine.ResolveContentDir(null);
        var data = Path.Combine(Path.GetTempPath(), "ronin-city-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var boot = new GameBootstrap(new LaunchOptions { Headless = true, ContentDir = content, DataDir = data }, new UrlOpener(_ => false, content));
        var rt = boot.Runtime;
        rt.Prefs.SetInt("LevelsUnlocked", ContentSceneSource.BuildSceneCount);
        var levels = new List<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(content, "scenes"), "scene*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f)[5..], out var n)) levels.Add(n);
        levels.Sort();
        Console.WriteLine($"soak: {rounds} rounds of scenes {string.Join(", ", levels)} by --level and levels 1-{levels[^1]} through the menu");
        Console.WriteLine("round  managed MB  resident MB  handles  loads  (last scene's counts)");
        int loads = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 1; round <= rounds; round++)
        {
            foreach (int scene in levels)
            {
                if (!rt.Scenes.LoadNow(scene)) { Console.Error.WriteLine($"scene {scene} did not load"); return 1; }
                rt.Run(30, 1f / 60f);
                loads++;
            }
            foreach (int level in levels)
            {
                if (level == 0) continue;
                if (!ThroughMenu(rt, level)) { Console.Error.WriteLine($"level {level} did not open from the menu"); return 1; }
                loads += 2;
            }
            if (round == 1 || round % 10 == 0) Report(round, loads, rt);
        }
        Console.WriteLine($"soak: {loads} loads in {clock.Elapsed.TotalSeconds:0} s; errors logged: {Errors(rt)}");
        return 0;
    }

    // The menu, the play button, the level's card, as a player opens a level.
    private static bool ThroughMenu(Runtime rt, int level)
    {
        if (!rt.Scenes.LoadNow(0)) return false;
        rt.Run(10, 1f / 60f);
        var ui = UISystem.Of(rt);
        for (int i = 0; i < 600 && rt.Scenes.CurrentBuildIndex == 0; i++)
        {
            // The advert question comes first on a new data folder; then play, then the card.
            if (!ui.Click("ConsentNo") && !ui.Click("Level" + level)) ui.Click("PlayButton");
            rt.Frame(1f / 60f);
        }
        rt.Run(30, 1f / 60f);
        if (rt.Scenes.CurrentBuildIndex != level) Console.Error.WriteLine("menu buttons: " + string.Join(", ", ui.Buttons.ConvertAll(b => b.Name + (b.IsClickable ? "" : "(off)"))));
        return rt.Scenes.CurrentBuildIndex == level;
    }

    private static void Report(int round, int loads, Runtime rt)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        Console.WriteLine($"{round,5}  {GC.GetTotalMemory(true) / 1048576.0,10:0.0}  {p.WorkingSet64 / 1048576.0,11:0.0}  {Handles(p),7}  {loads,5}  (frame components {rt.FrameComponentCount}, buttons {UISystem.Of(rt).Buttons.Count}, log lines {rt.Log.Lines.Count}, sequences {rt.Sequences.RunningCount})");
    }

    // Open file descriptors on Linux; the process's handle count elsewhere.
    private static int Handles(Process p) =>
        Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : p.HandleCount;

    private static int Errors(Runtime rt)
    {
        int n = 0;
        foreach (var l in rt.Log.Lines) if (l.Level == LogLevel.Error) n++;
        return n;
    }
}
