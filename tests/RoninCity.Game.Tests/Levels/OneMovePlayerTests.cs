using RoninCity.Host;
using RoninCity.Host.Autoplay;
using Xunit.Abstractions;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// From level 6 on no single move wins a level: a bot held to the sword (swings and finishers), to the blades or to
/// the gun loses it, or runs out of ways to win before the game-time budget is spent, where the full bot wins it.
/// </summary>
public sealed class OneMovePlayerTests
{
    private readonly ITestOutputHelper _out;

    public OneMovePlayerTests(ITestOutputHelper output) => _out = output;

    /// <summary>Plays the level with a bot held to <paramref name="moves"/> until an end screen or the budget.</summary>
    private (string state, int defeated, float lowest, int bladesLeft, int roundsLeft) Play(int level, BotMoves moves, float budget)
    {
        using var run = new RealLevel(level, options: o => o with { Autoplay = true });
        var rt = run.Rt;
        var bot = new AutoplayBot(playOnThroughEndScreens: false, moves);
        long frames = 0;
        while (rt.Time.Time < budget && frames++ < budget * 20 * 60)
        {
            bot.BeforeFrame(rt);
            rt.Frame(1f / 60f);
            if (RunSummary.LevelState(rt) is "complete" or "failed") break;
        }
        var weapon = run.Fighter.GetComponent<Game.Player.PlayerWeaponScript>()!;
        var result = (RunSummary.LevelState(rt), run.Gm.enemiesDefeated, bot.LowestHealth, weapon.bladesLeft, weapon.roundsLeft);
        _out.WriteLine($"level {level} {moves}: {result.Item1}, {result.enemiesDefeated} of {run.Gm.levelEnemies} down, lowest health {result.LowestHealth}, {rt.Time.Time:0} s, last: {bot.Activity} at {run.Fighter.Transform.Position}");
        return result;
    }

    [Theory]
    [InlineData(6, BotMoves.Sword)]
    [InlineData(6, BotMoves.Blades)]
    [InlineData(6, BotMoves.Gun)]
    [InlineData(7, BotMoves.Sword)]
    [InlineData(7, BotMoves.Blades)]
    [InlineData(7, BotMoves.Gun)]
    [InlineData(8, BotMoves.Sword)]
    [InlineData(8, BotMoves.Blades)]
    [InlineData(8, BotMoves.Gun)]
    [InlineData(9, BotMoves.Sword)]
    [InlineData(9, BotMoves.Blades)]
    [InlineData(9, BotMoves.Gun)]
    [InlineData(10, BotMoves.Sword)]
    [InlineData(10, BotMoves.Blades)]
    [InlineData(10, BotMoves.Gun)]
    public void One_move_alone_does_not_win(int level, BotMoves moves)
    {
        var (state, defeated, lowest, blades, rounds) = Play(level, moves, 400);
        Assert.NotEqual("complete", state);
        // The move was really played, not left unused by a bot that could not find it: it took men down, and a
        // limited supply was spent unless the fighter fell first.
        Assert.True(defeated > 0 || moves == BotMoves.Blades && level == 6, $"{defeated} defeated");
        if (lowest > 0f && moves == BotMoves.Blades) Assert.Equal(0, blades);
        if (lowest > 0f && moves == BotMoves.Gun) Assert.Equal(0, rounds);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_move_together_wins_with_health_to_spare(int level)
    {
        var (state, _, lowest, _, _) = Play(level, BotMoves.All, 400);
        Assert.Equal("complete", state);
        Assert.True(lowest >= 25f, $"lowest health {lowest}");
    }
}
