/*
 * Runs the autoplay bot once per level with the difficulty set through a preferences file, then
 * reads the outcome from the JSON summary. The exit code, the difficulty, the level state and the
 * name of the saved record are checked in turn.
 */
using System.Text.Json;

namespace RoninCity.Host.Tests;

/// <summary>HARD is hard, not closed: the bot wins every level on it from a fresh data folder.</summary>
public sealed class HardLevelsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_bot_wins_the_level_on_hard(int level)
    {
        using var game = new TempGame();
        Directory.CreateDirectory(game.Data);
        // The file has to exist before the run starts, as no command-line option here sets the
        // difficulty; the summary's "HARD" proves that the value was taken up.
        File.WriteAllText(Path.Combine(game.Data, "preferences.json"), "{ \"Difficulty\": 2 }");
        var summary = Path.Combine(game.Base, "s.json");
        // The invariant culture keeps the level argument in plain digits whatever the machine's
        // locale.
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seconds", "600", "--summary", summary, "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        Assert.Equal("HARD", doc.RootElement.GetProperty("difficulty").GetString());
        Assert.Equal("complete", doc.RootElement.GetProperty("levelState").GetString());
        // The record is HARD's own.
        Assert.True(doc.RootElement.GetProperty("preferences").TryGetProperty($"BestTime{level}Hard", out _));
    }
}
