/*
 * Loses levels on purpose and checks the recorded cause, the reason on the failed screen and the
 * caught message. Each test opens its own RealLevel, begins it, provokes the loss through the
 * level's own objects and lets RunUntilFailed step the game on to the failed screen. Cameras and
 * lookouts are provoked by StandInView, which puts the fighter inside the watcher's box. Two tests
 * bring two losses into one level: an earlier cause must outlast a later one, and a revive must
 * clear it.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Every way a shipped level is lost, played in the level itself: the failed screen names the cause, and a
/// watcher's caught message says which watcher it was and stays up until that screen opens.
/// </summary>
public sealed class LevelFailureTests
{
    /// <summary>
    /// How the test brings the loss about, kept apart from FailCause, which is the result it
    /// expects.
    /// </summary>
    public enum Way { Camera, Lookout, Cousin, KnockedDown }

    /// <summary>
    /// A null caught text means the level must be lost without the caught message ever showing.
    /// </summary>
    [Theory]
    [InlineData(5, Way.Camera, FailCause.SeenByCamera, "A security camera saw you.", "SEEN BY A CAMERA!")]
    [InlineData(6, Way.Lookout, FailCause.SeenByLookout, "A lookout saw you and ran for help.", "A LOOKOUT SAW YOU!")]
    [InlineData(7, Way.Cousin, FailCause.CousinHurt, "Your cousin was hurt.", null)]
    [InlineData(2, Way.KnockedDown, FailCause.KnockedDown, "You were knocked down.", null)]
    public void The_failed_screen_says_why_the_level_was_lost(int level, Way way, FailCause cause, string reason, string? caught)
    {
        using var run = new RealLevel(level);
        run.Begin();
        // May be null where the UI has no such text; the frame callback then returns at once and
        // shownOnce stays false.
        var caughtText = run.Ui.InGameUI.Transform.Find("caughtText")?.SceneObject;
        switch (way)
        {
            case Way.Camera: StandInView(run, "Cameras/LaneCamera/CameraMount/Head/CameraVision"); break;
            case Way.Lookout: StandInView(run, "Lookouts/Lookout1/WatcherVision"); break;
            case Way.Cousin: run.Rt.Scenes.Find("Cousin")!.GetComponent<NPCScript>()!.GetHit(5, false); break;
            case Way.KnockedDown: run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000)); break;
        }

        // Both flags latch. If the message shows at frame 10 and goes at frame 40 while the level
        // state is not yet "failed", droppedBeforeScreen becomes true and stays so; going in the
        // frame that turns the state to "failed" is allowed.
        bool shownOnce = false, droppedBeforeScreen = false;
        bool failed = run.RunUntilFailed(everyFrame: () =>
        {
            if (caughtText == null) return;
            bool on = caughtText.ActiveInHierarchy;
            shownOnce |= on;
            if (shownOnce && !on && RoninCity.Host.RunSummary.LevelState(run.Rt) != "failed") droppedBeforeScreen = true;
        });

        Assert.True(failed, "the level was not lost");
        Assert.Equal(cause, run.Gm.failCause);
        Assert.Equal(reason, run.FailedReason());
        if (caught != null)
        {
            Assert.True(shownOnce, "no caught message");
            Assert.False(droppedBeforeScreen, "the caught message went before the failed screen");
            Assert.Equal(caught, caughtText!.GetComponent<Text>()!.text);
        }
        else if (caughtText != null) Assert.False(shownOnce);
    }

    [Fact]
    public void The_first_cause_stands_a_camera_that_caught_the_fighter_is_named_though_he_falls_before_the_screen()
    {
        using var run = new RealLevel(5);
        run.Begin();
        StandInView(run, "Cameras/LaneCamera/CameraMount/Head/CameraVision");
        for (int i = 0; i < 20; i++)
        {
            run.Frames(1);
            run.ReadDialog();
        }
        // The cause has to be on record before the knockdown below, or the final reason would not
        // show which of the two came first.
        Assert.Equal(FailCause.SeenByCamera, run.Gm.failCause);
        run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000));
        Assert.True(run.RunUntilFailed());
        Assert.Equal("A security camera saw you.", run.FailedReason());
    }

    [Fact]
    public void After_a_second_chance_the_next_loss_gives_its_own_reason()
    {
        using var run = new RealLevel(5);
        run.Begin();
        run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000));
        Assert.True(run.RunUntilFailed());
        Assert.Equal("You were knocked down.", run.FailedReason());
        // As the rewarded video's reward does it.
        run.Fighter.GetComponent<FighterMotor>()!.Revive();
        run.Ui.Revive();
        run.Seconds(0.6f);
        // The first cause stands until cleared, so a leftover KnockedDown here would be named
        // again after the camera's catch.
        Assert.Equal(FailCause.None, run.Gm.failCause);
        StandInView(run, "Cameras/LaneCamera/CameraMount/Head/CameraVision");
        Assert.True(run.RunUntilFailed());
        Assert.Equal("A security camera saw you.", run.FailedReason());
    }

    // The fighter in the middle of the volume's ground, facing its owner, with a step for the trigger to notice him.
    internal static void StandInView(RealLevel run, string visionPath)
    {
        var vision = run.Rt.Scenes.Find(visionPath);
        Assert.NotNull(vision);
        var box = vision!.GetComponent<BoxCollider>()!;
        // The box centre is in the vision object's own space, so it goes through that object's
        // world matrix to take in the turn and offset of its parents.
        var centre = Vector3.Transform(box.center, vision.Transform.LocalToWorld);
        // Only X and Z come from the volume; the fighter keeps his own height, as the centre may
        // lie above the ground.
        var ground = new Vector3(centre.X, run.Fighter.Transform.Position.Y, centre.Z);
        var owner = vision.GetComponent<RoninCity.Game.Enemies.PlayerDetected>()!.parentEnemyObject.Transform.Position;
        run.Place(ground, owner - ground);
    }
}
