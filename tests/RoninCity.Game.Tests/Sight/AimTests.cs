using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.Tests.Sight;

/// <summary>The aim ray and its three states on a bare rig: a gun on a stand, turned by hand towards what it should meet.</summary>
public sealed class AimTests
{
    private readonly GameRig _rig = new();
    private readonly WeaponManagerScript _wms;
    private readonly SceneObject _gun;

    public AimTests()
    {
        _rig.Rt.MakeCurrent();
        var owner = _rig.Make("Gunman");
        _gun = _rig.Make("Gun", owner.Transform);
        _gun.Transform.Position = new Vector3(0, 1.4f, 0);
        var weapon = (WeaponScript)_gun.AddComponent(new WeaponScript { damage = 12 });
        _wms = (WeaponManagerScript)owner.AddComponent(new WeaponManagerScript
        {
            weapons = { weapon }, captiveTags = { "NPC" }, enemyTags = { "Player" },
        });
        Body("Target", "Player", new Vector3(0, 0, 6));
        Body("Box", "Untagged", new Vector3(6, 0, 0));
    }

    private SceneObject Body(string name, string tag, Vector3 at)
    {
        var o = _rig.Make(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        return o;
    }

    // A bare civilian: no graph, agent or safe points, so only its own flags show what the gun told it.
    private NPCScript Civilian(string name, Vector3 at)
    {
        var o = Body(name, "NPC", at);
        o.AddComponent(new HealthManager { health = 100 });
        return (NPCScript)o.AddComponent(new NPCScript());
    }

    private static int Health(NPCScript npc) => npc.GetComponent<HealthManager>()!.health;

    // Turns the gun towards a point at gun height.
    private void AimAt(float x, float z) => _gun.Transform.Rotation = MathX.LookRotation(new Vector3(x, 0, z));

    [Fact]
    public void On_target_off_into_the_sky_keeps_the_target_and_anything_else_lets_it_go()
    {
        AimAt(0, 1);
        _rig.Step();
        Assert.True(_wms.lookingAtEnemy);
        Assert.Equal("Target", _wms.lastTarget!.Name);

        AimAt(0, -1);                                    // empty sky: nothing changes
        _rig.Step(5);
        Assert.True(_wms.lookingAtEnemy);
        Assert.Equal("Target", _wms.lastTarget!.Name);

        AimAt(1, 0);                                     // the box
        _rig.Step();
        Assert.False(_wms.lookingAtEnemy);
        Assert.Null(_wms.lastTarget);
    }

    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(1.5f, false)]
    public void A_civilian_under_the_gun_is_afraid_from_the_first_step_and_runs_after_two_seconds_of_steady_aim(float aimed, bool runs)
    {
        var npc = Civilian("Civilian", new Vector3(-6, 0, 0));
        AimAt(0, 1);
        _rig.Step();
        Assert.True(_wms.lookingAtEnemy);

        AimAt(-1, 0);
        _rig.Step();
        Assert.True(npc.isTargeted);
        Assert.True(_wms.lookingAtCaptive);
        Assert.False(_wms.lookingAtEnemy);
        Assert.Same(npc.SceneObject, _wms.lastTarget);
        _rig.Seconds(aimed - 0.02f);
        Assert.Equal(!runs, npc.isTargeted);            // running for safety ends the fear (and the gun's interest)
        AimAt(1, 0);
        _rig.Step();
        Assert.Equal(runs, !npc.canBeTargeted);
        Assert.False(npc.isTargeted);
        Assert.False(_wms.lookingAtCaptive);
        _rig.Seconds(1f);
        Assert.Equal(runs, !npc.canBeTargeted);
    }

    [Fact]
    public void Moving_from_one_civilian_to_another_keeps_the_first_ones_two_seconds_and_a_fleeing_one_is_ignored()
    {
        var a = Civilian("A", new Vector3(-6, 0, 0));
        var b = Civilian("B", new Vector3(0, 0, -6));
        AimAt(-1, 0);
        _rig.Step();
        _rig.Seconds(1f);
        AimAt(0, -1);
        _rig.Step();
        Assert.True(b.isTargeted);
        Assert.True(a.isTargeted);                       // A is not told it is out of aim
        _rig.Seconds(1.1f);
        Assert.Equal((false, true), (a.canBeTargeted, b.canBeTargeted)); // A runs, two seconds after it was first aimed at

        // B running for safety: the gun passes over it, yet it still lets go of a target.
        b.StopPanicAfraid();
        b.canBeTargeted = false;
        AimAt(0, 1);
        _rig.Step();
        Assert.True(_wms.lookingAtEnemy);
        AimAt(0, -1);
        _rig.Step(3);
        Assert.False(b.isTargeted);
        Assert.False(_wms.lookingAtEnemy);
        Assert.Null(_wms.lastTarget);
    }

    [Fact]
    public void A_shot_lands_on_the_last_target_by_its_tag_without_a_line_of_fire()
    {
        var npc = Civilian("Civilian", new Vector3(-6, 0, 0));
        AimAt(-1, 0);
        _rig.Step();
        AimAt(0, -1);                                    // into the sky: the civilian stays the target
        _rig.Step();
        _wms.Fire();
        Assert.Equal(88, Health(npc));
    }
}

/// <summary>The per-step paths of sight and aim: a gun resting on its target and a volume watching past a wall.</summary>
public sealed class SightAllocationTests
{
    [Fact]
    public void A_steady_aim_and_a_steady_watch_allocate_nothing()
    {
        var rig = new GameRig();
        rig.Rt.MakeCurrent();
        var sun = rig.Make("Sun");
        sun.AddComponent(new Light { type = LightType.Directional });
        var fighter = rig.Make("Fighter");
        fighter.Tag = "Player";
        fighter.Transform.Position = new Vector3(0, 0, 8);
        fighter.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        ((Behaviour)fighter.AddComponent(new RoninCity.Game.Player.PlayerScript())).Enabled = false;   // only looked up, not run
        rig.Make("GameManager").AddComponent(new GameManager { player = fighter, directional_Light = sun });
        var wall = rig.Make("Wall");
        wall.Transform.Position = new Vector3(-3, 1.5f, 4);
        wall.AddComponent(new BoxCollider { size = new Vector3(2, 3, 0.3f) });

        var owner = rig.Make("Gunman");
        var gun = rig.Make("Gun", owner.Transform);
        gun.Transform.Position = new Vector3(0, 1.4f, 0);
        var weapon = (WeaponScript)gun.AddComponent(new WeaponScript { damage = 12 });
        var wms = (WeaponManagerScript)owner.AddComponent(new WeaponManagerScript { weapons = { weapon }, enemyTags = { "Player" } });

        // A second owner whose volume holds the fighter but whose eye the wall hides.
        var watcher = rig.Make("Watcher");
        watcher.Transform.Position = new Vector3(-6, 0, 0);
        var volume = rig.Make("Vision", watcher.Transform);
        volume.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        volume.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(20, 3, 20), center = new Vector3(0, 1.5f, 0) });
        var vision = (PlayerDetected)volume.AddComponent(new PlayerDetected { parentEnemyObject = watcher });

        rig.Step(20);
        Assert.True(wms.lookingAtEnemy);
        Assert.Equal(PlayerDetected.VisionState.Watching, vision.State);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(PlayerDetected.VisionState.Watching, vision.State);
        Assert.Equal("Wall", vision.hit.collider.SceneObject.Name);
        Assert.Equal(0, allocated);
    }
}
