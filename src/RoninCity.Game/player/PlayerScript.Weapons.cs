using RoninCity.Engine;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    /// <summary>
    /// The sword key: from the fists it draws the sword, from the sword it sheathes it. With the gun drawn it holsters
    /// the gun and takes the sword, rather than leaving a drawn gun hidden in the hand.
    /// </summary>
    public void SelectNextWeapon()
    {
        if (isGunEquipped)
        {
            HolsterGun();
            weaponState = WeaponState.Melee;
        }
        else weaponState = weaponState == WeaponState.Melee ? WeaponState.None : weaponState + 1;
        ShowWeapon();
    }

    /// <summary>Draws or holsters the gun. Drawn, only the gun's controls show and the sword is sheathed.</summary>
    public void Equip_Unequip_Gun()
    {
        if (isGunEquipped) HolsterGun();
        else isGunEquipped = true;
        ShowWeapon();
    }

    private void HolsterGun()
    {
        if (isFiring) StopFiring();
        isGunEquipped = false;
    }

    /// <summary>
    /// Buttons and models from the weapon in hand: the gun while drawn, else the sword in the sword state, else the
    /// fists. Only weapon states this layer knows switch anything.
    /// </summary>
    private void ShowWeapon()
    {
        bool gun = isGunEquipped;
        if (!gun && weaponState is not (WeaponState.Melee or WeaponState.None)) return;
        bool sword = !gun && weaponState == WeaponState.Melee;
        SpecialAttack_Button.SetActive(!gun);
        Attack_Button.SetActive(!gun && !sword);
        CrouchButton.SetActive(!gun);
        MeleeButton1.SetActive(sword);
        MeleeButton2.SetActive(sword);
        MeleeButton3.SetActive(sword);
        MeleeWeaponMesh.SetActive(sword);
        FireButton.SetActive(gun);
        GunMesh.SetActive(gun);
        if (ThrowButton.Exists()) ThrowButton!.SetActive(!gun);
        SyncAimPose();
    }

    // The arm held out follows the gun itself, whichever way it was drawn or put away: the graph's own equip calls
    // act only in their layer state, so a quick switch could leave the gun arm raised with the sword in it.
    private void SyncAimPose()
    {
        if (animator == null || animator.GetParameterIndex("Aim") < 0) return;
        if (animator.GetBool("Aim") != isGunEquipped) animator.SetBool("Aim", isGunEquipped);
    }
}
