using System.Diagnostics;
using Raylib_cs;
using RoninCity.Desktop;
using RoninCity.Desktop.Audio;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

/// <summary>
/// The soak in a window: the same rounds of loads as the headless soak, drawn by the game's own renderer, UI and
/// advert overlay (every few frames, so that a round stays short in software GL), printing what the window holds
/// after the first round and every tenth: GPU textures, render targets, meshes, skinned meshes, shaders, the fonts,
/// sounds and sound streams, with managed and resident memory and open handles. Flat figures mean nothing leaks.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RoninCity.Bench -- soak-window [rounds] [--draw-every N] [--hold-at 5,50]
/// </summary>
public static class WindowSoak
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 100;
        int at = Array.IndexOf(args, "--draw-every");
        int drawEvery = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var d) && d > 0 ? d : 5;
        var holds = SoakRun.HoldRounds(args);

        var content = RoninCity.Desktop.CommandLine.ResolveContentDir(null);
        var data = Path.Combine(Path.GetTempPath(), "ronin-city-window-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var boot = new GameBootstrap(new LaunchOptions { ContentDir = content, DataDir = data }, new UrlOpener(_ => false, content));
        var rt = boot.Runtime;
        rt.Prefs.SetInt("LevelsUnlocked", ContentSceneSource.BuildSceneCount);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Ronin City soak");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (run it under xvfb-run).");
            return 2;
        }
        try
        {
            using var scene = new SceneRenderer(rt.Log);
            using var fonts = new FontSet(Path.Combine(content, "fonts"), rt.Log);
            using var ui = new UIRenderer(fonts, scene.Textures);
            using var audio = new AudioOutput(rt);
            var adverts = new AdvertOverlay(fonts);
            rt.Screen.Width = WindowHost.DefaultWidth;
            rt.Screen.Height = WindowHost.DefaultHeight;
            int frame = 0;
            void Draw()
            {
                audio.Update(rt);
                if (++frame % drawEvery != 0) return;
                Raylib.BeginDrawing();
                var surface = new RenderSurface(0, 0, WindowHost.DefaultWidth, WindowHost.DefaultHeight, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                scene.RenderScene(rt, surface, null);
                ui.Draw(rt, surface);
                adverts.Draw(rt, surface);
                Raylib.EndDrawing();
            }

            var census = new SceneCensus(rt);
            var levels = SoakLevels.Find(content);
            Console.WriteLine($"window soak: {rounds} rounds of scenes {string.Join(", ", levels)} by --level and levels 1-{levels[^1]} through the menu, drawn every {drawEvery} frames" +
                              (audio.Ready ? "" : " (no audio device: sounds are not loaded)"));
            Console.WriteLine("round  managed MB  resident MB  handles  loads  (what the window holds)");
            int loads = 0;
            var clock = Stopwatch.StartNew();
            for (int round = 1; round <= rounds; round++)
            {
                if (!SoakLevels.Round(rt, levels, ref loads, Draw)) return 1;
                if (round == 1 || round % 10 == 0 || holds.Contains(round))
                {
                    SoakLevels.FullCollect();
                    var p = Process.GetCurrentProcess();
                    p.Refresh();
                    Console.WriteLine($"{round,5}  {GC.GetTotalMemory(true) / 1048576.0,10:0.0}  {p.WorkingSet64 / 1048576.0,11:0.0}  {SoakLevels.Handles(p),7}  {loads,5}" +
                        $"  ({scene.Resources}, fonts {fonts.FontCount}, sounds {audio.SoundCount}, sound streams {audio.StreamCount}, unloaded scenes alive {census.UnloadedAlive()})");
                }
                SoakRun.Hold(holds, round);
            }
            Console.WriteLine($"window soak: {loads} loads, {frame / drawEvery} frames drawn in {clock.Elapsed.TotalSeconds:0} s; errors logged: {SoakLevels.Errors(rt)}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
