using System.Text.Json;
using RoninCity.Desktop;

namespace RoninCity.Game.Tests.Levels;

/// <summary>The whole of level 1 played by the autoplay bot, headless, through the program's own command line.</summary>
[Collection(LevelStatics.Name)]
public sealed class LevelOneAutoplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ronin-city-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_bot_fights_through_level_1_and_the_run_ends_on_the_complete_screen_with_level_2_unlocked()
    {
        var summaryFile = Path.Combine(_dir, "summary.json");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(
            ["--level", "1", "--headless", "--autoplay", "--seconds", "240", "--summary", summaryFile,
             "--data-dir", Path.Combine(_dir, "data"), "--content", Player.CombatRig.RepositoryContent()],
            output, error);

        Assert.True(code == 0, error.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summaryFile));
        var s = doc.RootElement;
        Assert.Equal("complete", s.GetProperty("levelState").GetString());
        Assert.Equal(5, s.GetProperty("enemiesDefeated").GetInt32());
        Assert.Equal(2, s.GetProperty("preferences").GetProperty("LevelsUnlocked").GetInt32());
        // It ended at the screen, well before the time allowed, and nothing went wrong on the way.
        Assert.InRange(s.GetProperty("gameTime").GetDouble(), 12, 200);
        var ui = s.GetProperty("ui").EnumerateArray().Select(u => u.GetProperty("name").GetString()).ToList();
        Assert.Contains("LevelCompletePanel", ui);
        Assert.Contains("NextLevelButton", ui);
        Assert.DoesNotContain("InGameUI", ui);
        Assert.Empty(s.GetProperty("errors").EnumerateArray());
    }
}
