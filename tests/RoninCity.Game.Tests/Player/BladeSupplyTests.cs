using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// Blades as a level hands them out: a limited supply counted on the throw button, a throw at nobody refused with a notice
/// and a sound, the damage against aware and unaware enemies taken from the level, and a cut that sounds like one.
/// </summary>
public sealed class BladeSupplyTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();
    private readonly Text _count, _notice;

    public BladeSupplyTests()
    {
        var hud = _rig.Scene.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        Text Make(string name)
        {
            var o = _rig.Scene.CreateObject(name, hud.Transform);
            o.AddComponent<RectTransform>();
            var t = o.AddComponent<Text>();
            o.SetActive(false);
            return t;
        }
        _count = Make("Label");
        _count.text = "BLADES";
        _count.SceneObject.SetActive(true);
        _notice = Make("BladeNotice");
        Gun.bladeLabel = _count;
        Gun.bladeNotice = _notice;
    }

    private PlayerWeaponScript Gun => _rig.Ps.player_weapon;

    private AudioSource Voice => _rig.Fighter.GetComponent<AudioSource>()!;

    // The whole throw as the T key runs it, through the throw's own clip.
    private void PressT()
    {
        _rig.Ps.ThrowBladesStart();
        _rig.Seconds(1f);
    }

    [Fact]
    public void T_with_nobody_in_sight_throws_nothing_and_says_so()
    {
        var far = _rig.MakeEnemy("Far", new Vector3(0, 0, 30), 100);
        _rig.Step(2);
        _rig.Ps.ThrowBladesStart();
        Assert.False(_rig.Ps.isAttacking);
        Assert.True(_rig.Vtdc.useLeftStickInput);
        Assert.Equal("no_target", Voice.LastPlayedClip);
        Assert.True(_notice.SceneObject.ActiveSelf);
        Assert.Equal("NO TARGET", _notice.text);
        _rig.Seconds(1.5f);
        Assert.False(_notice.SceneObject.ActiveSelf);        // a short notice, gone by itself
        Assert.Equal(100, CombatRig.Health(far));
    }

    [Fact]
    public void A_limited_supply_is_counted_down_on_the_HUD_and_runs_out()
    {
        Gun.bladesLeft = 2;
        _rig.Step();
        Assert.Equal("BLADES 2", _count.text);
        var thugs = new[] { _rig.MakeEnemy("A", new Vector3(0, 0, 5), 100), _rig.MakeEnemy("B", new Vector3(0, 0, 6), 100), _rig.MakeEnemy("C", new Vector3(0, 0, 7), 100) };
        _rig.Step(2);
        PressT();
        Assert.Equal("BLADES 1", _count.text);
        PressT();
        Assert.Equal("BLADES 0", _count.text);
        Assert.Equal(2, thugs.Count(t => t.GetComponent<EnemyAI>()!.isDead));
        _rig.Ps.ThrowBladesStart();
        Assert.False(_rig.Ps.isAttacking);
        Assert.Equal("NO BLADES LEFT", _notice.text);
        _rig.Seconds(1f);
        Assert.Equal(1, thugs.Count(t => !t.GetComponent<EnemyAI>()!.isDead));
    }

    [Fact]
    public void Without_a_limit_there_is_no_count_on_the_HUD()
    {
        _rig.Step(2);
        Assert.Equal("BLADES", _count.text);
        Assert.Equal(-1, Gun.bladesLeft);
    }

    [Theory]
    [InlineData(false, -1, 200, 100 - 200)]   // as the blade template has it: one blade kills an unaware thug
    [InlineData(true, -1, 200, 100 - 35)]
    [InlineData(false, 40, 120, 140 - 120)]   // a level of heavies in vests: one blade no longer drops a 140
    [InlineData(true, 40, 120, 140 - 40)]
    public void The_damage_comes_from_the_level(bool aware, int bladeDamage, int unaware, int healthAfter)
    {
        int start = healthAfter > 0 && bladeDamage >= 0 ? 140 : 100;
        Gun.bladeDamage = bladeDamage;
        Gun.unawareBladeDamage = unaware;
        var thug = _rig.MakeEnemy("Heavy", new Vector3(0, 0, 5), start, aware);
        _rig.Step(2);
        PressT();
        Assert.Equal(Math.Max(healthAfter, 0), CombatRig.Health(thug));
        Assert.Equal(healthAfter <= 0, thug.GetComponent<EnemyAI>()!.isDead);
        Assert.Contains(_rig.Rt.Audio.Started, e => e.Source.SceneObject == thug && e.Clip.Name == "blade_hit");
        Assert.DoesNotContain(_rig.Rt.Audio.Started, e => e.Source.SceneObject == thug && e.Clip.Name == "punch");
    }
}
