using System.Numerics;
using System.Text.Json.Nodes;
using RoninCity.Host.Replay;
using RoninCity.Desktop.Window;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>A run fed the way the window feeds it (its advert gate, frames of every length) replays headless exactly.</summary>
public sealed class WindowFeedReplayTests
{

    // Frames as a slow window gives them, fed through the window's own advert gate, with F11's preference written
    // between frames as the window writes it: the headless replay ends in the same summary.
    [Fact]
    public void A_run_fed_as_the_window_feeds_it_replays_headless_to_the_same_summary()
    {
        using var game = new TempGame();
        var recordingPath = Path.Combine(game.Base, "run.json");
        var options = CommandLine.Parse(["--level", "1", "--seed", "9", "--record", recordingPath, "--data-dir", game.Data,
            "--content", TempGame.RepositoryContent()], TextWriter.Null, TextWriter.Null, out _)!;
        var links = ReplayRunner.LinksFor(options, null)!;
        float gameTime;
        const int frames = 420;
        using (var boot = new GameBootstrap(options, ReplayRunner.Opener(options, links, replaying: false)) { Links = links })
        {
            var rt = boot.Runtime;
            var recording = ReplayRunner.NewRecording(boot);
            Assert.True(boot.LoadFirstScene());
            var gate = new AdvertInputGate();
            using var recorder = new InputRecorder(rt, recording);
            var lengths = new Random(3);
            for (int i = 0; i < frames; i++)
            {
                float dt = 1f / 90f + (float)lengths.NextDouble() / 20f;
                if (i % 50 == 10) rt.Input.TapKey(Key.Enter);                    // the title card, the tutorial, any tip
                rt.Input.SetKey(Key.W, i is > 150 and < 330);
                rt.Input.SetDeviceAxis("Vertical", i is > 150 and < 330 ? 1f : 0f);
                rt.Input.SetDeviceAxis("Horizontal", i is > 250 and < 300 ? -1f : 0f);
                rt.Input.LookDelta = i is > 200 and < 240 ? new Vector2(7f, -1f) : Vector2.Zero;
                var pointer = new Vector2(300 + i, 200);
                bool held = i is > 340 and < 350;
                rt.Input.SetPointer(pointer, held);
                if (i == 200) rt.Prefs.SetInt("FullScreen", 1);                  // F11, between frames
                gate.Filter(rt, pointer, held, false, false, held);
                recorder.BeforeFrame(dt, gate.Blocking);
                rt.Frame(dt);
                recorder.AfterFrame();
            }
            recording.Save(recordingPath);
            RunSummary.Write(rt, Path.Combine(game.Base, "a.json"), frames);
            gameTime = (float)rt.Time.Time;
        }
        var recorded = ReplayRuns.Summary(Path.Combine(game.Base, "a.json"));
        Assert.Equal("playing", recorded["levelState"]!.GetValue<string>());
        Assert.Equal(1, recorded["preferences"]!["FullScreen"]!.GetValue<int>());
        Assert.True(gameTime > 5f, $"the title card and the tutorial were closed by the taps and the level ran ({gameTime} s)");

        var (code, error) = ReplayRuns.Replay(game, recordingPath, Path.Combine(game.Base, "b.json"), "d2");
        Assert.True(code == 0, error);
        Assert.Equal(recorded.ToJsonString(), ReplayRuns.Summary(Path.Combine(game.Base, "b.json")).ToJsonString());

        // The frames' lengths are what makes it exact: played back at one fixed length the run goes elsewhere.
        var file = ReplayFile.Load(recordingPath, out _)!;
        Assert.True(file.Frames.Count(f => f.Dt != null) > frames / 2);
        foreach (var f in file.Frames) f.Dt = null;
        file.Save(recordingPath);
        ReplayRuns.Replay(game, recordingPath, Path.Combine(game.Base, "c.json"), "d3");
        Assert.NotEqual(recorded["gameTime"]!.ToJsonString(), ReplayRuns.Summary(Path.Combine(game.Base, "c.json"))["gameTime"]!.ToJsonString());
    }
}
