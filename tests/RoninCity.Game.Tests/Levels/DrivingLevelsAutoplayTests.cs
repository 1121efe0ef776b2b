namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The levels the car is for: the bot's win there must come by driving (getting in at the kerb, riding between the
/// knots of the gang, running some down, getting out at the stops), not by walking; in level 8 also on the van's tail.
/// </summary>
public sealed class DrivingLevelsAutoplayTests : IDisposable
{
    private readonly BotRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(3, false)]
    [InlineData(8, true)]
    public void The_bot_drives_between_the_groups_and_runs_some_down(int level, bool chases)
    {
        using var doc = _run.Play(level, 400);
        var s = doc.RootElement;
        Assert.Equal("complete", s.GetProperty("levelState").GetString());
        Assert.Empty(s.GetProperty("errors").EnumerateArray());
        var bot = s.GetProperty("autoplay");
        // In at the kerb and back in after at least one fight on foot.
        Assert.True(bot.GetProperty("carEntries").GetInt32() >= 2, bot.ToString());
        Assert.True(bot.GetProperty("secondsDriving").GetDouble() >= 15, bot.ToString());
        Assert.True(bot.GetProperty("enemiesRunOver").GetInt32() >= 1, bot.ToString());
        if (chases) Assert.True(bot.GetProperty("secondsChasing").GetDouble() >= 1, bot.ToString());
        // Never wedged: the car did not stand still for a second with the gas down.
        Assert.Equal(0, bot.GetProperty("stuck").GetInt32());
        // The car did not do it all: the bot got out and fought too.
        Assert.True(bot.GetProperty("enemiesRunOver").GetInt32() < s.GetProperty("levelEnemies").GetInt32(), bot.ToString());
    }
}
