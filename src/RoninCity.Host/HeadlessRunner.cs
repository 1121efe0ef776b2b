using RoninCity.Engine;
using RoninCity.Host.Frames;

namespace RoninCity.Host;

/// <summary>
/// Runs the game loop without a window as fast as it can: frames of 1/60 s until --seconds of game time have passed.
/// While the time scale is 0 game time stands still, so the run also ends after 20 times that much real frame time.
/// With --autoplay the bot plays, and the run ends as soon as the level is complete or failed.
/// </summary>
public static class HeadlessRunner
{
    public const float DefaultSeconds = 5f;
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Real frame time allowed per second of game time asked for, so a stopped clock still ends the run.</summary>
    public const float RealTimeFactor = 20f;

    /// <summary>
    /// Loads the first scene, runs, writes the summary if asked; 0 on success, 1 when the scene or the summary fails.
    /// A stop signal ends the run at the next frame: the summary is still written, and the exit code is the signal's.
    /// </summary>
    public static int Run(GameBootstrap boot, TextWriter error, StopSignals? stop = null)
    {
        var rt = boot.Runtime;
        var options = boot.Options;
        // Nobody is there to close an advert unless the bot plays; then it closes itself as soon as it may.
        RoninCity.Packages.AdNetworks.AdSimulation.Of(rt).AutoDismiss = !options.Autoplay;
        // The start is taken before the scene loads: the preferences as the run found them.
        using var record = options.RecordFile != null ? new Replay.RecordPart(boot, options.RecordFile) : null;
        var bot = options.Autoplay ? new Autoplay.BotPart(endsAtEndScreen: true) : null;
        var pipeline = new FramePipeline(rt, error)
            .Add(new QuitAndSignals(stop))
            .Add(new GameTimeLimit(options.Seconds, FrameSeconds))
            .Add(bot)
            .Add(record)
            .Add(new SummaryPart(options.SummaryFile, bot == null ? null : bot.WriteSummary));
        if (!boot.LoadFirstScene())
        {
            error.WriteLine(LastError(rt.Log) ?? $"Could not load scene {boot.FirstScene}.");
            pipeline.Run.Fail();
        }
        else
        {
            if (pipeline.Start()) pipeline.RunFrames(FrameSeconds);
            if (stop?.Requested == true) rt.Log.Info($"Headless run stopped by {stop.Name}");
            rt.Log.Info($"Headless run ended after {pipeline.Run.Frames} frames, {rt.Time.Time:0.###} s of game time");
        }
        return pipeline.End();
    }

    private static string? LastError(GameLog log)
    {
        for (int i = log.Lines.Count - 1; i >= 0; i--)
            if (log.Lines[i].Level == LogLevel.Error) return log.Lines[i].Text;
        return null;
    }
}
