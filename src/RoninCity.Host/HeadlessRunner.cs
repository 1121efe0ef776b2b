using RoninCity.Engine;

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
        var recording = options.RecordFile != null ? Replay.ReplayRunner.NewRecording(boot) : null;
        bool loaded = boot.LoadFirstScene();
        if (!loaded) error.WriteLine(LastError(rt.Log) ?? $"Could not load scene {boot.FirstScene}.");
        long frames = 0;
        Autoplay.AutoplayBot? bot = null;
        if (loaded)
        {
            long maxFrames = (long)Math.Ceiling(options.Seconds * RealTimeFactor / FrameSeconds);
            double target = rt.Time.Time + options.Seconds;
            bot = options.Autoplay ? new Autoplay.AutoplayBot(playOnThroughEndScreens: false) : null;
            using var recorder = recording != null ? new Replay.InputRecorder(rt, recording) : null;
            while (rt.Time.Time + 1e-6 < target && frames < maxFrames && !rt.QuitRequested && stop?.Requested != true)
            {
                bot?.BeforeFrame(rt);
                recorder?.BeforeFrame(FrameSeconds);
                rt.Frame(FrameSeconds);
                recorder?.AfterFrame();
                frames++;
                // The bot's run is over at the end screen, which stays open for the summary.
                string state = bot == null ? "" : RunSummary.LevelState(rt);
                if (state == "complete" || (state == "failed" && !bot!.GoesOnAfterFailing(rt)))
                {
                    rt.Log.Info($"Autoplay: level {state} after {rt.Time.Time:0.##} s of game time{FighterHealth(rt)}, lowest {bot!.LowestHealth:0}; {bot.SecondsDriving:0} s at the wheel, {bot.EnemiesRunOver} run over");
                    break;
                }
            }
            if (stop?.Requested == true) rt.Log.Info($"Headless run stopped by {stop.Name}");
            rt.Log.Info($"Headless run ended after {frames} frames, {rt.Time.Time:0.###} s of game time");
        }
        if (recording != null && options.RecordFile != null && !Replay.ReplayRunner.Save(recording, options.RecordFile, error)) return 1;
        if (options.SummaryFile != null)
        {
            try
            {
                RunSummary.Write(rt, options.SummaryFile, frames, bot == null ? null : bot.WriteSummary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Could not write the summary to {options.SummaryFile}: {e.Message}");
                return 1;
            }
        }
        if (stop?.Requested == true) return stop.ExitCode;
        return loaded ? 0 : 1;
    }

    // How the bot came out of it, for tuning the levels' difficulty.
    private static string FighterHealth(Runtime rt) =>
        rt.Scenes.FindWithTag("Player")?.GetComponent<RoninCity.Packages.Character.FighterMotor>() is { } f
            ? $", health {f.currentHealth:0} of {f.maxHealth:0}" : "";

    private static string? LastError(GameLog log)
    {
        for (int i = log.Lines.Count - 1; i >= 0; i--)
            if (log.Lines[i].Level == LogLevel.Error) return log.Lines[i].Text;
        return null;
    }
}
