/*
 * Plays level 1 with the autoplay bot so that its win leaves a ghost file in a temporary data
 * folder, then tests that file in two ways. One test replays the recording of the same run in
 * process and compares the path it samples with the kept one. The other edits the ghost's JSON,
 * switches ghosts on in the preferences and starts a short second run, which must exit with 0 and
 * report the ghost as unusable. Both need the first run to have won, since the ghost is read from
 * the path for that level and difficulty.
 */
using System.Text.Json.Nodes;
using RoninCity.Host.Replay;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.World;

namespace RoninCity.Host.Tests;

/// <summary>The ghost of the best run: kept on a record-setting win, the real run's path, dropped when it cannot be trusted.</summary>
public sealed class GhostTests
{
    [Fact]
    public void The_ghost_kept_by_a_win_is_the_path_the_recorded_run_takes_again_frame_by_frame()
    {
        // The temporary folder keeps the run's ghost and preferences apart from those of other
        // tests.
        using var game = new TempGame();
        var content = TempGame.RepositoryContent();
        var recording = Path.Combine(game.Base, "run.json");
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", "1", "--seconds", "240", "--record", recording,
            "--data-dir", game.Data, "--content", content);
        Assert.True(code == 0, error);
        var ghost = GhostTrack.Load(GhostTrack.PathFor(game.Data, 1, DifficultyLevel.Normal), 1, DifficultyLevel.Normal, ContentHash.Of(content), out var problem);
        Assert.True(ghost != null, problem);
        Assert.True(ghost!.Samples.Count > 100, $"{ghost.Samples.Count} samples");

        // The recording played again samples the same path, sample by sample.
        var file = ReplayFile.Load(recording, out var bad)!;
        Assert.NotNull(file);
        // The replay gets a data folder of its own, so the closing check can tell whether it wrote
        // a ghost there.
        var options = ReplayRunner.OptionsFor(new LaunchOptions { Headless = true, ContentDir = content, DataDir = Path.Combine(game.Base, "replay"), ReplayFile = recording }, file, out bad)!;
        using var boot = new GameBootstrap(options);
        Assert.Equal(0, ReplayRunner.Replay(boot, file, TextWriter.Null));
        var replayed = GhostRun.Of(boot.Runtime)!.Samples;
        // The replay may hold more samples than the ghost but not fewer; the loop indexes both
        // lists by the ghost's count.
        Assert.True(replayed.Count >= ghost.Samples.Count);
        for (int i = 0; i < ghost.Samples.Count; i++)
        {
            var a = ghost.Samples[i];
            var b = replayed[i];
            // Each axis may differ by less than 0.002: 1.000 against 1.0015 passes, 1.000 against
            // 1.003 fails.
            Assert.True(Math.Abs(a.X - b.X) < 2e-3f && Math.Abs(a.Y - b.Y) < 2e-3f && Math.Abs(a.Z - b.Z) < 2e-3f, $"sample {i}: {a} kept, {b} replayed");
        }
        // The replay, on preferences in memory, left no ghost of its own.
        Assert.False(Directory.Exists(Path.Combine(game.Base, "replay", "ghosts")));
    }

    [Theory]
    [InlineData("other content", "was run on other content")]
    [InlineData("damaged", "is damaged")]
    public void A_ghost_that_cannot_be_trusted_is_dropped_with_one_warning(string what, string warning)
    {
        using var game = new TempGame();
        var content = TempGame.RepositoryContent();
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", "1", "--seconds", "240", "--data-dir", game.Data, "--content", content);
        Assert.True(code == 0, error);
        var path = GhostTrack.PathFor(game.Data, 1, DifficultyLevel.Normal);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        // The first case changes only the stored hash and leaves the path intact; the second keeps
        // the hash and puts a string where sample 3 belongs, so each reaches a different warning.
        if (what == "other content") node["contentHash"] = "0123456789abcdef";
        else node["samples"]![3] = "not a sample";
        File.WriteAllText(path, node.ToJsonString());
        var prefs = Path.Combine(game.Data, PreferenceStore.FileName);
        var stored = JsonNode.Parse(File.ReadAllText(prefs))!;
        // The other preferences written by the first run stay as they are, because the file is
        // edited and not replaced.
        stored["ShowGhost"] = 1;
        File.WriteAllText(prefs, stored.ToJsonString());

        var summary = Path.Combine(game.Base, "s.json");
        (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "3", "--summary", summary, "--data-dir", game.Data, "--content", content);
        Assert.True(code == 0, error);
        var errors = JsonNode.Parse(File.ReadAllText(summary))!["errors"]!.AsArray().Select(e => e!.GetValue<string>()).ToArray();
        // The predicate form needs exactly one matching entry, so a repeated warning fails while
        // unrelated entries are tolerated.
        Assert.Single(errors, e => e.Contains(warning));
        // An entry without text yields null, which is not equal to true, so it counts as no match.
        Assert.DoesNotContain(JsonNode.Parse(File.ReadAllText(summary))!["ui"]!.AsArray(), e => e!["text"]?.GetValue<string>()?.Contains("GHOST") == true);
    }
}
