/*
 * Calls the weapon methods on the fighter's script and compares everything visible as one string
 * of short names built by Shown. The weapon state and the drawn gun are separate pieces of state:
 * SelectNextWeapon changes the first, Equip_Unequip_Gun the second, and each shows or hides its
 * own share of the buttons and models. The last test sends the gun button's three messages and
 * follows the animator's second layer instead.
 */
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

    /// <summary>
    /// Drawing hides special, attack and crouch, and holstering shows all three. From Melee, two
    /// presses therefore do not restore the start: "attack" is now visible as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true, "fire m1 m2 m3 sword gun")]
    [InlineData(false, 2, false, "special attack crouch m1 m2 m3 sword")]
    [InlineData(true, 1, true, "fire gun")]
    [InlineData(true, 2, false, "special attack crouch")]
    public void Equip_Unequip_Gun_flips_the_gun_and_leaves_the_sword_alone(bool startUnarmed, int presses, bool drawn, string shown)
    {
        // One press from None leads to Melee, which brings the sword and its three buttons.
        if (!startUnarmed) _rig.Ps.SelectNextWeapon();
        var state = _rig.Ps.weaponState;
        for (int i = 0; i < presses; i++) _rig.Ps.Equip_Unequip_Gun();
        Assert.Equal(drawn, _rig.Ps.isGunEquipped);
        Assert.Equal(state, _rig.Ps.weaponState);
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void Switching_weapon_state_with_the_gun_drawn_hides_the_gun_but_it_counts_as_drawn()
    {
        _rig.Ps.Equip_Unequip_Gun();
        // This hides the gun and the fire button but leaves isGunEquipped set, so the next
        // Equip_Unequip_Gun holsters instead of drawing.
        _rig.Ps.SelectNextWeapon();
        Assert.True(_rig.Ps.isGunEquipped);
        Assert.Equal("special crouch m1 m2 m3 sword", Shown());
        _rig.Ps.Equip_Unequip_Gun();                     // holstering shows the unarmed buttons beside the sword's
        Assert.False(_rig.Ps.isGunEquipped);
        Assert.Equal("special attack crouch m1 m2 m3 sword", Shown());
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
