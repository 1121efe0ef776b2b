/*
 * Exercises --record and --replay from the command line inward. A bot's run is recorded and
 * replayed against the same content, then against content with one byte added. The theories feed
 * in broken recordings and clashing options and look for the exact complaint. Summary reads a
 * run's JSON without the parts that may differ, so two runs can be compared as text.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RoninCity.Host.Tests;

/// <summary>--record and --replay: a bot's run of level 1 replays to the same summary; a broken recording is one located error.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// With dropBot false the bot's report stays in, so comparing a replay read that way also
    /// proves that the replay wrote none.
    /// </summary>
    private static JsonObject Summary(string path, bool dropBot)
    {
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The bot's own report is about the bot, which does not play in a replay.
        if (dropBot) node.Remove("autoplay");
        // The load's wall-clock time is the one figure no run repeats.
        node.Remove("loadMs");
        return node;
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_summary_and_changed_content_is_reported()
    {
        using var game = new TempGame();
        // The test edits the content further down, so it works on a copy and leaves the
        // repository's files alone.
        game.CopyContentFrom(TempGame.RepositoryContent());
        var recording = Path.Combine(game.Base, "run.json");
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", "1", "--seconds", "240", "--record", recording,
            "--summary", Path.Combine(game.Base, "a.json"), "--data-dir", Path.Combine(game.Base, "d1"), "--content", game.Content);
        Assert.True(code == 0, error);
        var recorded = Summary(Path.Combine(game.Base, "a.json"), dropBot: true);
        // A run that merely used up its 240 seconds would also have a summary to compare. This
        // makes sure the recording covers a level played to its end.
        Assert.Equal("complete", recorded["levelState"]!.GetValue<string>());
        // The view the bot played with, by the same figures a player's run gets (and its replay repeats below).
        var camera = recorded["camera"]!.AsObject();
        // The names are compared in order, so adding, dropping or moving a camera figure in the
        // summary fails here.
        Assert.Equal(["frames", "fighterVisible", "insideGeometry", "autoTurnAfterInput"], camera.Select(p => p.Key).ToArray());
        // A floor on the frame count keeps the figures below from passing on a run that hardly
        // measured anything.
        Assert.True(camera["frames"]!.GetValue<long>() > 600, camera.ToJsonString());
        Assert.True(camera["fighterVisible"]!.GetValue<double>() >= 0.98, camera.ToJsonString());
        Assert.Equal(0, camera["insideGeometry"]!.GetValue<long>());
        Assert.Equal(0, camera["autoTurnAfterInput"]!.GetValue<long>());

        (code, _, error) = TempGame.Run("--headless", "--replay", recording, "--summary", Path.Combine(game.Base, "b.json"),
            "--data-dir", Path.Combine(game.Base, "d2"), "--content", game.Content);
        Assert.True(code == 0, error);
        // The comparison is of JSON text, so the order of the properties counts as well as their
        // values.
        Assert.Equal(recorded.ToJsonString(), Summary(Path.Combine(game.Base, "b.json"), dropBot: false).ToJsonString());

        // One byte of content changed: said on the console and in the summary, not passed over.
        File.AppendAllText(Path.Combine(game.Content, "README.md"), "\n");
        (_, _, error) = TempGame.Run("--headless", "--replay", recording, "--summary", Path.Combine(game.Base, "c.json"),
            "--data-dir", Path.Combine(game.Base, "d3"), "--content", game.Content);
        // The exit code is discarded above. What is checked is that the change is reported, both
        // on the console and in the summary's errors.
        Assert.Contains("content has changed since the recording", error);
        Assert.Contains(Summary(Path.Combine(game.Base, "c.json"), false)["errors"]!.AsArray(), e => e!.GetValue<string>().Contains("content has changed"));
    }

    [Theory]
    [InlineData("{\"format\": \"ronin-city-replay\", \"version\": 1,\n \"seed\": ", "run.json line 2: not a valid recording")]
    [InlineData("[1, 2]", "run.json: a recording is one JSON object")]
    [InlineData("{\"format\": \"something-else\"}", "this is not a recording of this game")]
    [InlineData("{\"format\": \"ronin-city-replay\", \"version\": 9}", "\"version\" 9 is not one this build plays")]
    [InlineData(Header + "\"frames\": [{}, {\"keys\": [\"NoSuchKey\"]}]}", "frame 1: \"keys\" holds \"NoSuchKey\", which is not a key")]
    [InlineData(Header + "\"frames\": [{\"pointer\": [1, 2]}]}", "frame 0: \"pointer\" must be [x, y, held, tapped]")]
    [InlineData(Header + "\"frames\": [{\"wobble\": 1}]}", "frame 0: unknown field \"wobble\"")]
    [InlineData(Header + "\"frames\": {}}", "\"frames\" must be an array")]
    [InlineData("{\"format\": \"ronin-city-replay\", \"version\": 1, \"seed\": 1, \"contentHash\": \"x\", \"level\": 42, \"debugKeys\": false, \"autoDismissAdverts\": true, \"frameSeconds\": 0.0166}", "\"level\" must be 0 to 10, not 42")]
    [InlineData(Header + "\"adFill\": {\"nonet\": 0.5}, \"frames\": []}", "\"adFill\" \"nonet\" must be a network")]
    [InlineData(Header + "\"frames\": [{}, {}, {\"dt\": -0.5}]}", "frame 2: \"dt\" must be 0 to 1 seconds")]
    [InlineData(Header + "\"frames\": [{\"prefs\": {\"FullScreen\": \"on\"}}]}", "frame 0: preference \"FullScreen\" must be a whole number or null")]
    [InlineData(Header + "\"links\": [true, 3], \"frames\": []}", "link answer 1 must be true, false or the opener's message")]
    public void A_broken_recording_is_one_located_error(string text, string expected)
    {
        using var game = new TempGame();
        var file = Path.Combine(game.Base, "run.json");
        File.WriteAllText(file, text);
        var (code, output, error) = TempGame.Run("--headless", "--replay", file, "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        // Exit code 1 sets a recording that cannot be read apart from wrong options, which the
        // test below expects to end with CommandLine.UsageError.
        Assert.Equal(1, code);
        Assert.Contains(expected, error);
        // This is how a line of a .NET stack trace begins. Finding it would mean that an exception
        // escaped instead of becoming a message.
        Assert.DoesNotContain("   at ", error + output);
    }

    /// <summary>
    /// The opening of a valid recording, left unclosed after a comma: each user appends its
    /// remaining fields and the closing brace. It must stay const, because attribute arguments
    /// accept nothing else.
    /// </summary>
    private const string Header = "{\"format\": \"ronin-city-replay\", \"version\": 1, \"seed\": 1, \"contentHash\": \"x\", \"level\": 1, " +
        "\"debugKeys\": false, \"autoDismissAdverts\": true, \"frameSeconds\": 0.0166, \"preferences\": {}, ";

    /// <summary>
    /// The test creates neither r.json nor s.json, so the complaint has to come from the options
    /// themselves and not from reading a file. A path of one space counts as no path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--replay", "r.json", "--autoplay" }, "--autoplay and --monkey cannot play too")]
    [InlineData(new[] { "--headless", "--replay", "r.json", "--record", "s.json" }, "cannot record one at the same time")]
    [InlineData(new[] { "--record", "s.json", "--watch" }, "--record cannot be used with --watch")]
    [InlineData(new[] { "--replay", "r.json", "--watch" }, "--replay cannot be used with --watch")]
    [InlineData(new[] { "--replay", "r.json", "--bench-frames", "10" }, "--replay cannot be used with --bench-frames")]
    [InlineData(new[] { "--headless", "--record", " " }, "--record needs a path")]
    public void Wrong_record_and_replay_options_are_usage_errors(string[] args, string expected)
    {
        var (code, _, error) = TempGame.Run(args);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(expected, error);
    }
}
