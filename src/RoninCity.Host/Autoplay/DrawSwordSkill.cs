using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Host.Autoplay;

/// <summary>The sword is the bot's tool on foot: whatever else is in hand, it stands still and draws the sword first.</summary>
public sealed class DrawSwordSkill : IBotSkill
{
    public bool Act(BotFrame f)
    {
        if (f.Fighter == null || f.Fighter.weaponState == PlayerScript.WeaponState.Melee) return false;
        f.StandStill();
        if (f.Now >= f.NextClick && UISystem.Of(f.Runtime).Click("WeaponSwitchButton"))
        {
            f.NextClick = f.Now + BotFrame.ClickInterval;
            f.SetActivity("drawing the sword", null);
        }
        return true;
    }
}
