using RoninCity.Engine;
using RoninCity.Game.Player;
using CombatFeedback = RoninCity.Packages.Character.CombatFeedback;
using HitKind = RoninCity.Packages.Character.HitKind;

namespace RoninCity.Game.Enemies;

/// <summary>
/// The trigger volume on an enemy's forearm bone: while the owner's punch window is open it hurts the fighter it
/// touches, once per window.
/// </summary>
public sealed class HitCheck : Behaviour
{
    public EnemyAI? eai;
    public List<string> HitObjectTags = new();
    public int damage;

    private void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject;
        if (!HitObjectTags.Contains(target.Tag)) return;
        // Only the rig's forearm bones punch; a copy of this component elsewhere stays harmless.
        var name = SceneObject.Name;
        if (name != "mixamorig:RightForeArm" && name != "mixamorig:LeftForeArm") return;
        // The dead do not punch: death switches off only one forearm's box, and a thug has two fists.
        if (eai == null || !eai.hitting || eai.isDead) return;
        var fighter = target.GetComponent<FighterController>();
        if (fighter == null || fighter.currentHealth <= 0f || EnemyAI.Helpless(fighter.SceneObject)) return;
        // A short stop and the thud of the fist make a hit taken read as clearly as one dealt.
        CombatFeedback.Landed(this, fighter.SceneObject, fighter.Transform.Position - eai.Transform.Position, HitKind.Punch, heavy: false, hitStop: 0.045f);
        CombatFeedback.PlayHitSound(fighter.SceneObject, HitKind.Punch);
        fighter.CustomDamage(damage);
        eai.hitting = false;
    }
}
