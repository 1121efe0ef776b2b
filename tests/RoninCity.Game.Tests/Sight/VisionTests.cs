/*
 * Moves the fighter in and out of vision volumes and checks each volume's state and what its owner
 * then does. A volume is Idle with nobody to watch, Watching while the fighter is inside but not
 * caught, and Fired once it has caught him. Put only changes his position, so physics steps or
 * frames must run before a state is read. Reactions are timed in physics steps, the delays before
 * the level fails in seconds. The front gunman, camera and lookout belong to the yard scene, while
 * the rear-facing gunman is spawned from a prefab.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;
using VisionState = RoninCity.Game.Enemies.PlayerDetected.VisionState;

namespace RoninCity.Game.Tests.Sight;

/// <summary>Vision volumes in the sight yard: front vision and walls, rear contact, the camera and the lookout.</summary>
public sealed class VisionTests : IDisposable
{
    private readonly SightYard _y = new();

    public void Dispose() => _y.Dispose();

    /// <summary>
    /// Instantiate is not told which runtime to use, so the yard's is made current first. The game
    /// manager lives in the scene, not in the prefab, and is therefore linked by hand. The yaw is
    /// in degrees.
    /// </summary>
    private SceneObject Spawn(string prefab, Vector3 at, float yaw)
    {
        _y.Rt.MakeCurrent();
        var o = SceneObject.Instantiate(_y.Content.GetPrefab(prefab), at, MathX.Euler(0, yaw, 0));
        o.GetComponent<EnemyAI>()!.gameManager = _y.Rt.Scenes.Find("GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!;
        return o;
    }

    private static PlayerDetected VisionOn(SceneObject owner, string child) =>
        owner.Transform.Find(child)!.SceneObject.GetComponent<PlayerDetected>()!;

    [Fact]
    public void Behind_the_wall_the_gunman_sees_nothing_and_the_step_into_the_open_is_noticed_in_that_physics_step()
    {
        var vision = _y.GunmanVision;
        var gunman = _y.Gunman;
        _y.Put(SightYard.BehindWall);
        _y.Seconds(1.5f);
        Assert.Equal(VisionState.Watching, vision.State);
        Assert.False(gunman.playerDetected);
        // A blocked line that names the wall proves the line test ran and was stopped, rather than
        // never having run.
        Assert.False(vision.LastLineClear);
        Assert.Equal("Wall", vision.hit.collider.SceneObject.Name);

        // Out of the volume before being seen: the watch ends; back in, it starts again.
        _y.Put(Vector3.Zero);
        _y.PhysicsSteps(2);
        Assert.Equal(VisionState.Idle, vision.State);
        _y.Put(SightYard.BehindWall);
        _y.PhysicsSteps(2);
        Assert.Equal(VisionState.Watching, vision.State);

        _y.Put(SightYard.InTheOpen);
        // He is already being watched when he moves, so a single step has to be enough. Catching
        // him also switches the volume's object off, makes him the gunman's target and sets the
        // agent's speed.
        _y.PhysicsStep();
        Assert.True(gunman.playerDetected);
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.False(vision.SceneObject.ActiveSelf);
        Assert.Same(_y.Fighter, gunman.GetComponent<AIControl>()!.target);
        Assert.Equal(0.8f, gunman.GetComponent<NavMeshAgent>()!.speed);
        Assert.False(gunman.GetComponent<Animator>()!.GetBool("StartAnim"));
    }

    [Fact]
    public void A_crouching_fighter_passes_behind_a_back_unnoticed_and_standing_up_inside_is_noticed_on_the_next_step()
    {
        var rear = Spawn("enemies/GunmanRear", new Vector3(0, 0, -8), 180);   // his back to the fighter at the origin
        var ai = rear.GetComponent<EnemyAI>()!;
        var vision = VisionOn(rear, "EnemyVisionRear");
        _y.PhysicsSteps(2);
        _y.Controller.Crouch();
        Assert.True(_y.Controller.isCrouching);
        // Seventeen positions, 0.25 apart and one physics step each, so he really passes through
        // the volume instead of jumping over it.
        for (float z = -3f; z >= -7f; z -= 0.25f)
        {
            _y.Put(new Vector3(0, 0, z));
            _y.PhysicsStep();
        }
        _y.Put(new Vector3(0, 0, -6));
        _y.PhysicsSteps(3);
        Assert.False(ai.playerDetected);
        Assert.Equal(VisionState.Idle, vision.State);   // rear vision never runs the line test

        // Crouch is a toggle: the first call put him down and this one stands him up. He does not
        // move, so the notice has to come from his being inside, not from entering.
        _y.Controller.Crouch();
        Assert.False(_y.Controller.isCrouching);
        _y.PhysicsStep();
        Assert.True(ai.playerDetected);
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.Same(_y.Fighter, rear.GetComponent<AIControl>()!.target);
    }

    [Fact]
    public void Police_clothes_beat_rear_contact_but_not_a_line_of_sight()
    {
        // Here the disguise is nothing more than the name of the fighter's object.
        _y.Fighter.Name = "PoliceDisguise";
        var rear = Spawn("enemies/GunmanRear", new Vector3(0, 0, -8), 180);
        var vision = VisionOn(rear, "EnemyVisionRear");
        _y.Put(new Vector3(0, 0, -6));
        // He stands upright at the spot where the crouching test is noticed within one step, yet a
        // whole second passes without a reaction.
        _y.Seconds(1f);
        Assert.False(rear.GetComponent<EnemyAI>()!.playerDetected);
        Assert.True(vision.SceneObject.ActiveSelf);

        // The yard's own gunman looks along a line of sight, and the name does not help against
        // that.
        _y.Put(SightYard.InTheOpen);
        _y.PhysicsSteps(2);
        Assert.True(_y.Gunman.playerDetected);
    }

    [Fact]
    public void A_camera_that_sees_the_fighter_shows_the_caught_message_moves_nothing_and_fails_the_level_a_second_later()
    {
        var vision = _y.CameraVision;
        // The camera's owner is the mount, not the root object, and its name is the line written
        // to the log on a catch.
        var mount = vision.parentEnemyObject;
        var camera = _y.Root("SecurityCamera");
        var at = camera.Transform.Position;
        var gunmanAt = _y.Gunman.Transform.Position;
        _y.Put(new Vector3(-9, 0, 0));
        _y.PhysicsSteps(2);
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.True(_y.CaughtText.ActiveSelf);
        Assert.Empty(Layout.UILayoutCheck.Problems(_y.Rt));   // the message fits and covers no button
        Assert.Equal(1, _y.LogCount(mount.Name));
        Assert.Equal("playing", _y.LevelState());

        // The two waits bracket the one-second delay: still playing after about 0.9 s, failed by
        // about 1.1 s.
        _y.Seconds(0.9f);
        Assert.Equal("playing", _y.LevelState());
        _y.Seconds(0.2f);
        Assert.Equal("failed", _y.LevelState());
        Assert.Equal(at, camera.Transform.Position);
        Assert.Equal(gunmanAt, _y.Gunman.Transform.Position);
        Assert.False(_y.Gunman.playerDetected);
        // Still one line, so the camera has not caught him a second time while the fighter stayed
        // in view.
        Assert.Equal(1, _y.LogCount(mount.Name));
    }

    [Fact]
    public void The_lookout_runs_to_his_point_at_speed_one_alerts_nobody_and_the_level_fails_two_seconds_later()
    {
        var vision = _y.WatcherVision;
        var watcher = vision.parentEnemyObject;
        var point = _y.Root("WatcherRunPoint");
        _y.Put(new Vector3(9, 0, 0));
        _y.PhysicsSteps(2);
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.True(_y.CaughtText.ActiveSelf);
        // His target is the run point, not the fighter, which is what sets him apart from a
        // gunman.
        Assert.Same(point, watcher.GetComponent<AIControl>()!.target);
        Assert.Equal(1.0f, watcher.GetComponent<NavMeshAgent>()!.speed);
        // Measured after the catch but before he has had time to run. At speed 1 for about 2.1 s
        // he can cover some 2 units, so asking for more than 1 leaves room for turning and setting
        // off.
        float before = Vector3.Distance(watcher.Transform.Position, point.Transform.Position);

        _y.Seconds(1.9f);
        Assert.Equal("playing", _y.LevelState());
        _y.Seconds(0.2f);
        Assert.Equal("failed", _y.LevelState());
        Assert.True(Vector3.Distance(watcher.Transform.Position, point.Transform.Position) < before - 1f, "he runs for the gate");
        Assert.False(_y.Gunman.playerDetected);
        Assert.Equal(1, _y.LogCount(watcher.Name));
    }

    [Fact]
    public void A_patrolling_gunman_that_notices_gets_back_the_stopping_distance_his_patrol_saved()
    {
        var gunman = _y.Gunman.SceneObject;
        var agent = gunman.GetComponent<NavMeshAgent>()!;
        // A walk of one waypoint where he stands: the patrol saves his stopping distance and walks with 1.
        var post = _y.Rt.Scenes.ActiveScene.CreateObject("Post");
        post.Transform.Position = gunman.Transform.Position;
        var patrol = (RunCirclesNavMesh)gunman.AddComponent(new RunCirclesNavMesh { speed = agent.speed, waypoint = { post } });
        // No frame runs in between, so the patrol takes over the agent as soon as it is added. The
        // 8 checked after the notice is the saved distance put back; without that he would keep
        // walking up to 1 from his target.
        Assert.Equal(1f, agent.stoppingDistance);
        _y.Put(SightYard.InTheOpen);
        _y.PhysicsSteps(2);
        Assert.True(_y.Gunman.playerDetected);
        Assert.Equal(8f, agent.stoppingDistance);
        Assert.False(patrol.Enabled);
    }

    [Fact]
    public void A_volume_whose_owner_is_gone_watches_on_harmlessly()
    {
        var vision = _y.GunmanVision;
        // With the owner gone there is nobody to alert, so even a fighter in plain view leaves the
        // volume Watching instead of Fired.
        vision.parentEnemyObject = null!;
        _y.Put(SightYard.InTheOpen);
        _y.Seconds(0.5f);
        Assert.Equal(VisionState.Watching, vision.State);
        Assert.False(_y.Gunman.playerDetected);
        // Calling the alert directly must be just as harmless: no exception and no change of
        // state.
        vision.AlertEnemy();
        Assert.Equal(VisionState.Watching, vision.State);
    }

    [Theory]
    [InlineData("Gunman/EnemyVisionFront", 3f, 0f, 7f)]
    [InlineData("SecurityCamera/CameraMount/Head/CameraVision", -9f, 0f, 0f)]
    [InlineData("Watcher/WatcherVision", 9f, 0f, 0f)]
    public void Every_volume_acts_once_and_stays_off(string path, float x, float y, float z)
    {
        var vision = _y.Vision(path);
        var owner = vision.parentEnemyObject;
        // Three visits of 0.3 s, each followed by 0.3 s at the origin. A volume left before a
        // catch returns to Idle and can watch again, but one that has fired must stay Fired
        // through the later visits.
        for (int i = 0; i < 3; i++)
        {
            _y.Put(new Vector3(x, y, z));
            _y.Seconds(0.3f);
            _y.Put(Vector3.Zero);
            _y.Seconds(0.3f);
        }
        Assert.Equal(VisionState.Fired, vision.State);
        Assert.False(vision.SceneObject.ActiveSelf);
        // Cameras and lookouts log their owner once per catch.
        Assert.True(_y.LogCount(owner.Name) <= 1);
    }
}
