using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Player;

/// <summary>
/// A strike volume on the fighter (a hand, a foot or the sword). Only the sword's volume lands strikes, and only
/// while the sword's hitting window is open, at the moment a target enters it.
/// </summary>
public sealed class PlayerAttackCheck : Behaviour
{
    public enum HittingObject
    {
        rightHand = 0,
        leftHand = 1,
        rightFoot = 2,
        leftFoot = 3,
        specialMelee = 4,
    }

    public HittingObject hittingObject;
    public PlayerScript ps = null!;
    public List<string> targetTags = new();
    public int damage = 50;
    public bool showBlood = true;
    public bool activateRagdoll = false;

    private void OnTriggerEnter(Collider other)
    {
        if (targetTags.Contains(other.SceneObject.Tag) && hittingObject == HittingObject.specialMelee && ps.meleeHitting)
            ApplyDamage(other);
    }

    /// <summary>
    /// Lands one strike on the collider's object, if its hit lock allows. The lock (0.4 s) keeps a blade that crosses
    /// a body several times in one swing to one hit.
    /// </summary>
    public void ApplyDamage(Collider other)
    {
        var enemy = other.SceneObject.GetComponent<EnemyAI>();
        if (enemy != null)
        {
            if (!enemy.canBeHit) return;
            enemy.SetCanBeHit();
            Feedback(enemy.SceneObject);
            enemy.GetHit(damage, showBlood);
            return;
        }
        var npc = other.SceneObject.GetComponent<NPCScript>();
        if (npc == null || !npc.canBeHit) return;
        npc.SetCanBeHit();
        Feedback(npc.SceneObject);
        npc.GetHit(damage, showBlood);
        Log.Info("Player hit");
    }

    private int _blunt = -1;

    private bool Blunt
    {
        get
        {
            if (_blunt < 0) _blunt = Transform.Parent?.Parent?.SceneObject.Name.Contains("baton_weapon", StringComparison.Ordinal) == true ? 1 : 0;
            return _blunt == 1;
        }
    }

    // The blow travels from the fighter through the enemy; the combo's last cut and a killing cut land heavy.
    private void Feedback(SceneObject victim)
    {
        var from = ps != null ? ps.Transform.Position : Transform.Position;
        var hm = victim.GetComponent<Level.HealthManager>();
        bool heavy = (hm != null && hm.health - damage <= 0) ||
                     (ps != null && ps.GetComponent<Animator>()?.GetCurrentStateName(0) == "SwordAttackC");
        // A baton is blunt: it thuds like a kick, it does not ring like a blade.
        var kind = hittingObject == HittingObject.specialMelee ? (Blunt ? HitKind.Kick : HitKind.Sword)
            : hittingObject is HittingObject.rightFoot or HittingObject.leftFoot ? HitKind.Kick : HitKind.Punch;
        CombatFeedback.Landed(this, victim, victim.Transform.Position - from, kind, heavy);
    }
}
