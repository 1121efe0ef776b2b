using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;
using FighterController = RoninCity.Game.Player.FighterController;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>The fist hit-box on an enemy's forearm and the damage operation it calls on the fighter's controller.</summary>
public sealed class FistTests
{
    private readonly EnemyFixture _f = new();

    private FighterController Fighter => _f.Fighter;

    // The enemy stands well away; its forearm is swung into the fighter's body (or out again) by hand.
    private (EnemyAI enemy, SceneObject arm) Puncher(string armName = "mixamorig:RightForeArm", string tag = "Player")
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 4));
        var arm = e.forearm!;
        arm.Name = armName;
        arm.GetComponent<HitCheck>()!.HitObjectTags = new() { tag };
        _f.Step();
        return (e, arm);
    }

    private void Swing(SceneObject arm, bool into)
    {
        arm.Transform.Position = into ? new Vector3(0, 1.3f, 0.25f) : new Vector3(0.25f, 1.3f, 3.6f);
        _f.Step(2);
    }

    [Theory]
    [InlineData("mixamorig:RightForeArm", "Player", true, 100f, true)]
    [InlineData("mixamorig:LeftForeArm", "Player", true, 100f, true)]
    [InlineData("mixamorig:RightHand", "Player", true, 100f, false)]   // not a forearm bone
    [InlineData("mixamorig:RightForeArm", "NPC", true, 100f, false)]   // the fighter's tag is not among its targets
    [InlineData("mixamorig:RightForeArm", "Player", false, 100f, false)] // no punch window
    [InlineData("mixamorig:RightForeArm", "Player", true, 0f, false)]  // the fighter is down already
    public void A_fist_hurts_only_a_live_target_of_its_tags_from_a_forearm_in_a_punch_window(string armName, string tag, bool window, float health, bool lands)
    {
        var (e, arm) = Puncher(armName, tag);
        Fighter.currentHealth = health;
        if (window) e.SetHittingTrue();
        Swing(arm, into: true);
        Assert.Equal(lands ? health - 10f : health, Fighter.currentHealth);
        Assert.Equal(window && !lands, e.hitting);
    }

    [Fact]
    public void One_punch_window_lands_at_most_one_hit()
    {
        var (e, arm) = Puncher();
        e.SetHittingTrue();
        Swing(arm, into: true);
        Swing(arm, into: false);
        Swing(arm, into: true);                  // the same window touches the fighter again
        Assert.Equal(90f, Fighter.currentHealth);

        Swing(arm, into: false);
        e.SetHittingTrue();
        Swing(arm, into: true);
        Assert.Equal(80f, Fighter.currentHealth);
    }

    [Fact]
    public void The_dead_enemys_forearm_no_longer_hurts()
    {
        var (e, arm) = Puncher();
        e.GetHit(1000, false);
        e.hitting = true;                        // even with a window forced open
        Swing(arm, into: true);
        Assert.Equal(100f, Fighter.currentHealth);
    }

    [Fact]
    public void The_dead_enemys_other_fist_does_not_hurt_either()
    {
        var (e, arm) = Puncher("mixamorig:LeftForeArm");
        e.forearm = _f.Scene.CreateObject("mixamorig:RightForeArm", e.Transform);   // death switches off this one only
        e.GetHit(1000, false);
        Assert.True(arm.GetComponent<BoxCollider>()!.Enabled);
        e.hitting = true;
        Swing(arm, into: true);
        Assert.Equal(100f, Fighter.currentHealth);
    }

    [Theory]
    [InlineData(100f, 60f, 25, 35f, 0.35f)]
    [InlineData(200f, 150f, 25, 125f, 1f)]   // the bar is scaled to a fixed 100
    [InlineData(100f, 0f, 25, -25f, 0f)]     // no floor: a shot still lowers a fighter at 0
    public void CustomDamage_lowers_health_restarts_recovery_flashes_the_HUD_and_plays_the_hit_reaction(float max, float start, int damage, float after, float fill)
    {
        var hudObj = _f.Scene.CreateObject("HUD");
        var hud = hudObj.AddComponent(new CharacterHud
        {
            damageImage = _f.Scene.CreateObject("DamageImage").AddComponent<Image>(),
            healthFill = _f.Scene.CreateObject("HealthFill").AddComponent<Image>(),
        }) as CharacterHud;
        hud!.damageImage!.Enabled = false;
        var anim = _f.Player.AddComponent(new Animator { controller = "fighter" }) as Animator;
        Fighter.hud = hud;
        Fighter.animator = anim;
        Fighter.maxHealth = max;
        Fighter.currentHealth = start;
        Fighter.healthRecoveryDelay = 3f;
        Fighter.currentHealthRecoveryDelay = 0f;

        Fighter.CustomDamage(damage);

        Assert.Equal(after, Fighter.currentHealth);
        Assert.Equal(3f, Fighter.currentHealthRecoveryDelay);
        Assert.Equal(fill, hud.healthFill!.fillAmount, 4);
        Assert.True(hud.damageImage!.Enabled);
        Assert.True(hud.strength > 0.5f, $"a quarter of the health taken deepens the vignette: {hud.strength}");
        Assert.Equal(1, anim!.GetInteger("Recoil_ID"));
        Assert.True(anim.GetTrigger("HitReaction"));
    }
}
