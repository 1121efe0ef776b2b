using System.Diagnostics;
using Raylib_cs;
using RoninCity.Desktop.Audio;
using RoninCity.Desktop.Debug;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Desktop.Window;
using RoninCity.Engine;
using RoninCity.Host;

namespace RoninCity.Desktop;

/// <summary>
/// The game in a window: 1024 x 576 by default, resizable, the picture letterboxed to 16:9, 60 frames per second
/// with the engine's fixed steps inside. Input devices feed the engine before each frame; the scene, the UI and the
/// F3 overlay are drawn after it; sounds started in the frame are played; screenshot requests are honoured.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1024, DefaultHeight = 576;

    /// <param name="replayFile">A recording to play in the window (--replay), or null.</param>
    /// <param name="stop">SIGTERM, SIGINT or SIGHUP: the loop ends at the next frame and the run saves what it was asked to.</param>
    public static int Run(GameBootstrap boot, LaunchOptions options, Host.Replay.ReplayFile? replayFile = null, StopSignals? stop = null)
    {
        var rt = boot.Runtime;
        var log = rt.Log;
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Ronin City");
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open a window (is there a display?). Try --headless.");
            Console.Error.WriteLine("Could not open a window (is there a display?). Try --headless.");
            return 2;
        }
        WindowIcon.Set();
        try
        {
            // --record / --replay: set up before the first scene loads, finished (recording saved, summary written) after the loop.
            using var replay = Host.Replay.WindowReplay.For(boot, replayFile, Console.Error);
            int code = Loop(boot, options, replay, stop, out long frames);
            if (stop?.Requested == true) log.Info($"Stopped by {stop.Name}");
            // The monkey writes its own summary; a recording or replay writes it in Finish.
            if (replay != null) code = replay.Finish(code, Console.Error);
            else if (options.Monkey == null && !Host.Replay.ReplayRunner.WriteSummary(rt, options.SummaryFile, frames, Console.Error) && code == 0) code = 1;
            return stop?.Requested == true ? stop.ExitCode : code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameBootstrap boot, LaunchOptions options, Host.Replay.WindowReplay? replay, StopSignals? stop, out long framesRun)
    {
        framesRun = 0;
        var rt = boot.Runtime;
        var log = rt.Log;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        bool bench = options.BenchFrames > 0;
        bool monkeying = options.Monkey != null;
        bool fixedStep = bench || monkeying || options.ScreenshotFile != null;
        Raylib.SetTargetFPS(bench || monkeying ? 0 : 60);

        using var batches = new BatchRing();
        using var scene = new SceneRenderer(log);
        using var scaled = new ScaledScene();
        var renderScale = new RenderScaleSetting();
        if (ShadowsOption(options.Shadows) is LightShadows forced) scene.ShadowOverride = forced;
        using var fonts = new FontSet(Path.Combine(options.ContentDir, "fonts"), log);
        using var ui = new UIRenderer(fonts, scene.Textures);
        using var audio = new AudioOutput(rt);
        var input = new InputDevices();
        var adGate = new AdvertInputGate();
        var capture = new PointerCapture();
        var adverts = new AdvertOverlay(fonts);
        if (!boot.LoadFirstScene())
        {
            Console.Error.WriteLine(log.Lines.Count > 0 ? log.Lines[^1].Text : "The first scene could not be loaded.");
            return 1;
        }
        var overlay = new DebugOverlay(fonts) { Visible = options.Overlay };
        var benchTimer = new FrameTimer();
        var benchView = new BenchView();
        bool benchPlaced = false;
        // In the window the bot plays on through the end screens' buttons.
        var bot = options.Autoplay ? new Host.Autoplay.AutoplayBot(playOnThroughEndScreens: true) : null;
        using var watcher = options.Watch ? new Host.Watch.ContentWatcher(options.ContentDir, new Host.Watch.LiveReload(boot)) : null;
        using var monkey = options.Monkey is int seed ? new Host.Monkey.MonkeyWindowRun(rt, seed, options.Seconds) : null;
        bool shotTaken = false;
        bool? lastFullScreenRequest = null;
        var fullScreen = new Window.FullScreenSetting();
        var windowSettings = new Window.WindowSettings();
        int frames = 0;
        var clock = Stopwatch.StartNew();
        var cpuAtStart = TimeSpan.Zero;
        double mainAtStart = 0;

        while (!Raylib.WindowShouldClose() && !rt.QuitRequested && replay?.Done != true && stop?.Requested != true)
        {
            float dt = fixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            if (!fixedStep && frames == 0) dt = 1f / 60f;
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Screen.Width = box.Width;
            rt.Screen.Height = box.Height;

            fullScreen.Update(rt, Raylib.IsKeyPressed(KeyboardKey.F11) && replay?.Replaying != true);
            windowSettings.Update(rt, ownTiming: bench || monkeying);
            renderScale.Update(rt);
            scaled.Percent = overlay.RenderScale = renderScale.Percent;
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            // With --fullscreen the game's own full-screen requests are honoured (each time they change; F11 still toggles).
            if (options.Fullscreen && rt.Screen.FullScreen != lastFullScreenRequest)
            {
                lastFullScreenRequest = rt.Screen.FullScreen;
                if (rt.Screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            }

            // A replay or a bot plays with the recorded or its own input: the pointer stays the player's.
            capture.Update(rt, allowed: replay?.Replaying != true && bot == null && monkey == null);
            if (replay?.Replaying != true)
            {
                input.Poll(rt, box, dt, capture);
                adGate.Filter(rt, box.WindowToUi(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsKeyPressed(KeyboardKey.S), InputDevices.AnythingHeld());
            }
            watcher?.Pump();
            bot?.BeforeFrame(rt);
            monkey?.BeforeFrame();
            if (replay != null) dt = replay.BeforeFrame(dt, adGate.Blocking);
            var profile = scene.Profile;
            profile.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            replay?.AfterFrame();
            monkey?.AfterFrame();
            audio.Update(rt);
            if (bench) benchPlaced = benchView.Apply(rt);
            profile.Mark(FramePhase.Update);

            Raylib.BeginDrawing();
            var surface = new RenderSurface(box.X, box.Y, box.Width, box.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Only the bars round a letterboxed picture need this; the scene clears the picture itself.
            if (box.X > 0 || box.Y > 0 || box.Width < surface.FramebufferWidth || box.Height < surface.FramebufferHeight)
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            scaled.Render(rt, scene, surface, null);
            Brightness.Draw(rt, surface);
            ui.Draw(rt, surface);
            adverts.Draw(rt, surface);
            if (watcher?.Reload.Error is { } reloadError) DrawReloadError(reloadError, surface);
            overlay.Draw(rt, scene, ui, surface, benchTimer, Stopwatch.GetElapsedTime(t0, t1));
            profile.Mark(FramePhase.UI);
            Raylib.EndDrawing();
            profile.Mark(FramePhase.Present);
            profile.EndFrame();
            frames++;
            framesRun = frames;
            // How long a player waits for the first picture: the release's start-up figure is read from this line.
            if (frames == 1) log.Info($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
            benchTimer.Add(Raylib.GetFrameTime());

            while (rt.Screen.TryTakeScreenshotRequest(out var path, out var scale))
                FrameCapture.Save(rt, scene, ui, box.Width, box.Height, scale, ResolveDataPath(rt, path), s => adverts.Draw(rt, s), scaled.Percent);

            // Frame time since start, not game time: a level opens with its clock stopped behind the title card.
            if (options.ScreenshotFile != null && !shotTaken && rt.Time.UnscaledTime + 1e-6 >= options.At)
            {
                shotTaken = true;
                // What the player sees, the F3 overlay included when it is on.
                bool ok = FrameCapture.Save(rt, scene, ui, box.Width, box.Height, 1, options.ScreenshotFile,
                    s =>
                    {
                        adverts.Draw(rt, s);
                        if (watcher?.Reload.Error is { } shownError) DrawReloadError(shownError, s);
                        overlay.Draw(rt, scene, ui, s, benchTimer, TimeSpan.Zero);
                    }, scaled.Percent);
                // The window plays on without its picture; asked to quit after it, the run failed.
                if (!ok) Console.Error.WriteLine(log.Lines[^1].Text);
                if (options.QuitAfter) return ok ? 0 : 1;
            }
            if (monkey is { Done: true }) return monkey.Finish(options.SummaryFile, Console.Out, Console.Error);
            if (options.QuitAfter && options.ScreenshotFile == null && !bench && rt.Time.Time >= options.Seconds) return 0;
            if (bench && frames == BenchWarmup) { benchTimer.Reset(); clock.Restart(); cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime; mainAtStart = MainThreadCpuMs(); scene.Profile.ResetWindow(); }
            if (bench && frames >= BenchWarmup + options.BenchFrames)
            {
                double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, benchTimer.Count);
                Console.WriteLine($"main thread cpu {(MainThreadCpuMs() - mainAtStart) / Math.Max(1, benchTimer.Count):F2} ms/frame");
                Console.WriteLine(benchView.Describe(rt, benchPlaced));
                Console.WriteLine("profile (ms/frame): " + scene.Profile.Describe());
                Console.WriteLine("waited (ms/frame): " + scene.Profile.DescribeWaits());
                ReportBenchmark(scene, options, benchTimer, clock.Elapsed.TotalSeconds, cpuMs, box, scaled.Percent);
                return 0;
            }
        }
        return monkey?.Finish(options.SummaryFile, Console.Out, Console.Error) ?? 0;
    }

    // A save that does not load: its located error across the top of the picture until a good save clears it.
    private static void DrawReloadError(string error, RenderSurface surface)
    {
        // Each line takes 22 pixels and the padding 16 in all, so two lines make a band 60 pixels
        // high.
        const int size = 18, pad = 8;
        // The text is not measured: about 10 pixels are allowed per character, giving 102 columns
        // at a width of 1024 and no fewer than 20.
        var lines = Wrap("Not reloaded: " + error, Math.Max(20, surface.Width / 10));
        int height = lines.Count * (size + 4) + pad * 2;
        Raylib.DrawRectangle(surface.X, surface.Y, surface.Width, height, new Raylib_cs.Color(120, 0, 0, 220));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], surface.X + pad, surface.Y + pad + i * (size + 4), size, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Breaks at the last space at or before the width: "ab cd ef" at width 5 gives "ab cd" and
    /// "ef". Line breaks in the text are kept.
    /// </summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var rest = para;
            while (rest.Length > width)
            {
                int cut = rest.LastIndexOf(' ', width);
                // No usable space was found, so a long word is cut at the width. This also keeps
                // cut above zero, without which the loop would not end.
                if (cut <= 0) cut = width;
                lines.Add(rest[..cut]);
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }

    private const int BenchWarmup = 30;

    // CPU time of the calling thread (Linux), to tell main-thread work from the rasteriser's threads.
    private static double MainThreadCpuMs()
    {
        try
        {
            var f = File.ReadAllText("/proc/thread-self/stat");
            // The command name in brackets may itself hold spaces or brackets, so splitting starts
            // after the last one. Entries 11 and 12 are then user and system time in clock ticks.
            var parts = f[(f.LastIndexOf(')') + 2)..].Split(' ');
            // Counts 10 ms per tick, so 150 + 50 ticks give 2000 ms.
            return (long.Parse(parts[11]) + long.Parse(parts[12])) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // Where the file does not exist both readings are 0, and the benchmark prints 0.00 for
            // the main thread.
            return 0;
        }
    }

    private static void ReportBenchmark(SceneRenderer scene, LaunchOptions options, FrameTimer timer, double seconds, double cpuMsPerFrame, Letterbox box, int renderScale)
    {
        // Frames over wall-clock time since the warm-up; the tiny minimum prevents a division by
        // zero.
        double fps = timer.Count / Math.Max(seconds, 1e-9);
        var s = scene.Stats;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {box.Width}x{box.Height} shadows={options.Shadows ?? "scene"} scale={renderScale} frames={timer.Count} fps={fps:F1} " +
            $"mean={timer.MeanMs:F2}ms p95={timer.Percentile(0.95) * 1000:F2}ms max={timer.MaxMs:F2}ms cpu={cpuMsPerFrame:F1}ms/frame " +
            $"drawcalls={s.DrawCalls} instances={s.Instances} triangles={s.Triangles} lights={s.PointLights} {scene.DescribeShadowMaps()}"));
    }

    /// <summary>
    /// Case does not matter. A missing or unrecognised value gives null, and Loop then sets no
    /// override.
    /// </summary>
    private static LightShadows? ShadowsOption(string? value) => value?.ToLowerInvariant() switch
    {
        "soft" => LightShadows.Soft,
        "hard" => LightShadows.Hard,
        "none" or "off" => LightShadows.None,
        _ => null,
    };

    /// <summary>A relative screenshot name from the game lands in the data folder, like every other file the game writes.</summary>
    private static string ResolveDataPath(Runtime rt, string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(rt.Platform.DataDirectory, path);
}

