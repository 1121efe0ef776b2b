using System.Globalization;
using RoninCity.Engine;

namespace RoninCity.Game.Player;

// The gun's rounds: a level may hand out only so many, so the gun is the answer to a man out of reach rather than
// to everyone (the HUD's FIRE button carries the count).
public sealed partial class PlayerWeaponScript
{
    /// <summary>Rounds the gun holds; below 0 there is no limit (and no count on the HUD).</summary>
    public int roundsLeft = -1;
    /// <summary>The fire button's label: while rounds are limited it carries the count ("FIRE 8"). Optional.</summary>
    [OptionalInContent] public Text? roundsLabel;

    private int _shownRounds = int.MinValue;
    private string? _roundsLabelBase;
    private double _lastDryFire = double.NegativeInfinity;

    // The fire loop keeps calling with the trigger held: one notice a second is enough.
    private void RefuseShot()
    {
        if (Time.Time - _lastDryFire < 1.0) return;
        _lastDryFire = Time.Time;
        Refuse("Gun: ", "NO ROUNDS LEFT");
    }

    private void ShowRoundCount()
    {
        if (roundsLabel == null || _shownRounds == roundsLeft) return;
        _roundsLabelBase ??= roundsLabel.text;
        _shownRounds = roundsLeft;
        roundsLabel.text = roundsLeft >= 0 ? _roundsLabelBase + " " + roundsLeft.ToString(CultureInfo.InvariantCulture) : _roundsLabelBase;
    }
}
