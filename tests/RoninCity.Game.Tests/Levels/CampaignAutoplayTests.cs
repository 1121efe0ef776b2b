namespace RoninCity.Game.Tests.Levels;

/// <summary>Each level after the first, played by the autoplay bot from a fresh data folder, headless.</summary>
public sealed class CampaignAutoplayTests : IDisposable
{
    private readonly BotRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    // level, its enemies, game seconds the bot may take
    [InlineData(2, 8, 300)]
    [InlineData(3, 10, 400)]
    [InlineData(4, 10, 400)]
    [InlineData(5, 8, 400)]
    [InlineData(6, 10, 400)]
    [InlineData(7, 12, 400)]
    [InlineData(8, 12, 400)]
    [InlineData(9, 14, 400)]
    [InlineData(10, 15, 400)]
    public void The_bot_wins_the_level_and_unlocks_the_next(int level, int enemies, int budget)
    {
        using var doc = _run.Play(level, budget);
        var s = doc.RootElement;
        Assert.Equal("complete", s.GetProperty("levelState").GetString());
        Assert.Equal(enemies, s.GetProperty("levelEnemies").GetInt32());
        Assert.Equal(enemies, s.GetProperty("enemiesDefeated").GetInt32());
        var prefs = s.GetProperty("preferences");
        // The last level unlocks nothing further: its win is the campaign's, recorded under a key of its own.
        if (level < 10) Assert.Equal(level + 1, prefs.GetProperty("LevelsUnlocked").GetInt32());
        else Assert.False(prefs.TryGetProperty("LevelsUnlocked", out _));
        Assert.Equal(level == 10 ? 1 : 0, prefs.TryGetProperty("CampaignComplete", out var won) ? won.GetInt32() : 0);
        Assert.True(prefs.GetProperty($"BestTime{level}").GetInt32() > 0);
        Assert.Empty(s.GetProperty("errors").EnumerateArray());
    }
}
