using System.Diagnostics;
using Raylib_cs;
using RoninCity.Desktop;
using RoninCity.Host;
using RoninCity.Desktop.Audio;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

/// <summary>
/// The soak in a window: every scene loaded by index each round, run for fewer frames than headless (8 unless
/// --frames says otherwise, so that a round stays short in software GL), every frame drawn by the game's own
/// renderer, UI and advert overlay; in the first round and every tenth also every level through the menu's buttons
/// (the frames spent clicking drawn one in ten). It prints what the window holds after those rounds: GPU
/// textures, render targets, meshes, skinned meshes, shaders, the fonts, sounds and sound streams, with managed and
/// resident memory and open handles. The renderer and the UI keep what they drew for some hundreds of frames
/// (characters' meshes, texts), so a last report follows after the last scene has run for --settle frames (1300).
/// Flat figures mean nothing leaks. --hold-at 0 pauses after the last report.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RoninCity.Bench -- soak-window [rounds] [--frames N] [--draw-every N] [--settle N] [--hold-at 5,50]
/// </summary>
public static class WindowSoak
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 100;
        int drawEvery = Option(args, "--draw-every", 1);
        int frames = Option(args, "--frames", 8);
        int settle = Option(args, "--settle", 1300);
        var holds = SoakRun.HoldRounds(args);

        var content = RoninCity.Host.CommandLine.ResolveContentDir(null);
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
            // Without a sound card the music still streams, to a stand-in that takes samples at 44.1 kHz, so that
            // its underruns are counted all the same.
            using var standIn = audio.Ready ? null : new MusicOutput(false, rt.Log, simulateDevice: true);
            var music = audio.Music ?? standIn;
            var adverts = new AdvertOverlay(fonts);
            rt.Screen.Width = WindowHost.DefaultWidth;
            rt.Screen.Height = WindowHost.DefaultHeight;
            int frame = 0, clicks = 0;
            void Click()
            {
                if (++clicks % 10 == 0) Draw();
                else { audio.Update(rt); standIn?.Update(rt); }
            }
            void Draw()
            {
                audio.Update(rt);
                standIn?.Update(rt);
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
            Console.WriteLine($"window soak: {rounds} rounds of scenes {string.Join(", ", levels)} by --level, levels 1-{levels[^1]} also through the menu in round 1 and every tenth, {frames} frames a load, drawn every {drawEvery}" +
                              (audio.Ready ? "" : " (no audio device: sounds are not loaded)"));
            Console.WriteLine("round  managed MB  resident MB  handles  loads  (what the window holds)");
            int loads = 0;
            var clock = Stopwatch.StartNew();
            for (int round = 1; round <= rounds; round++)
            {
                bool reported = round == 1 || round % 10 == 0;
                if (!SoakLevels.Round(rt, levels, ref loads, Draw, frames, throughMenu: reported, afterClickFrame: Click)) return 1;
                if (reported || holds.Contains(round)) Report(round.ToString());
                SoakRun.Hold(holds, round);
            }
            for (int i = 0; i < settle; i++)
            {
                rt.Frame(1f / 60f);
                Draw();
            }
            Report("settled");
            SoakRun.Hold(holds, 0);   // --hold-at 0: after settling

            void Report(string when)
            {
                SoakLevels.FullCollect();
                var p = Process.GetCurrentProcess();
                p.Refresh();
                Console.WriteLine($"{when,5}  {GC.GetTotalMemory(true) / 1048576.0,10:0.0}  {p.WorkingSet64 / 1048576.0,11:0.0}  {SoakLevels.Handles(p),7}  {loads,5}" +
                    $"  ({scene.Resources}, fonts {fonts.FontCount}, sounds {audio.SoundCount}, sound streams {audio.StreamCount}, unloaded scenes alive {census.UnloadedAlive()}, " +
                    $"music {(music == null ? "off" : $"{music.FramesPlayed / 44100.0:0} s played, {music.Underruns} underruns")})");
            }
            Console.WriteLine($"window soak: {loads} loads, {frame / drawEvery} frames drawn in {clock.Elapsed.TotalSeconds:0} s; errors logged: {SoakLevels.Errors(rt)}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v > 0 ? v : fallback;
    }
}
