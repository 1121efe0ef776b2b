/*
 * Checks that a recording carries what a replay needs to run the same way. One test plays a monkey
 * run through the executable and compares the summaries of recording and replay, another puts
 * recorded link answers behind a second UrlOpener, and the last saves a ReplayFile and loads it
 * back. The first and last work in a TempGame folder, while the link test stays in memory.
 */
using System.ComponentModel;
using System.Numerics;
using System.Text.Json.Nodes;
using RoninCity.Host.Replay;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>
/// What a window recording needs beyond the headless one: frames of every length, a preference the host writes
/// between frames, the link opener's answers, and the monkey's own runs (the window's own feed: WindowFeedReplayTests).
/// </summary>
public sealed class ReplayHostTests
{

    // One recording holds one start of the game, so a recorded monkey run ends where the game quits.
    [Theory]
    [InlineData(2, 5)]
    [InlineData(6, 11)]
    public void A_recorded_monkey_run_replays_to_the_same_summary(int level, int seed)
    {
        using var game = new TempGame();
        var recording = Path.Combine(game.Base, "run.json");
        var (code, output, error) = TempGame.Run("--headless", "--monkey", seed.ToString(), "--level", level.ToString(), "--seconds", "40",
            "--record", recording, "--summary", Path.Combine(game.Base, "a.json"), "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.True(code == 0, output + error);
        // The monkey's report is dropped from the recorded summary alone. The replay's summary is
        // compared whole apart from its load time, so it must not carry a monkey report.
        var recorded = ReplayRuns.Summary(Path.Combine(game.Base, "a.json"), drop: "monkey");

        (code, error) = ReplayRuns.Replay(game, recording, Path.Combine(game.Base, "b.json"), "d2");
        Assert.True(code == 0, error);
        Assert.Equal(recorded.ToJsonString(), ReplayRuns.Summary(Path.Combine(game.Base, "b.json")).ToJsonString());
    }

    [Fact]
    public void The_link_opener_answers_a_replay_as_it_answered_the_recording_and_starts_nothing()
    {
        var content = TempGame.RepositoryContent();
        // One answer for each way an opener can end: started, declined, and thrown. The exception
        // must reach the caller as false, which is why the expected list is true, false, false.
        var answers = new Queue<Func<bool>>([() => true, () => false, () => throw new Win32Exception("no opener here")]);
        int started = 0;
        var recorded = new RecordedLinks();
        // The recorder wraps the real launcher, so it sees each answer on its way back to
        // UrlOpener, and started counts real launches.
        var opener = new UrlOpener(recorded.Recording(_ => { started++; return answers.Dequeue()(); }), content);
        var firstLog = new GameLog();
        var first = new List<bool>();
        for (int i = 0; i < 3; i++) first.Add(opener.Open("web/rate.html", firstLog));
        Assert.Equal([true, false, false], first);
        Assert.Equal(3, started);

        // This opener gets its answers from the recording and has no launcher behind it, so
        // started must still be 3 at the end.
        var replay = RecordedLinks.Replaying(recorded.Answers);
        var again = new UrlOpener(replay.Answer, content);
        var secondLog = new GameLog();
        var second = new List<bool>();
        for (int i = 0; i < 3; i++) second.Add(again.Open("web/rate.html", secondLog));
        Assert.Equal(first, second);
        // Equal logs show that the exception's message was recorded too, not just the false it led
        // to.
        Assert.Equal(firstLog.Lines.Select(l => l.Text), secondLog.Lines.Select(l => l.Text));
        Assert.Contains(secondLog.Lines, l => l.Text.Contains("no opener here"));
        Assert.Equal(3, started);
        Assert.False(replay.RanOut);
        // A fourth link has no recorded answer left: it is answered with false, and RanOut turns
        // true.
        Assert.False(again.Open("web/rate.html", secondLog));
        Assert.True(replay.RanOut, "a link the recording never opened is a run gone another way");
    }

    [Fact]
    public void Frame_lengths_host_preferences_resets_and_link_answers_survive_the_file()
    {
        using var game = new TempGame();
        var path = Path.Combine(game.Base, "run.json");
        // The odd fraction needs many digits, so the exact comparison below fails if the file
        // rounds a float when writing it.
        var file = new ReplayFile { Seed = 4, ContentHash = "abc", Level = 3, FrameSeconds = 0.0123456789f };
        file.Links.AddRange([new LinkAnswer(true), new LinkAnswer(false), new LinkAnswer(false, "xdg-open: not found")]);
        file.Frames.Add(new ReplayFrame { Keys = [Key.W] });
        // A preference set to null must come back as a key with a null value, distinct from a key
        // that is absent.
        file.Frames.Add(new ReplayFrame { Dt = 1f / 7f, Reset = true, Prefs = new(StringComparer.Ordinal) { ["FullScreen"] = 1, ["Gone"] = null } });
        // A length of zero is a value of its own. It must load as 0, while the first frame, which
        // sets no Dt, must load as null.
        file.Frames.Add(new ReplayFrame { Dt = 0f });
        file.Save(path);

        var back = ReplayFile.Load(path, out var error);
        Assert.True(back != null, error);
        Assert.Equal(file.FrameSeconds, back.FrameSeconds);
        Assert.Equal(file.Links, back.Links);
        Assert.Equal(3, back.Frames.Count);
        Assert.Null(back.Frames[0].Dt);
        Assert.False(back.Frames[0].Reset);
        Assert.Equal(1f / 7f, back.Frames[1].Dt);
        Assert.True(back.Frames[1].Reset);
        Assert.Equal(new SortedDictionary<string, int?> { ["FullScreen"] = 1, ["Gone"] = null }, back.Frames[1].Prefs);
        Assert.Equal(0f, back.Frames[2].Dt);
    }
}
