using System.Text.Json;

namespace RoninCity.Host.Tests;

/// <summary>
/// Every test scene with enemies is a level the bot wins through the player's own buttons, headless, and a
/// --scene-file run reports and stops at its ending screen as a level does.
/// </summary>
public sealed class TestScenesWonTests
{
    // Two fixed seeds each: a run is repeatable, and the bot has to win on more than one draw of the dice.
    [Theory]
    [InlineData("worldtest", 1)]
    [InlineData("worldtest", 2)]
    [InlineData("sighttest", 1)]
    [InlineData("sighttest", 2)]
    [InlineData("streettest", 1)]
    [InlineData("streettest", 2)]
    [InlineData("drivetest", 1)]
    [InlineData("drivetest", 2)]
    [InlineData("finishtest", 1)]
    [InlineData("finishtest", 2)]
    [InlineData("stealthtest", 1)]
    [InlineData("stealthtest", 2)]
    public void The_bot_wins_the_test_scene(string scene, int seed)
    {
        using var game = new TempGame();
        var summary = Path.Combine(game.Base, "s.json");
        var content = TempGame.RepositoryContent();
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--scene-file", Path.Combine(content, "scenes", scene + ".json"),
            "--seconds", "400", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--summary", summary, "--data-dir", game.Data, "--content", content);
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        var root = doc.RootElement;
        Assert.Equal("complete", root.GetProperty("levelState").GetString());
        Assert.Equal(root.GetProperty("levelEnemies").GetInt32(), root.GetProperty("enemiesDefeated").GetInt32());
        // It stopped at the complete screen, not at the end of its 400 seconds.
        Assert.True(root.GetProperty("gameTime").GetDouble() < 300, $"{scene} ran on past its complete screen");
    }
}
