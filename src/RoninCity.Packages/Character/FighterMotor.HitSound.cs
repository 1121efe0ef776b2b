using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public partial class FighterMotor
{
    /// <summary>
    /// "PlayHitSound": a prop or dummy the fists or feet just landed on asks the attacker for the sound of the blow,
    /// the punch or the kick of the attack that hit.
    /// </summary>
    public void PlayHitSound() =>
        CombatFeedback.PlayHitSound(SceneObject, _attackName == "Kick" ? HitKind.Kick : HitKind.Punch);
}
