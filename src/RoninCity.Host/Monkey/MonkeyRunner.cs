using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host.Monkey;

/// <summary>
/// --monkey SEED headless: the random player plays for --seconds of game time, frames of 1/60 s as fast as they go.
/// When the game quits (the menu's quit, answered yes) it is started again the same way on the same data folder, as a tester would;
/// with --record the run ends there instead, since one recording holds one start of the game. Ends with what it did and every fault it met, on the console and in --summary; exit 1 when it found any.
/// </summary>
public static class MonkeyRunner
{
    public static int Run(GameBootstrap first, TextWriter output, TextWriter error, StopSignals? stop = null)
    {
        var options = first.Options;
        int seed = options.Monkey ?? 0;
        var player = new MonkeyPlayer(seed);
        player.Tally.StartScene = first.FirstScene;
        var report = new MonkeyReport(seed, player.Tally);
        var boot = first;
        double realLeft = options.Seconds * HeadlessRunner.RealTimeFactor, gameLeft = options.Seconds;
        long frames = 0;
        var recording = options.RecordFile != null ? Replay.ReplayRunner.NewRecording(first) : null;
        try
        {
            while (gameLeft > 1e-6 && realLeft > 1e-6 && stop?.Requested != true)
            {
                player.Tally.Sessions++;
                var rt = boot.Runtime;
                // Adverts stay up until the monkey happens on their buttons.
                RoninCity.Packages.AdNetworks.AdSimulation.Of(rt).AutoDismiss = false;
                if (!boot.LoadFirstScene())
                {
                    error.WriteLine($"Could not load scene {boot.FirstScene}.");
                    return 1;
                }
                using (var watch = new MonkeyWatch(rt, player.Tally, report.Findings, report.Warnings))
                using (var recorder = recording != null ? new Replay.InputRecorder(rt, recording) : null)
                {
                    double start = rt.Time.Time;
                    while (rt.Time.Time - start + 1e-6 < gameLeft && realLeft > 1e-6 && !rt.QuitRequested && stop?.Requested != true)
                    {
                        player.BeforeFrame(rt);
                        recorder?.BeforeFrame(HeadlessRunner.FrameSeconds);
                        try
                        {
                            rt.Frame(HeadlessRunner.FrameSeconds);
                            recorder?.AfterFrame();
                        }
                        catch (Exception e)
                        {
                            // Nothing should get out of a frame; a fault that does ends the session.
                            watch.FrameThrew(e);
                            break;
                        }
                        frames++;
                        realLeft -= HeadlessRunner.FrameSeconds;
                        watch.AfterFrame();
                    }
                    gameLeft -= rt.Time.Time - start;
                    player.Tally.GameSeconds += rt.Time.Time - start;
                }
                player.ReleaseAll(rt);
                if (!rt.QuitRequested || gameLeft <= 1e-6 || realLeft <= 1e-6 || stop?.Requested == true) break;
                if (recording != null)
                {
                    rt.Log.Info("Monkey: the game quit; the recorded run ends here");
                    break;
                }
                rt.Log.Info("Monkey: the game quit; starting it again");
                if (!ReferenceEquals(boot, first)) boot.Dispose();
                boot = new GameBootstrap(options, NoBrowser(options), error: error);
            }
            player.Tally.Frames = frames;
            boot.Runtime.Log.Info($"Monkey run ended after {frames} frames, {player.Tally.GameSeconds:0.###} s of game time, {report.Findings.Count} faults found");
            report.WriteText(output);
            if (recording != null && !Replay.ReplayRunner.Save(recording, options.RecordFile!, error)) return 1;
            if (options.SummaryFile != null)
            {
                try
                {
                    RunSummary.Write(boot.Runtime, options.SummaryFile, frames, report.WriteJson);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"Could not write the summary to {options.SummaryFile}: {e.Message}");
                    return 1;
                }
            }
        }
        finally
        {
            if (!ReferenceEquals(boot, first)) boot.Dispose();
        }
        if (stop?.Requested == true) return stop.ExitCode;
        return report.Findings.Count == 0 ? 0 : 1;
    }

    /// <summary>The monkey presses links too: nothing is opened, so the game shows its offline page instead.</summary>
    public static UrlOpener NoBrowser(LaunchOptions options) => new(_ => false, options.ContentDir);
}
