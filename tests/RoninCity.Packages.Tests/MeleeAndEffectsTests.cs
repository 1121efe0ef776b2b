/*
 * Plays short headless fights and effect scenes and checks what they leave behind: recorded hits,
 * health, HUD colours, particles and the game clock. Sparring builds the scene for the two melee
 * tests, with a fighter facing a Dummy that stores the hits it takes; the other tests build their
 * own rig. A test acts on a component and then steps frames of 0.02 s, so step counts are
 * durations: 40 steps are 0.8 s. The heavy-blow test runs at 1/60 s instead, because its result is
 * a number of frames.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>A damageable stand-in of the controller's family that records every hit it takes.</summary>
internal sealed class Dummy : Combatant
{
    public readonly List<Damage> Hits = new();
    /// <summary>
    /// Sparring steps three frames before it hands the dummy out, so the vitals are set before the
    /// first hit can land.
    /// </summary>
    private void Start() => ResetVitals();
    public override void TakeDamage(Damage damage)
    {
        // Recorded before the base class handles the hit, so the list does not depend on what the
        // base does with it.
        Hits.Add(damage);
        base.TakeDamage(damage);
    }
}

public class MeleeAndEffectsTests
{
    /// <summary>
    /// The fighter stands unrotated at the origin and the dummy is put up the +Z axis in front of
    /// him: 0.8 is within a punch's reach, 3 is not.
    /// </summary>
    private static (PackageRig rig, FighterMotor fighter, Dummy dummy) Sparring(float distance)
    {
        var rig = new PackageRig();
        rig.Ground();
        var fighter = rig.Spawn("characters/Fighter").GetComponent<FighterMotor>()!;
        var dummy = rig.Make("Dummy");
        dummy.Transform.Position = new Vector3(0.15f, 0, distance);
        dummy.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        var d = dummy.AddComponent<Dummy>();
        rig.Step(3);
        return (rig, fighter, d);
    }

    [Fact]
    public void A_punch_lands_once_with_the_damage_record_and_a_kick_follows_two_punches()
    {
        var (rig, fighter, dummy) = Sparring(0.8f);
        fighter.MeleeAttack();
        // 0.8 s covers the whole punch and the return to free movement. Assert.Single then also
        // proves that one swing does not hit again on later frames.
        rig.Step(40);
        var hit = Assert.Single(dummy.Hits);
        Assert.Equal(fighter.meleeDamage, hit.value);
        Assert.Same(fighter.SceneObject, hit.sender);
        Assert.Equal("Punch", hit.attackName);
        Assert.Equal(0, hit.recoil_id);
        Assert.InRange(hit.hitPosition.Y, 1.1f, 1.6f);
        Assert.False(hit.ignoreDefense);
        Assert.Equal(90f, dummy.currentHealth);
        Assert.Equal("Free Movement", fighter.baseLayerState);

        // The punch above counts towards the combo, so this is the second punch and the next
        // attack is the kick. Each attack needs its steps first, since one made during a swing is
        // refused.
        fighter.MeleeAttack();
        rig.Step(40);
        fighter.MeleeAttack();
        rig.Step(50);
        Assert.Equal(3, dummy.Hits.Count);
        Assert.Equal("Kick", dummy.Hits[2].attackName);
        Assert.Equal(1, dummy.Hits[2].recoil_id);
    }

    [Fact]
    public void Nothing_in_reach_nothing_hit_and_attacks_wait_for_free_locomotion()
    {
        var (rig, fighter, dummy) = Sparring(3f);
        fighter.MeleeAttack();
        // 0.16 s is early enough for the punch to be still playing, which the refused attack below
        // depends on.
        rig.Step(8);
        Assert.Equal("Punch", fighter.baseLayerState);
        fighter.MeleeAttack(); // mid-punch: refused, so no second punch queues up
        rig.Step(60);
        Assert.Empty(dummy.Hits);
        Assert.False(fighter.meleeWindowOpen);
        Assert.Equal("Free Movement", fighter.baseLayerState);
    }

    [Fact]
    public void A_hit_on_the_fighter_lowers_health_flashes_the_hud_and_plays_the_hit_reaction_with_particles()
    {
        var rig = new PackageRig();
        rig.Ground();
        var fighterObj = rig.Spawn("characters/Fighter");
        var fighter = fighterObj.GetComponent<FighterMotor>()!;
        var hudObj = rig.Make("HUD");
        var hud = hudObj.AddComponent<CharacterHud>();
        hud.damageImage = rig.Make("Flash", hudObj.Transform).AddComponent<Image>();
        hud.damageImage.color = Color.Clear;
        hud.healthFill = rig.Make("Fill", hudObj.Transform).AddComponent<Image>();
        // Linked before the hit, because TakeDamage is expected to update the bar at once: 75 of
        // 100 health gives a fill of 0.75 with no frame in between.
        fighter.hud = hud;
        rig.Step(2);
        var attacker = rig.Make("Attacker");
        fighter.TakeDamage(new Damage(25, attacker, new Vector3(0, 1.4f, 1f), 1, "Punch"));
        Assert.Equal(75f, fighter.currentHealth);
        Assert.Equal(fighter.healthRecoveryDelay, fighter.currentHealthRecoveryDelay);
        Assert.Equal(0.75f, hud.healthFill.fillAmount, 3);
        // Kept in a variable now, so the same object can be checked again once it should be gone.
        var effect = fighterObj.GetComponent<HitEffect>()!.LastEffect!;
        Assert.Equal(1.4f, effect.Transform.Position.Y, 3);
        // The flash and the reaction need frames to show: they are checked after 0.16 s, the fade
        // and the clean-up 2 s later.
        rig.Step(8);
        Assert.True(hud.damageImage.color.A > 0.25f, "the damage image flashes");
        Assert.Equal("Hit Reaction", fighter.baseLayerState);
        rig.Step(100);
        Assert.True(hud.damageImage.color.A < 0.01f, "and fades");
        Assert.False(effect.Exists(), "the particles are cleaned up");
    }

    [Theory]
    // health lost of 100 (in one or more hits), health left: the vignette a little or deep, and what stays once it fades
    [InlineData(new[] { 5f }, 95f, 0.15f, 0.25f, 0f)]
    [InlineData(new[] { 25f }, 75f, 0.55f, 0.7f, 0f)]
    [InlineData(new[] { 12f, 12f, 12f }, 64f, 0.65f, 0.7f, 0f)]    // hits in a row deepen it, up to the colour's own alpha
    [InlineData(new[] { 40f, 40f }, 20f, 0.65f, 0.7f, 0.135f)]      // low on health a faint edge stays
    public void A_hit_deepens_the_edge_vignette_by_the_health_it_took_and_it_fades_in_real_time(float[] hits, float left, float least, float most, float stays)
    {
        var rig = new PackageRig();
        var hud = rig.Make("HUD").AddComponent<CharacterHud>();
        hud.damageImage = rig.Make("Vignette", hud.Transform).AddComponent<Image>();
        hud.damageImage.color = Color.Clear;
        float health = 100f;
        // The subtraction runs inside the argument list, so Hit gets the health left after the
        // blow: three hits of 12 pass 88, 76 and 64.
        foreach (var lost in hits) hud.Hit(lost, health -= lost, 100f);
        Assert.Equal(left, health);
        // The game clock held (a hit-stop) or stopped (a dialog) does not hold the fade.
        rig.Rt.Time.TimeScale = 0f;
        rig.Step(1);
        float a = hud.damageImage.color.A;
        Assert.InRange(a, least, most);
        rig.Step(150);
        // The upper limit leaves 0.01 of slack: where 0.135 stays, 0.0675 to 0.145 is accepted;
        // where nothing stays, 0 to 0.01.
        Assert.InRange(hud.damageImage.color.A, stays * 0.5f, stays + 0.01f);
        Assert.True(stays == 0f || hud.damageImage.color.A > 0.02f, "low on health the edge stays");
    }

    [Fact]
    public void A_heavy_blow_stops_the_game_clock_for_long_enough_to_see_at_sixty_frames_without_touching_the_time_scale()
    {
        var rig = new PackageRig();
        var striker = rig.Make("Striker").AddComponent<Footsteps>();
        var victim = rig.Make("Victim");
        rig.Rt.Run(2, 1f / 60f);
        CombatFeedback.Landed(striker, victim, Vector3.UnitZ, HitKind.Sword, heavy: true);
        int held = 0;
        for (int i = 0; i < 30; i++)
        {
            // A frame counts as held when game time did not advance over it. Eight to ten frames
            // at 1/60 s are about 0.13 to 0.17 s.
            double before = rig.Rt.Time.Time;
            rig.Rt.Frame(1f / 60f);
            if (rig.Rt.Time.Time == before) held++;
            // Checked on each frame, so a stop made by setting the scale and restoring it later
            // would fail.
            Assert.Equal(1f, rig.Rt.Time.TimeScale);
        }
        Assert.InRange(held, 8, 10);
    }

    [Fact]
    public void Hit_effect_turns_the_message_into_a_burst_of_particles_where_the_hit_landed()
    {
        var rig = new PackageRig();
        var target = rig.Make("Prop");
        target.AddComponent<HitEffect>();
        rig.Step(1);
        // The receiver is found by the method's name, so renaming TriggerHitParticle on one side
        // only breaks this at run time, not at build time.
        target.SendMessage("TriggerHitParticle", new HitEffectInfo(new Vector3(1, 1.2f, 0), MathX.Euler(0, 90, 0), "Punch"));
        var fx = target.GetComponent<HitEffect>()!.LastEffect!;
        rig.Step(1);
        var burst = fx.GetComponent<ParticleBurst>()!;
        Assert.True(burst.IsPlaying);
        Assert.Equal(new Vector3(1, 1.2f, 0), fx.Transform.Position);
        // A yaw of 90 degrees turns +Z to +X, so a particle that started at x = 1 must have moved
        // beyond it after one frame.
        Assert.True(burst.Particles[0].Position.X > 1f, "sprays along the blow (the effect faces +X)");
    }

    /// <summary>
    /// Damage beyond the maximum stops at an empty bar (150 of 100 gives 0), and the fraction is
    /// relative to the maximum: 10 of 40 leaves 30 / 40 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(100f, 25f, 0.75f)]
    [InlineData(100f, 150f, 0f)]
    [InlineData(40f, 10f, 0.75f)]
    public void World_health_bar_shrinks_from_the_left_with_damage(float max, float damage, float fraction)
    {
        var rig = new PackageRig();
        var bar = rig.Spawn("characters/HealthBar");
        var hb = bar.GetComponent<WorldHealthBar>()!;
        hb.maxValue = max;
        hb.value = max;
        rig.Step(1);
        hb.Damage(damage);
        Assert.Equal(fraction, hb.Fraction, 3);
        var fill = bar.Transform.Find("Visual/Fill")!;
        // The scale keeps a floor of 0.0001, so an empty bar is never scaled to exactly zero.
        Assert.Equal(MathF.Max(fraction, 1e-4f), fill.LocalScale.X, 3);
        // Scaling works about the centre, so the fill also moves left by half the width it lost.
        // At 0.75 that is 0.4 * 0.25 = 0.1, which holds the left end in place.
        Assert.Equal(-0.4f * (1f - fraction), fill.LocalPosition.X, 3);
    }
}
