/*
 * Tests strike detection with a small trigger volume that is teleported onto a distant thug and
 * away again, so each contact starts and stops at a known frame. Volume builds the trigger for a
 * given body part, Enter and Leave move it and step the physics, and Damage reads what the thug
 * has lost. SetMeleeHittingTrue and SetMeleeHittingFalse on the fighter open and close the window
 * that the volume consults through its ps reference. A test therefore needs the window in the
 * right state before it calls Enter.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>PlayerAttackCheck: only the sword's volume lands strikes, only inside the hitting window, once per 0.4 s lock.</summary>
public sealed class StrikeDetectionTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();
    private readonly SceneObject _enemy;
    /// <summary>
    /// The two places are 12 units apart, so a 0.9 long volume at one cannot touch a thug at the
    /// other.
    /// </summary>
    private static readonly Vector3 Away = new(0, 1, 8), OnEnemy = new(0, 1, 20);

    public StrikeDetectionTests()
    {
        // Far from the fighter and its own sword, so only the volumes moved here touch it.
        _enemy = _rig.MakeEnemy("Thug", new Vector3(0, 0, 20));
        _rig.Step();
    }

    private SceneObject Volume(PlayerAttackCheck.HittingObject part)
    {
        var v = _rig.Scene.CreateObject("Volume");
        v.Transform.Position = Away;
        v.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        v.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.1f, 0.1f, 0.9f) });
        v.AddComponent(new PlayerAttackCheck { hittingObject = part, ps = _rig.Ps, targetTags = new() { "Enemy" }, damage = 50 });
        // The volume spends two frames at the far spot first, so its later arrival at the thug
        // counts as an entry.
        _rig.Step(2);
        return v;
    }

    private void Enter(SceneObject volume)
    {
        volume.Transform.Position = OnEnemy;
        _rig.Step(2);
    }

    private void Leave(SceneObject volume)
    {
        volume.Transform.Position = Away;
        _rig.Step(2);
    }

    /// <summary>
    /// The thug starts with 1000 health, so 950 left reads as 50, one strike of the volume.
    /// </summary>
    private int Damage => 1000 - CombatRig.Health(_enemy);

    [Theory]
    [InlineData(PlayerAttackCheck.HittingObject.rightHand)]
    [InlineData(PlayerAttackCheck.HittingObject.leftHand)]
    [InlineData(PlayerAttackCheck.HittingObject.rightFoot)]
    [InlineData(PlayerAttackCheck.HittingObject.leftFoot)]
    public void Hand_and_foot_volumes_never_hurt_even_inside_an_open_window(PlayerAttackCheck.HittingObject part)
    {
        var v = Volume(part);
        _rig.Ps.SetMeleeHittingTrue();
        // Three separate entries, each followed by a wait longer than the 0.4 s lock, so neither a
        // missed contact nor the lock can explain the lack of damage.
        for (int i = 0; i < 3; i++) { Enter(v); Leave(v); _rig.Seconds(0.5f); }
        Assert.Equal(0, Damage);
        Assert.True(_enemy.GetComponent<EnemyAI>()!.canBeHit);
    }

    [Fact]
    public void The_sword_volume_hurts_only_what_enters_while_the_window_is_open()
    {
        var v = Volume(PlayerAttackCheck.HittingObject.specialMelee);
        Enter(v);
        Assert.Equal(0, Damage);                          // window shut
        _rig.Ps.SetMeleeHittingTrue();
        _rig.Step(5);
        Assert.Equal(0, Damage);                          // already inside when it opened: not a new entry
        Leave(v);
        Enter(v);
        Assert.Equal(50, Damage);
        Leave(v);
        _rig.Ps.SetMeleeHittingFalse();
        // Waits out the lock from the strike above; after that only the shut window can stop the
        // next entry from hurting.
        _rig.Seconds(0.5f);
        Enter(v);
        Assert.Equal(50, Damage);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    public void One_victim_takes_one_strike_per_lock_of_0_4_seconds(float apart, int hits)
    {
        var v = Volume(PlayerAttackCheck.HittingObject.specialMelee);
        _rig.Ps.SetMeleeHittingTrue();
        Enter(v);
        _rig.Step();
        Leave(v);
        // Enter, Step and Leave have already used 2 + 1 + 2 = 5 frames. For 0.2 s that leaves 7 of
        // 12 frames, inside the lock; for 0.5 s it leaves 25 of 30, past it.
        _rig.Seconds(apart - 5f / 60f);                   // the next entry lands `apart` seconds after the first
        Enter(v);
        Assert.Equal(50 * hits, Damage);
    }

    [Fact]
    public void A_target_whose_tag_is_not_listed_is_not_struck()
    {
        var v = Volume(PlayerAttackCheck.HittingObject.specialMelee);
        // The volume lists only "Enemy", so changing the thug's tag is enough to exclude it while
        // the window is open and the contact is real.
        _enemy.Tag = "Untagged";
        _rig.Ps.SetMeleeHittingTrue();
        Enter(v);
        Assert.Equal(0, Damage);
    }

    [Fact]
    public void The_hitting_window_switches_the_swords_trail()
    {
        var trail = _rig.Ps.MeleeWeaponMesh.Transform.Find("trailRenderer")!.SceneObject.GetComponent<TrailRenderer>()!;
        Assert.False(trail.enabled);
        _rig.Ps.SetMeleeHittingTrue();
        Assert.True(_rig.Ps.meleeHitting);
        Assert.True(trail.enabled);
        _rig.Ps.SetMeleeHittingFalse();
        Assert.False(_rig.Ps.meleeHitting);
        Assert.False(trail.enabled);
    }
}
