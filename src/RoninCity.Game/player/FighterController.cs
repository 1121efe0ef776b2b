namespace RoninCity.Game.Player;

/// <summary>
/// The character package's fighter controller with the operations the game adds to it. Each concern lives in its
/// own partial file (FighterController.Damage.cs, ...), so the pieces of the combat layer can grow side by side.
/// </summary>
public partial class FighterController : Packages.Character.FighterMotor
{
}
