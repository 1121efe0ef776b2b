/*
 * Runs gunfights in the yard and checks what a shot does to health, the HUD bar, the muzzle flash,
 * the clip played and the level state. Put places the fighter, frames of 1/60 s pass, and the
 * results are read from the gunman's weapon manager and the fighter's controller. Two tests record
 * health drops through Watch; the others step time themselves and call Fire directly where the aim
 * must not decide. xUnit creates a new instance for each test, so health and burst counts start
 * fresh, and Dispose closes the yard.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Sight;

/// <summary>The yard's gunman: he notices, turns, aims along his pistol and his bursts wound the fighter; walls stop him.</summary>
public sealed class GunfireTests : IDisposable
{
    private readonly SightYard _y = new();

    public void Dispose() => _y.Dispose();

    private WeaponManagerScript Wms => _y.Gunman.GetComponent<WeaponManagerScript>()!;
    private SceneObject Flash => Wms.CurrentGun!.muzzleFlash!;

    /// <summary>
    /// Fill is read in the same frame as HealthAfter, so a HUD bar that lags behind the health by a
    /// frame would fail the comparison.
    /// </summary>
    private readonly record struct Shot(double Time, float HealthBefore, float HealthAfter, float Fill);

    // Runs and notes every frame in which the fighter's health fell, and how long the flash stayed lit.
    private List<Shot> Watch(float seconds, out int flashFrames)
    {
        var shots = new List<Shot>();
        flashFrames = 0;
        var hud = _y.Controller.hud!;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            // Health is read on both sides of a single frame. Two hits in one frame would become
            // one Shot with double the damage and fail the per-shot check.
            float before = _y.Controller.currentHealth;
            _y.Rt.Frame(1f / 60f);
            float after = _y.Controller.currentHealth;
            if (after < before) shots.Add(new Shot(_y.Rt.Time.Time, before, after, hud.healthFill!.fillAmount));
            if (Flash.ActiveSelf) flashFrames++;
        }
        return shots;
    }

    [Fact]
    public void Seen_in_the_open_the_gunman_turns_and_his_burst_wounds_the_fighter_through_his_controller_and_the_HUD()
    {
        var gunman = _y.Gunman;
        _y.Put(SightYard.InTheOpen);
        var shots = Watch(6f, out int flashFrames);

        Assert.True(gunman.playerDetected);
        Assert.True(gunman.GetComponent<Animator>()!.GetBool("Aim"));
        // The with expression binds before the minus, so only the gunman's height is zeroed;
        // InTheOpen has Y 0 already, which leaves a flat direction. A dot product above 0.99
        // allows about 8 degrees of error.
        var toFighter = Vector3.Normalize(SightYard.InTheOpen - gunman.Transform.Position with { Y = 0 });
        Assert.True(Vector3.Dot(gunman.Transform.Forward, toFighter) > 0.99f, "he has turned on the fighter");
        Assert.True(Wms.lookingAtEnemy);
        Assert.Same(_y.Fighter, Wms.lastTarget);

        Assert.True(shots.Count >= 2, $"a burst lands ({shots.Count} hits)");
        int damage = Wms.CurrentGun!.damage;
        foreach (var s in shots)
        {
            Assert.Equal(s.HealthBefore - damage, s.HealthAfter, 3);
            Assert.Equal(s.HealthAfter / 100f, s.Fill, 3);
        }
        Assert.True(_y.Controller.hud!.damageImage!.Enabled);
        Assert.Equal("gunshot", Wms.CurrentGun.GetComponent<AudioSource>()!.LastPlayedClip);
        // Each flash puts itself out after a moment.
        Assert.InRange(flashFrames, shots.Count, shots.Count * 8);
        Assert.False(Flash.ActiveSelf);
    }

    [Fact]
    public void A_wall_between_stops_the_aim_and_the_burst_comes_once_the_fighter_steps_out()
    {
        var gunman = _y.Gunman;
        gunman.GetComponent<NavMeshAgent>()!.stoppingDistance = 30f;   // he stands where he is and aims
        _y.Put(SightYard.BehindWall);
        // The wall keeps his vision from noticing the fighter, so detection and target are set by
        // hand to get him aiming.
        gunman.playerDetected = true;
        gunman.GetComponent<AIControl>()!.target = _y.Fighter;
        var shots = Watch(3f, out _);
        Assert.Empty(shots);
        Assert.True(gunman.GetComponent<Animator>()!.GetBool("Aim"));
        Assert.False(Wms.lookingAtEnemy);
        // A full count of 3 shows that no bullet has been spent; below 3, after the step out, the
        // burst has begun.
        Assert.Equal(3, gunman.BulletsPerBurst);

        _y.Put(SightYard.InTheOpen);
        shots = Watch(2f, out _);
        Assert.NotEmpty(shots);
        Assert.True(gunman.BulletsPerBurst < 3);
    }

    [Fact]
    public void A_shot_with_nothing_under_the_aim_hurts_nobody_but_still_flashes_and_sounds()
    {
        _y.Put(new Vector3(-20, 0, -20));
        _y.Seconds(0.5f);
        Assert.Null(Wms.lastTarget);
        // The flash is checked before any more frames run, because it goes out by itself.
        Wms.Fire();
        Assert.True(Flash.ActiveSelf);
        Assert.Equal("gunshot", Wms.CurrentGun!.GetComponent<AudioSource>()!.LastPlayedClip);
        _y.Seconds(0.5f);
        Assert.Equal(100f, _y.Controller.currentHealth);
        Assert.False(Flash.ActiveSelf);
    }

    [Fact]
    public void The_fighter_can_be_shot_dead_and_the_level_fails_and_later_shots_still_land()
    {
        _y.Controller.currentHealth = 10f;
        _y.Put(SightYard.InTheOpen);
        double? died = null;
        // Stops in the frame of death, at most 480 frames (8 s) on, so no later shot lowers the
        // health checked below.
        for (int i = 0; i < 8 * 60 && died == null; i++)
        {
            _y.Rt.Frame(1f / 60f);
            if (_y.Controller.isDead) died = _y.Rt.Time.Time;
        }
        Assert.NotNull(died);
        // Shots land whole until health is gone: 10 less as many shots as it takes, no floor.
        int damage = Wms.weapons[Wms.currentWeapon].damage;
        // For example, a damage of 4 needs 3 shots for 10 health and leaves -2.
        Assert.Equal(10f - damage * MathF.Ceiling(10f / damage), _y.Controller.currentHealth);
        Assert.Equal("playing", _y.LevelState());
        _y.Seconds(2.1f);
        Assert.Equal("failed", _y.LevelState());

        // Health has no floor here: a shot at the dead still lowers it.
        Wms.lastTarget = _y.Fighter;
        // Read again here, since more shots may have landed while the level was failing.
        float health = _y.Controller.currentHealth;
        Assert.True(health < 0f);
        Wms.Fire();
        Assert.Equal(health - damage, _y.Controller.currentHealth);
    }
}
