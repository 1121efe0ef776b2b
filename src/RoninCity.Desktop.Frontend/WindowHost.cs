using Raylib_cs;
using RoninCity.Desktop.Audio;
using RoninCity.Desktop.Window;
using RoninCity.Engine;
using RoninCity.Host;
using RoninCity.Host.Autoplay;
using RoninCity.Host.Frames;
using RoninCity.Host.Monkey;
using RoninCity.Host.Replay;
using RoninCity.Host.Watch;

namespace RoninCity.Desktop;

/// <summary>
/// The game in a window: 1024 x 576 by default, resizable, the picture letterboxed to 16:9, 60 frames per second
/// with the engine's fixed steps inside. The run drives the same <see cref="FramePipeline"/> as a headless one, with
/// the window's own parts added: the devices feed the engine before each frame; sounds are played, the scene, the
/// UI and the F3 overlay drawn and screenshots taken after it.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1024, DefaultHeight = 576;

    /// <param name="replayFile">A recording to play in the window (--replay), or null.</param>
    /// <param name="stop">SIGTERM, SIGINT or SIGHUP: the loop ends at the next frame and the run saves what it was asked to.</param>
    public static int Run(GameBootstrap boot, LaunchOptions options, ReplayFile? replayFile = null, StopSignals? stop = null)
    {
        var log = boot.Runtime.Log;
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
            return Loop(boot, options, replayFile, stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameBootstrap boot, LaunchOptions options, ReplayFile? replayFile, StopSignals? stop)
    {
        var rt = boot.Runtime;
        var log = rt.Log;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        bool bench = options.BenchFrames > 0;
        bool monkeying = options.Monkey != null;
        bool fixedStep = bench || monkeying || options.ScreenshotFile != null;
        Raylib.SetTargetFPS(bench || monkeying ? 0 : 60);

        // --record / --replay: set up before the first scene loads (a recording keeps the preferences the run started with).
        if (replayFile != null) ReplayRunner.Prepare(boot, replayFile, Console.Error);
        var replay = replayFile != null ? new ReplayPart(boot, replayFile) : null;
        using var record = replayFile == null && options.RecordFile != null ? new RecordPart(boot, options.RecordFile, fromFirstFrame: true) : null;
        var window = new WindowFrame();
        ContentWatcher? watcher = null;
        using var presenter = new Presenter(rt, options, window, () => watcher?.Reload.Error);
        using var audio = new AudioOutput(rt);
        var pipeline = new FramePipeline(rt, Console.Error);
        bool loaded = boot.LoadFirstScene();
        if (!loaded)
        {
            Console.Error.WriteLine(log.Lines.Count > 0 ? log.Lines[^1].Text : "The first scene could not be loaded.");
            pipeline.Run.Fail();
        }
        using var watching = watcher = options.Watch ? new ContentWatcher(options.ContentDir, new LiveReload(boot)) : null;
        // In the window the bot plays on through the end screens' buttons.
        var bot = options.Autoplay ? new BotPart(endsAtEndScreen: false) : null;
        using var monkey = loaded && options.Monkey is int seed ? new MonkeyWindowRun(rt, seed, options.Seconds, Console.Out) : null;
        // Outermost first: before each frame the parts run top down, after it bottom up.
        pipeline
            .Add(new QuitAndSignals(stop))
            .Add(bench ? new BenchPart(presenter, window, options, Console.Out) : null)
            .Add(options.QuitAfter && options.ScreenshotFile == null && !bench ? new QuitAfterSeconds(options.Seconds) : null)
            .Add(options.ScreenshotFile != null ? new ScreenshotPart(presenter, options.ScreenshotFile, options.At, options.QuitAfter) : null)
            .Add(presenter)
            .Add(audio)
            .Add(new WindowControls(presenter.Scaled, presenter.Overlay, options.Fullscreen, ownTiming: bench || monkeying, replaying: replay != null))
            .Add(new DevicesPart(window, personPlays: bot == null && monkey == null, replaying: replay != null))
            .Add(watcher)
            .Add(bot)
            .Add(monkey)
            .Add(replay)
            .Add(record)
            .Add(presenter.Profile)
            .Add(new SummaryPart(options.SummaryFile, monkey == null ? null : monkey.WriteSummary));

        if (loaded && pipeline.Start())
        {
            while (!Raylib.WindowShouldClose())
            {
                float dt = fixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
                if (!fixedStep && pipeline.Run.Frames == 0) dt = 1f / 60f;
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                window.Box = box;
                rt.Screen.Width = box.Width;
                rt.Screen.Height = box.Height;
                if (!pipeline.Frame(dt)) break;
            }
        }
        if (stop?.Requested == true) log.Info($"Stopped by {stop.Name}");
        return pipeline.End();
    }
}
