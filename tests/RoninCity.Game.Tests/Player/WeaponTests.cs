/*
 * Fires the gun and throws blades at thugs, walls and pedestrians placed at chosen points, then
 * reads health, death and the objects left in the scene. The fighter faces +Z, so a target at x =
 * 0 is straight ahead. Most tests call the weapon script directly, which neither aims nor plays
 * the throw. The last two start from ThrowBladesStart on the player script, where turning,
 * animation, release and the end of the attack work together.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The fighter prefab's gun and blade thrower against thugs of the game's prefab: shots are rays from the fire point,
/// blades are bodies flying at 20 units a second whose trigger volume meets what they pass.
/// </summary>
public sealed class WeaponTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    private PlayerWeaponScript Gun => _rig.Ps.player_weapon;

    private SceneObject Thug(Vector3 at, bool aware = false, int health = 100) => _rig.MakeEnemy("Thug", at, health, aware);

    private SceneObject Wall(Vector3 at, string tag = "Untagged")
    {
        var w = _rig.Scene.CreateObject("Wall");
        w.Tag = tag;
        w.Transform.Position = at;
        // The box is 0.2 thick and centred on the object in z, so a wall at z = 4 has its near
        // face at 3.9; it stands on the ground and is 3 high.
        w.AddComponent(new BoxCollider { size = new Vector3(3, 3, 0.2f), center = new Vector3(0, 1.5f, 0) });
        return w;
    }

    /// <summary>
    /// Counts the components of a type in the loaded scenes, which shows how many effects or blades
    /// exist at that moment.
    /// </summary>
    private int Count<T>() where T : class
    {
        var list = new List<T>();
        _rig.Rt.Scenes.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void Two_shots_drop_a_thug_in_front_whatever_its_hit_lock()
    {
        var thug = Thug(new Vector3(0, 0, 7));
        _rig.Step(2);
        // The lock is set before the first shot, so the damage that follows shows that a shot
        // takes no notice of it.
        thug.GetComponent<EnemyAI>()!.canBeHit = false;
        // Bursts may already exist in the scene, so the increase is checked and not the total.
        int bursts = Count<ParticleBurst>();
        Gun.Fire();
        // A shot takes 50, so the first leaves 50 of 100 and the second kills.
        Assert.Equal(50, CombatRig.Health(thug));
        Assert.True(Count<ParticleBurst>() >= bursts + 2);     // blood on the thug and sparks where the ray landed
        Assert.Equal("gunshot", _rig.Fighter.GetComponent<AudioSource>()!.LastPlayedClip);
        _rig.Step();
        Gun.Fire();
        Assert.True(thug.GetComponent<EnemyAI>()!.isDead);
    }

    [Fact]
    public void A_wall_takes_the_shot_and_shields_the_thug_behind_it()
    {
        var thug = Thug(new Vector3(0, 0, 7));
        Wall(new Vector3(0, 0, 4));
        _rig.Step(2);
        Gun.Fire();
        _rig.Step();
        Assert.Equal(100, CombatRig.Health(thug));
        var sparks = new List<ParticleBurst>();
        _rig.Rt.Scenes.FindAll(sparks);
        Assert.Contains(sparks, s => MathF.Abs(s.Transform.Position.Z - 3.9f) < 0.05f);   // on the wall's near face
    }

    [Theory]
    [InlineData("Pedestrian", new[] { "Enemy", "NPC", "Pedestrian" })]   // bystanders are never shot, even when listed
    [InlineData("Enemy", new[] { "NPC" })]                               // a tag the gun is not told to hurt
    public void Only_the_tags_the_gun_hurts_take_damage(string tag, string[] enemyTags)
    {
        var thug = Thug(new Vector3(0, 0, 5));
        thug.Tag = tag;
        Gun.enemyTags = new List<string>(enemyTags);
        _rig.Step(2);
        Gun.Fire();
        Assert.Equal(100, CombatRig.Health(thug));
        // A spared thug is not alerted either.
        Assert.False(thug.GetComponent<EnemyAI>()!.playerDetected);
    }

    [Fact]
    public void A_shot_that_meets_a_pedestrian_hurts_it_through_its_own_entry_point()
    {
        var npc = _rig.Scene.CreateObject("Walker");
        npc.Tag = "NPC";
        npc.Transform.Position = new Vector3(0, 0, 5);
        npc.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        // A pedestrian keeps its health in HealthManager and not in EnemyAI, so the shot has to
        // reach it by another route than a thug.
        var health = (RoninCity.Game.Level.HealthManager)npc.AddComponent(new RoninCity.Game.Level.HealthManager { health = 100 });
        npc.AddComponent(new RoninCity.Game.Pedestrians.NPCScript { gameManager = _rig.Gm });
        _rig.Step(2);
        Gun.Fire();
        Assert.Equal(50, health.health);
        // Without "NPC" in the list the same target is spared: a second hit would have brought it
        // from 50 to 0.
        Gun.enemyTags = new List<string> { "Enemy" };         // not listed: spared
        Gun.Fire();
        Assert.Equal(50, health.health);
    }

    [Fact]
    public void A_shot_goes_where_the_fighter_faces_and_does_not_turn_it()
    {
        // This thug stands 45 degrees to the right, so a shot straight along +Z misses it; unlike
        // the throw, firing does not turn the fighter.
        var aside = Thug(new Vector3(3, 0, 3));
        _rig.Step(2);
        Gun.Fire();
        Assert.Equal(100, CombatRig.Health(aside));
        Assert.Equal(0f, _rig.Fighter.Transform.EulerAngles.Y, 2);
    }

    private SceneObject Throw()
    {
        Gun.ThrowBladeAttack();
        var blades = new List<NinjaBlades>();
        _rig.Rt.Scenes.FindAll(blades);
        // The last blade found is returned. Callers throw once per test, so it is the only one; a
        // second throw would make this depend on the search order.
        return blades[^1].SceneObject;
    }

    [Theory]
    [InlineData(false, 0, true)]     // unaware: 200, a 100-health thug dies of one blade
    [InlineData(true, 65, false)]    // aware: the blade's own damage
    public void A_blade_cuts_the_first_thug_it_meets_and_is_gone(bool aware, int healthAfter, bool dies)
    {
        var thug = Thug(new Vector3(0, 0, 6), aware);
        _rig.Step(2);
        var blade = Throw();
        Assert.Equal(PlayerWeaponScript.BladeSpeed, blade.GetComponent<Rigidbody>()!.velocity.Length(), 3);
        // Half a second carries a blade about 10 units, past the thug at z = 6. That is well short
        // of its lifetime, so its disappearance comes from the hit. The unaware thug's health
        // stops at 0 although the damage is 200.
        _rig.Seconds(0.5f);
        Assert.Equal(healthAfter, CombatRig.Health(thug));
        Assert.Equal(dies, thug.GetComponent<EnemyAI>()!.isDead);
        Assert.False(blade.Exists());
    }

    [Fact]
    public void A_blade_that_meets_a_wall_flies_on_through_and_its_lifetime_takes_it()
    {
        Wall(new Vector3(0, 0, 3));
        var bystander = Thug(new Vector3(0, 0, 8));
        bystander.Tag = "NPC";
        _rig.Step(2);
        var blade = Throw();
        _rig.Seconds(1f);
        Assert.True(blade.Exists());
        // One second at full speed is about 20 units, so 15 leaves room for the start and still
        // lies well past the bystander at z = 8.
        Assert.True(blade.Transform.Position.Z > 15f);        // straight on, past the wall and the bystander
        Assert.Equal(100, CombatRig.Health(bystander));
        // By now 3.2 seconds have passed since the throw, and with nothing hit only the lifetime
        // can have removed the blade.
        _rig.Seconds(2.2f);
        Assert.False(blade.Exists());
    }

    /// <summary>
    /// Eight positions 0.05 apart cover the whole 0.4 units of one step, so an enemy that fell
    /// between two blade positions would show up in at least one row.
    /// </summary>
    [Theory]
    [InlineData(4.0f)]
    [InlineData(4.05f)]
    [InlineData(4.1f)]
    [InlineData(4.15f)]
    [InlineData(4.2f)]
    [InlineData(4.25f)]
    [InlineData(4.3f)]
    [InlineData(4.35f)]
    public void A_fast_blade_never_passes_through_a_thin_enemy_between_two_steps(float z)
    {
        // 20 units a second is 0.4 units a step; this enemy is 2 cm thick, wherever along a step it stands.
        var thin = Thug(new Vector3(0, 0, z));
        thin.GetComponent<CapsuleCollider>()!.radius = 0.01f;
        _rig.Step(2);
        Throw();
        _rig.Seconds(0.5f);
        Assert.True(thin.GetComponent<EnemyAI>()!.isDead);
    }

    [Fact]
    public void The_throw_turns_to_the_nearest_thug_releases_one_blade_and_ends_itself()
    {
        // The thug is about 34 degrees off the fighter's heading, so the blade can kill it only if
        // the throw turns first.
        var thug = Thug(new Vector3(4, 0, 6));
        _rig.Step(3);
        _rig.Ps.ThrowBladesStart();
        Assert.True(_rig.Ps.isAttacking);
        Assert.False(_rig.Vtdc.useLeftStickInput);
        _rig.Ps.ThrowBladesStart();                           // during the throw: nothing more
        var seen = new HashSet<string>();
        // States are collected at every step because the throw state is over before the loop ends,
        // and a single look afterwards would miss it.
        for (int i = 0; i < 60; i++)
        {
            _rig.Step();
            seen.Add(_rig.Anim.GetCurrentStateName(0));
        }
        Assert.Contains("ThrowBlades", seen);
        Assert.True(thug.GetComponent<EnemyAI>()!.isDead);
        Assert.False(_rig.Ps.isAttacking);                     // ended by its clip, before the timer
        Assert.True(_rig.Vtdc.useLeftStickInput);
        // The timed call that would end the throw must be gone as well, or it could cut into a
        // later attack.
        Assert.False(_rig.Ps.IsInvoking(nameof(PlayerScript.ThrowBladesEnd)));
        Assert.False(_rig.Anim.GetBool("throwBlades"));
        Assert.Equal(0, Count<NinjaBlades>());
    }

    [Fact]
    public void No_throw_during_a_swing()
    {
        _rig.Ps.SelectNextWeapon();
        _rig.Step(3);
        _rig.Ps.Melee1Start();
        // Eight steps put the fighter in the middle of the swing, where the request must be
        // refused.
        _rig.Step(8);
        _rig.Ps.ThrowBladesStart();
        Assert.False(_rig.Anim.GetBool("throwBlades"));
        // The wait outlasts a throw, so a blade released late would have been noticed by the count
        // only if it were still flying; the flag above covers the request itself.
        _rig.Seconds(1.5f);
        Assert.Equal(0, Count<NinjaBlades>());
    }
}
