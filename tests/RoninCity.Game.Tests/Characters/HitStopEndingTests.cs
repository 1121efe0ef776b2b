using RoninCity.Engine;

namespace RoninCity.Game.Tests.Characters;

/// <summary>A hit-stop that is still holding the clock when the level ends: the ending plays out and nothing stays frozen.</summary>
public sealed class HitStopEndingTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_level_ends_during_a_hit_stop_and_the_clock_comes_back(bool complete, bool driving)
    {
        var f = new LevelFixture(1, x => x.LevelEnemies = 1);
        f.Begin();
        if (driving) f.Fighter.SceneObject.SetActive(false);
        f.Rt.Time.Hold(0.1f);
        // The killing blow's hit-stop is on when the last kill (or the fighter's death) starts the ending.
        if (complete) f.Gm.EnemyKilled();
        else f.Gm.SceneObject.SendMessage("LevelFailed", 1);
        double t = f.Rt.Time.Time;
        f.Rig.Step(3);
        Assert.True(f.Rt.Time.IsHeld);
        Assert.Equal(t, f.Rt.Time.Time);
        f.Rig.Step(3);
        Assert.False(f.Rt.Time.IsHeld);
        Assert.True(f.Rt.Time.Time > t);

        f.Rig.Seconds(1.6f);
        var panel = complete ? f.Ui.LevelCompletePanel : f.Ui.LevelFailedPanel;
        Assert.True(f.Open(panel));
        Assert.True(f.Rt.Log.Contains(complete ? "Sound \"level_complete\" on UIController" : "Sound \"level_failed\" on UIController"));
        // On foot the world runs on behind the screen; in a car the ending stops it: the hold changed neither.
        Assert.Equal(driving ? 0f : 1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Time.IsHeld);

        // The screen's buttons load a scene; the next one never starts held.
        f.Rt.Time.Hold(1f);
        Assert.True(f.Rt.Scenes.LoadNow(1));
        Assert.False(f.Rt.Time.IsHeld);
    }
}
