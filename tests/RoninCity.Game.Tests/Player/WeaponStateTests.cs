using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>SelectNextWeapon and Equip_Unequip_Gun: the state they switch and the buttons and models they show or hide.</summary>
public sealed class WeaponStateTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    /// <summary>
    /// The names come out in the order of this table, so an expected string must list them in the
    /// same order; one button too many or too few makes it differ.
    /// </summary>
    private string Shown()
    {
        var p = _rig.Ps;
        var parts = new (string, SceneObject)[]
        {
            ("special", p.SpecialAttack_Button), ("attack", p.Attack_Button), ("crouch", p.CrouchButton), ("fire", p.FireButton),
            ("m1", p.MeleeButton1), ("m2", p.MeleeButton2), ("m3", p.MeleeButton3), ("sword", p.MeleeWeaponMesh), ("gun", p.GunMesh),
        };
        return string.Join(" ", parts.Where(x => x.Item2.ActiveSelf).Select(x => x.Item1));
    }

    [Theory]
    [InlineData(1, PlayerScript.WeaponState.Melee, "special crouch m1 m2 m3 sword")]
    [InlineData(2, PlayerScript.WeaponState.None, "special attack crouch")]
    [InlineData(3, PlayerScript.WeaponState.Melee, "special crouch m1 m2 m3 sword")]
    public void SelectNextWeapon_alternates_None_and_Melee_and_switches_the_buttons_and_the_sword(int presses, PlayerScript.WeaponState state, string shown)
    {
        Assert.Equal(PlayerScript.WeaponState.None, _rig.Ps.weaponState);
        Assert.Equal("special attack crouch", Shown());   // as the level data opens it
        for (int i = 0; i < presses; i++) _rig.Ps.SelectNextWeapon();
        Assert.Equal(state, _rig.Ps.weaponState);
        Assert.Equal(shown, Shown());
    }

    [Theory]
    [InlineData(false, 1, true, "fire gun")]
    [InlineData(false, 2, false, "special crouch m1 m2 m3 sword")]
    [InlineData(true, 1, true, "fire gun")]
    [InlineData(true, 2, false, "special attack crouch")]
    public void Drawing_the_gun_shows_only_its_controls_and_holstering_brings_back_the_weapon_before_it(bool startUnarmed, int presses, bool drawn, string shown)
    {
        if (!startUnarmed) _rig.Ps.SelectNextWeapon();
        var state = _rig.Ps.weaponState;
        for (int i = 0; i < presses; i++) _rig.Ps.Equip_Unequip_Gun();
        Assert.Equal(drawn, _rig.Ps.isGunEquipped);
        Assert.Equal(state, _rig.Ps.weaponState);
        Assert.Equal(shown, Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sword_key_from_the_gun_holsters_it_and_takes_the_sword(bool swordBefore)
    {
        if (swordBefore) _rig.Ps.SelectNextWeapon();
        _rig.Ps.Equip_Unequip_Gun();
        _rig.Ps.SelectNextWeapon();
        Assert.False(_rig.Ps.isGunEquipped);
        Assert.Equal(PlayerScript.WeaponState.Melee, _rig.Ps.weaponState);
        Assert.Equal("special crouch m1 m2 m3 sword", Shown());
    }

    /// <summary>
    /// Every switch order a player tries: what is shown, the arm's pose layer and whether the gun arm is raised all
    /// follow the weapon in hand, also after the pose layer has had time to settle.
    /// </summary>
    [Fact]
    public void Poses_follow_the_weapon_in_hand_through_sword_gun_Q_Q_gun_sword()
    {
        // Each press, and what the fighter holds after it: "sword", "gun" or "fists".
        var presses = new (string press, string holds)[]
        {
            ("Q", "sword"), ("G", "gun"), ("Q", "sword"), ("Q", "fists"), ("G", "gun"), ("Q", "sword"), ("G", "gun"), ("G", "sword"),
        };
        foreach (var (press, holds) in presses)
        {
            if (press == "Q") _rig.Fighter.SendMessage("SelectNextWeapon");
            else
            {
                // As the level's gun button does.
                _rig.Fighter.SendMessage("Equip_Unequip_Gun");
                _rig.Fighter.SendMessage("SetEquipGun");
                _rig.Fighter.SendMessage("SetUnEqiupGun");
            }
            // A quick player: the next key comes before the arm has finished moving.
            _rig.Seconds(0.1f);
            string at = $"after {press} (holding {holds})";
            Assert.True(_rig.Ps.MeleeWeaponMesh.ActiveSelf == (holds == "sword"), "sword shown " + at);
            Assert.True(_rig.Ps.GunMesh.ActiveSelf == (holds == "gun"), "gun shown " + at);
            Assert.True(_rig.Anim.GetBool("Aim") == (holds == "gun"), "gun arm raised " + at);
        }
        _rig.Seconds(0.6f);
        Assert.Equal("Null", _rig.Anim.GetCurrentStateName(1));
        Assert.Equal("special crouch m1 m2 m3 sword", Shown());
    }

    [Fact]
    public void Holstering_while_firing_ends_the_firing_pose()
    {
        _rig.Ps.Equip_Unequip_Gun();
        _rig.Seconds(0.3f);
        _rig.Ps.Firing();
        _rig.Seconds(0.3f);
        Assert.Equal("Fire", _rig.Anim.GetCurrentStateName(0));
        _rig.Ps.SelectNextWeapon();
        _rig.Seconds(0.6f);
        Assert.False(_rig.Ps.isFiring);
        Assert.Equal("Free Movement", _rig.Anim.GetCurrentStateName(0));
    }

    [Fact]
    public void The_gun_button_draws_and_holsters_through_the_full_body_layer()
    {
        // The level's gun button calls all three; the controller's two act only in their own layer state.
        void Press()
        {
            // The methods are found by their names as text, so renaming one means changing the
            // string here too.
            _rig.Fighter.SendMessage("Equip_Unequip_Gun");
            _rig.Fighter.SendMessage("SetEquipGun");
            _rig.Fighter.SendMessage("SetUnEqiupGun");
        }
        Press();
        // The wait lets layer 1 settle in Aim_T; the second press must find it there, since the
        // controller's messages depend on the layer's state.
        _rig.Seconds(0.5f);
        Assert.True(_rig.Anim.GetBool("Aim"));
        Assert.Equal("Aim_T", _rig.Anim.GetCurrentStateName(1));
        Press();
        _rig.Seconds(0.5f);
        Assert.False(_rig.Anim.GetBool("Aim"));
        Assert.Equal("Null", _rig.Anim.GetCurrentStateName(1));
    }
}
