/*
 * Checks three things that wear down in the world: health bars over characters, props broken by a
 * baton, and objects damaged through TakeDamage. Small builders put each subject into a shared
 * WorldRig, and the tests then change health or move a weapon in and out and look at scales,
 * active objects and remaining strength. Bars follow health only when the rig steps, so each
 * change is followed by a step before it is checked. Baton blows go through real trigger contacts,
 * made by Blows, while TakeDamage is called directly.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.World;

/// <summary>Floating health bars, props that break under the baton, and props the fists damage.</summary>
public sealed class BreakableTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the objects of
    /// another.
    /// </summary>
    private readonly WorldRig _w = new();

    /// <summary>
    /// Builds a character with a bar two levels below it. lowerBefore comes off after the health
    /// manager is added but before the bar exists, so the bar first meets a health that is already
    /// lowered.
    /// </summary>
    private (HealthManager hm, SceneObject bar) Character(int health, int lowerBefore = 0)
    {
        var c = _w.Plain("Thug");
        var hm = (HealthManager)c.AddComponent(new HealthManager { health = health });
        hm.health -= lowerBefore;
        var holder = _w.Scene.CreateObject("HealthBar", c.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var bar = _w.Scene.CreateObject("Bar", holder.Transform);
        bar.AddComponent(new EnemyHealthBarScript { mainCam = _w.F.Gm.player_Cam });
        return (hm, bar);
    }

    /// <summary>
    /// In the second row 200 is lowered to 100 before the bar wakes, so a hit of 50 leaves 50 of
    /// 100 and a scale of 0.5, not 50 of 200.
    /// </summary>
    [Theory]
    // start, lowered before the bar wakes, hit, expected x scale
    [InlineData(200, 0, 50, 0.75f)]
    [InlineData(200, 100, 50, 0.5f)]      // a lowered health counts as full for the bar
    [InlineData(100, 0, 0, 1f)]
    public void The_bar_shrinks_with_health_on_the_next_physics_step(int start, int before, int hit, float scale)
    {
        var (hm, bar) = Character(start, before);
        // This step lets the bar take the current health as its full value, so it has to come
        // before the hit.
        _w.F.Rig.Step();
        hm.health -= hit;
        _w.F.Rig.Step();
        Assert.Equal(scale, bar.Transform.LocalScale.X, 3);
        Assert.Equal(scale, bar.GetComponent<EnemyHealthBarScript>()!.guu.X, 3);
    }

    [Fact]
    public void The_bar_shows_empty_for_one_step_after_death_then_goes()
    {
        var (hm, bar) = Character(100);
        _w.F.Rig.Step();
        hm.health = 0;
        _w.F.Rig.Step();
        Assert.Equal(0f, bar.Transform.LocalScale.X);
        Assert.True(bar.Exists());
        _w.F.Rig.Step();
        Assert.False(bar.Exists());
    }

    /// <summary>
    /// With a health of 0 the share would be 0 divided by 0. The scale still being 1 shows that the
    /// bar went before any such result was written to it.
    /// </summary>
    [Fact]
    public void A_bar_over_a_character_without_health_is_removed_and_never_divides_by_zero()
    {
        var (_, bar) = Character(0);
        _w.F.Rig.Step();
        Assert.False(bar.Exists());
        Assert.Equal(1f, bar.Transform.LocalScale.X);
    }

    /// <summary>
    /// Builds a prop with its intact part showing and its broken part hidden, ready to be swapped.
    /// The radar blip is in neither list, so when it goes dark on breaking, that is PropHealth's
    /// own doing.
    /// </summary>
    private (PropHealth prop, SceneObject intact, SceneObject broken, SceneObject blip) Prop(float strength)
    {
        var p = _w.Volume("Crate");
        p.AddComponent<AudioSource>();
        var intact = _w.Scene.CreateObject("Intact", p.Transform);
        var broken = _w.Scene.CreateObject("Broken", p.Transform);
        broken.SetActive(false);
        var blip = _w.Scene.CreateObject("radarSprite", p.Transform);
        blip.AddComponent<SpriteRenderer>();
        var prop = (PropHealth)p.AddComponent(new PropHealth
        {
            propHealth = strength,
            enabledObjects = new() { broken },
            disabledObjects = new() { intact },
            hitSound = _w.Rt.Audio.Clip("punch"),
        });
        return (prop, intact, broken, blip);
    }

    /// <summary>A weapon object named <paramref name="weaponName"/> with the strike volume two levels below it.</summary>
    private SceneObject Weapon(string weaponName)
    {
        var weapon = _w.Plain(weaponName);
        var head = _w.Scene.CreateObject("Head", weapon.Transform);
        var volume = _w.Scene.CreateObject("StrikeVolume", head.Transform);
        volume.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        volume.AddComponent(new BoxCollider { size = new Vector3(0.1f, 0.1f, 0.6f), isTrigger = true });
        // The weapon waits away from the prop, so the first move in counts as a fresh contact.
        weapon.Transform.Position = WorldRig.Away;
        return weapon;
    }

    /// <summary>
    /// Strikes by moving the weapon in and then out again, since a volume that stayed inside would
    /// not enter a second time. Returns how many sounds started during the moves in.
    /// </summary>
    private int Blows(SceneObject weapon, int count)
    {
        int sounds = 0;
        for (int i = 0; i < count; i++)
        {
            int before = _w.Rt.Audio.StartedCount;
            _w.MoveTo(weapon, new Vector3(0, 1, 0));
            sounds += _w.Rt.Audio.StartedCount - before;
            _w.Leave(weapon);
        }
        return sounds;
    }

    /// <summary>
    /// From 3.0 four blows leave 2.5, 2.0, 1.5 and 1.0, and the fifth finds 1.0 and breaks the
    /// prop. From 1.2 one blow leaves 0.7, so the second breaks it.
    /// </summary>
    [Theory]
    // strength, blows that only knock (with the sound), then the blow that breaks
    [InlineData(3.0f, 4)]
    [InlineData(1.2f, 1)]
    [InlineData(1.0f, 0)]
    [InlineData(0.2f, 0)]
    public void A_prop_takes_half_a_point_per_baton_blow_and_breaks_on_the_blow_that_finds_it_at_one_or_less(float strength, int knocks)
    {
        var (prop, intact, broken, blip) = Prop(strength);
        var baton = Weapon("baton_weapon");
        Assert.Equal(knocks, Blows(baton, knocks));
        Assert.False(prop.isDestroyed);

        // The breaking blow starts no sound that StartedCount sees, unlike the knocks before it.
        Assert.Equal(0, Blows(baton, 1));
        Assert.True(prop.isDestroyed);
        Assert.Equal((true, false, false), (broken.ActiveSelf, intact.ActiveSelf, blip.ActiveSelf));

        float after = prop.propHealth;
        Blows(baton, 2);                                   // later blows do nothing
        Assert.Equal(after, prop.propHealth);
    }

    /// <summary>
    /// The name only has to contain the baton's, as the first row shows with text on both sides.
    /// One counted blow takes 3 down to 2.5.
    /// </summary>
    [Theory]
    [InlineData("my_baton_weapon_02", true)]
    [InlineData("katana", false)]
    public void Only_a_weapon_named_for_the_baton_counts(string weaponName, bool counts)
    {
        var (prop, _, _, _) = Prop(3f);
        Blows(Weapon(weaponName), 1);
        Assert.Equal(counts ? 2.5f : 3f, prop.propHealth);
    }

    /// <summary>
    /// The collider sits on the weapon's top object, so there is no grandparent whose name could be
    /// checked. A strength of 1 would break on the first counted blow, which makes a prop still
    /// whole proof that this one did not count.
    /// </summary>
    [Fact]
    public void A_volume_without_a_grandparent_does_nothing()
    {
        var (prop, _, _, _) = Prop(1f);
        var loose = _w.Plain("baton_weapon");
        loose.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        loose.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.2f, 0.2f), isTrigger = true });
        loose.Transform.Position = WorldRig.Away;
        Blows(loose, 1);
        Assert.False(prop.isDestroyed);
    }

    /// <summary>
    /// The two lists describe the undamaged state: intact is in enableObjects and damaged in
    /// disableObjects, and the first hit reverses both. The bar is added before the damageable and
    /// never assigned to it, so healthSlider has to be found by the component itself.
    /// </summary>
    private (StandaloneDamageable d, SceneObject intact, SceneObject damaged) Damageable(bool withBar)
    {
        var o = _w.Plain("Barrier");
        var intact = _w.Scene.CreateObject("Intact", o.Transform);
        var damaged = _w.Scene.CreateObject("Damaged", o.Transform);
        damaged.SetActive(false);
        if (withBar) _w.Scene.CreateObject("Bar", o.Transform).AddComponent(new WorldHealthBar { maxValue = 30, value = 30 });
        var d = (StandaloneDamageable)o.AddComponent(new StandaloneDamageable
        {
            maxHealth = 30,
            enableObjects = new[] { intact },
            disableObjects = new[] { damaged },
        });
        _w.F.Rig.Step();
        return (d, intact, damaged);
    }

    /// <summary>
    /// Three hits of 20 take 30 down to -30. The bar stops at 0, and isDead stays false.
    /// </summary>
    [Fact]
    public void The_first_hit_shows_the_damaged_version_and_health_may_go_below_zero_without_dying()
    {
        var (d, intact, damaged) = Damageable(withBar: true);
        var attacker = _w.Plain("Fists");
        for (int i = 0; i < 3; i++) d.TakeDamage(new Damage(20, attacker, new Vector3(0.5f, 1.2f, 0), attackName: "Punch"));

        Assert.Equal((false, true), (intact.ActiveSelf, damaged.ActiveSelf));
        Assert.Equal(-30f, d.currentHealth);
        Assert.False(d.isDead);
        Assert.Equal(0f, d.healthSlider!.value);
    }

    /// <summary>
    /// The null sender and the missing bar must not stop the hit from doing its work: 30 less 5
    /// leaves 25.
    /// </summary>
    [Fact]
    public void A_hit_without_a_sender_or_bar_still_swaps_and_lowers_health()
    {
        var (d, intact, damaged) = Damageable(withBar: false);
        d.TakeDamage(new Damage(5, null, new Vector3(0, 1, 1)));
        Assert.Null(d.healthSlider);
        Assert.Equal((false, true, 25f), (intact.ActiveSelf, damaged.ActiveSelf, d.currentHealth));
    }
}
