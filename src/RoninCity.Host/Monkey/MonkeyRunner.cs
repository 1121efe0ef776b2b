using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Host.Frames;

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
        bool writeFailed = false;
        // One recording holds one start of the game: taken before the first scene loads, it ends with the first session.
        using var record = options.RecordFile != null ? new Replay.RecordPart(first, options.RecordFile) : null;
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
                double start = rt.Time.Time;
                using (var watch = new MonkeyWatch(rt, player.Tally, report.Findings, report.Warnings))
                {
                    var budget = new SessionBudget(start, gameLeft, realLeft);
                    var session = new FramePipeline(rt, error)
                        .Add(new QuitAndSignals(stop))
                        .Add(budget)
                        .Add(new MonkeySession(player, watch))
                        .Add(ReferenceEquals(boot, first) ? record : null);
                    if (session.Start()) session.RunFrames(HeadlessRunner.FrameSeconds);
                    session.End();
                    writeFailed |= session.Run.WriteFailed;
                    frames += session.Run.Frames;
                    realLeft = budget.RealLeft;
                    gameLeft -= rt.Time.Time - start;
                    player.Tally.GameSeconds += rt.Time.Time - start;
                }
                player.ReleaseAll(rt);
                if (!rt.QuitRequested || gameLeft <= 1e-6 || realLeft <= 1e-6 || stop?.Requested == true) break;
                if (record != null)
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
            if (writeFailed) return 1;
            if (!SummaryPart.Write(boot.Runtime, options.SummaryFile, frames, error, report.WriteJson)) return 1;
        }
        finally
        {
            if (!ReferenceEquals(boot, first)) boot.Dispose();
        }
        if (stop?.Requested == true) return stop.ExitCode;
        return report.Findings.Count == 0 ? 0 : 1;
    }

    /// <summary>One session's share of the run's game time and real frame time.</summary>
    private sealed class SessionBudget(double start, double gameLeft, double realLeft) : IFramePart
    {
        /// <summary>Real frame time left to the run after this session's frames.</summary>
        public double RealLeft { get; private set; } = realLeft;

        public void Start(FrameRun run) => Check(run);

        public void AfterFrame(FrameRun run)
        {
            RealLeft -= HeadlessRunner.FrameSeconds;
            Check(run);
        }

        private void Check(FrameRun run)
        {
            if (run.Runtime.Time.Time - start + 1e-6 >= gameLeft || RealLeft <= 1e-6) run.Stop("the time is up");
        }
    }

    /// <summary>The random player before each frame, the watch after it; a fault out of a frame ends the session.</summary>
    private sealed class MonkeySession(MonkeyPlayer player, MonkeyWatch watch) : IFramePart
    {
        public void BeforeFrame(FrameRun run) => player.BeforeFrame(run.Runtime);

        public void AfterFrame(FrameRun run) => watch.AfterFrame();

        public bool FrameThrew(FrameRun run, Exception error)
        {
            // Nothing should get out of a frame; a fault that does ends the session.
            watch.FrameThrew(error);
            return true;
        }
    }

    /// <summary>The monkey presses links too: nothing is opened, so the game shows its offline page instead.</summary>
    public static UrlOpener NoBrowser(LaunchOptions options) => new(_ => false, options.ContentDir);
}
