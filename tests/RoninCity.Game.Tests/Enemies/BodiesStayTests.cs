/*
 * Kills enemies with one oversized hit and checks what is left: prefab enemies must stay visible
 * with their colliders disabled, while an enemy with keepBody off must vanish. xUnit builds the
 * class anew for each case, so each one starts with its own CombatRig.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Tests.Player;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>The game's enemies leave their bodies lying when beaten, and nothing of a body can act any more.</summary>
public sealed class BodiesStayTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    [Theory]
    [InlineData("enemies/FistThug")]
    [InlineData("enemies/Gunman")]
    [InlineData("enemies/ThugBrawler")]
    public void A_beaten_enemy_lies_where_he_fell_with_nothing_left_to_touch(string prefab)
    {
        _rig.Rt.MakeCurrent();
        var e = SceneObject.Instantiate(_rig.Content.GetPrefab(prefab), new Vector3(0, 0, 4), Quaternion.Identity);
        var ai = e.GetComponent<EnemyAI>()!;
        ai.gameManager = _rig.Gm;
        _rig.Step(2);
        ai.GetHit(1000, false);
        // Seven seconds outlasts the five-second switch-off pinned by the other test, so a body
        // still active here was really kept.
        _rig.Seconds(7f);
        Assert.True(e.ActiveInHierarchy);
        Assert.True(e.GetComponent<SkinnedMeshRenderer>()!.Enabled);
        var colliders = new List<Collider>();
        e.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.All(colliders, c => Assert.False(c.Enabled, c.SceneObject.Name + " can still be touched"));
        var gun = e.GetComponent<WeaponManagerScript>();
        // A prefab without a weapon manager passes; one that has it must have it disabled.
        Assert.True(gun == null || !gun.Enabled);
    }

    [Fact]
    public void Without_keepBody_the_body_is_switched_off_five_seconds_after_death()
    {
        var e = _rig.MakeEnemy("Thug", new Vector3(0, 0, 4), 100);
        e.GetComponent<EnemyAI>()!.keepBody = false;
        _rig.Step(2);
        e.GetComponent<EnemyAI>()!.GetHit(1000, false);
        // Checks at 4.8 s and 5.2 s bracket the switch-off, leaving room for frame rounding.
        _rig.Seconds(4.8f);
        Assert.True(e.ActiveSelf);
        _rig.Seconds(0.4f);
        Assert.False(e.ActiveSelf);
    }
}
