using RoninCity.Host;
using RoninCity.Host.Autoplay;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The bot in the stealth test yard: a guard who feels a standing man behind him, a camera sweeping the straight way on,
/// a gunman who sees 11 m ahead. Walking and swinging would be felt, caught and shot; the bot is none of these.
/// </summary>
public sealed class StealthYardTests : IDisposable
{
    private RealLevel? _level;

    public void Dispose()
    {
        _level?.Dispose();
    }

    [Fact]
    public void The_bot_creeps_up_on_the_guard_keeps_out_of_the_camera_and_takes_the_gunman_with_a_blade_unaware()
    {
        _level = new RealLevel(0, options: o => o with { Level = null, Autoplay = true, SceneFile = Path.Combine(RealLevel.Content, "scenes", "stealthtest.json") });
        var rt = _level.Rt;
        var bot = new AutoplayBot(playOnThroughEndScreens: false);
        var guard = rt.Scenes.Find("Enemies/Guard")!;
        var gunman = rt.Scenes.Find("Enemies/Gunman")!.GetComponent<EnemyAI>()!;
        var rear = guard.Transform.Find("EnemyVisionRear")!.SceneObject.GetComponent<PlayerDetected>()!;
        var camera = rt.Scenes.Find("Camera")!.GetComponentInChildren<PlayerDetected>()!;
        var fighter = rt.Scenes.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        var complete = rt.Scenes.Find("UIController")!.GetComponent<UIController>()!.LevelCompletePanel;
        bool crouchedNearGuard = false, gunmanEverAware = false, guardFeltHim = false;

        for (int frame = 0; frame < 60 * 60 && !complete.ActiveInHierarchy; frame++)
        {
            bot.BeforeFrame(rt);
            rt.Frame(1f / 60f);
            if (!guard.GetComponent<EnemyAI>()!.isDead && fighter.vtdc.isCrouching
                && System.Numerics.Vector3.Distance(fighter.Transform.Position, guard.Transform.Position) < 3f) crouchedNearGuard = true;
            if (!gunman.isDead && gunman.playerDetected) gunmanEverAware = true;
            // Standing up over his body is no matter: only a living guard turns round.
            if (!guard.GetComponent<EnemyAI>()!.isDead && rear.State == PlayerDetected.VisionState.Fired) guardFeltHim = true;
            Assert.NotEqual(PlayerDetected.VisionState.Fired, camera.State);
        }

        Assert.True(complete.ActiveInHierarchy, "the yard was not cleared within a minute");
        Assert.True(crouchedNearGuard);
        Assert.False(guardFeltHim);
        Assert.True(gunman.isDead);
        Assert.False(gunmanEverAware);                                   // one blade, from beyond his sight
        Assert.DoesNotContain(rt.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        Assert.True(fighter.vtdc.currentHealth >= fighter.vtdc.maxHealth - 0.5f);
    }
}
