namespace RoninCity.Game.Tests.Levels;

/// <summary>The whole of level 1 played by the autoplay bot, headless, through the program's own command line.</summary>
public sealed class LevelOneAutoplayTests : IDisposable
{
    private readonly BotRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_bot_fights_through_level_1_and_the_run_ends_on_the_complete_screen_with_level_2_unlocked()
    {
        using var doc = _run.Play(1, 240);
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
