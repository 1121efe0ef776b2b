using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The gun's rounds as a level hands them out: counted down on the fire button, and once spent a pull of the trigger
/// fires nothing, hurts nobody and says so (once, not on every turn of the fire loop).
/// </summary>
public sealed class GunRoundsTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();
    private readonly Text _label, _notice;

    public GunRoundsTests()
    {
        var hud = _rig.Scene.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        Text Make(string name, string text)
        {
            var o = _rig.Scene.CreateObject(name, hud.Transform);
            o.AddComponent<RectTransform>();
            var t = o.AddComponent<Text>();
            t.text = text;
            return t;
        }
        _label = Make("Label", "FIRE");
        _notice = Make("BladeNotice", "");
        _notice.SceneObject.SetActive(false);
        Gun.roundsLabel = _label;
        Gun.bladeNotice = _notice;
    }

    private PlayerWeaponScript Gun => _rig.Ps.player_weapon;

    [Theory]
    // rounds handed out, trigger pulls, health of a 100 thug after them, label after them
    [InlineData(-1, 3, 0, "FIRE")]        // no limit: no count, every shot lands
    [InlineData(3, 1, 50, "FIRE 2")]
    [InlineData(2, 3, 0, "FIRE 0")]       // two land, the third is a dry pull
    [InlineData(1, 3, 50, "FIRE 0")]
    [InlineData(0, 2, 100, "FIRE 0")]
    public void Each_shot_spends_a_round_and_none_fires_without_one(int rounds, int pulls, int healthAfter, string label)
    {
        Gun.roundsLeft = rounds;
        var thug = _rig.MakeEnemy("Thug", new Vector3(0, 0, 8), 100);
        _rig.Step(2);
        for (int i = 0; i < pulls; i++)
        {
            Gun.Fire();
            _rig.Step();
        }
        Assert.Equal(healthAfter, Math.Max(CombatRig.Health(thug), 0));
        Assert.Equal(label, _label.text);
        Assert.Equal(rounds >= 0 && pulls > rounds, _notice.SceneObject.ActiveSelf);
        if (_notice.SceneObject.ActiveSelf) Assert.Equal("NO ROUNDS LEFT", _notice.text);
    }

    [Fact]
    public void A_held_trigger_with_no_rounds_clicks_once_a_second_not_on_every_shot_of_the_loop()
    {
        Gun.roundsLeft = 0;
        _rig.Step(2);
        int before = _rig.Rt.Audio.Started.Count(e => e.Clip.Name == "no_target");
        for (int i = 0; i < 5; i++) { Gun.Fire(); _rig.Seconds(0.4f); }  // the fire clip's loop: one pull every 0.4 s
        int clicks = _rig.Rt.Audio.Started.Count(e => e.Clip.Name == "no_target") - before;
        Assert.InRange(clicks, 2, 3);
        Assert.DoesNotContain(_rig.Rt.Audio.Started, e => e.Clip.Name == "gunshot");
    }
}
