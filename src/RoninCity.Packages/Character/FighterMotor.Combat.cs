using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public partial class FighterMotor
{
    /// <summary>Damage of one punch or kick.</summary>
    public int meleeDamage = 10;
    /// <summary>Reach of the fist or foot while its hit window is open.</summary>
    public float meleeHitRadius = 0.2f;
    /// <summary>Layers the fists and feet can hit.</summary>
    public int meleeHitLayers = Physics.DefaultRaycastLayers;

    private readonly List<Collider> _overlaps = new();
    private readonly List<SceneObject> _hitThisWindow = new();
    private Transform? _strikingBone;
    private string _attackName = "";
    private int _attackCount;

    /// <summary>The attack button: a punch, a punch, then a kick, while the fighter is free to act.</summary>
    public void MeleeAttack()
    {
        if (isDead || isJumping || animator == null || timeScale <= 0f) return;
        if (baseLayerState is not ("Free Movement" or "Free Crouch")) return;
        int id = _attackCount++ % 3 == 2 ? 1 : 0;
        animator.SetInteger("AttackID", id);
        animator.SetTrigger("MeleeAttack");
    }

    /// <summary>Animation event: the fist or foot on <paramref name="bone"/> starts to strike.</summary>
    public void OpenMeleeHit(string bone)
    {
        _strikingBone = Transform.FindDeep(bone) ?? Transform;
        _attackName = bone.Contains("Foot", StringComparison.Ordinal) || bone.Contains("Leg", StringComparison.Ordinal) ? "Kick" : "Punch";
        _hitThisWindow.Clear();
    }

    /// <summary>Animation event: the strike is over.</summary>
    public void CloseMeleeHit() => _strikingBone = null;

    /// <summary>Whether a fist or foot is striking now.</summary>
    public bool meleeWindowOpen => _strikingBone != null;

    private void OnDisable() => _strikingBone = null;

    /// <summary>Runs after the pose of this frame, so the strike is tested where the limb really is.</summary>
    private void DetectMeleeHits()
    {
        if (_strikingBone == null || isDead) return;
        var at = _strikingBone.Position;
        _overlaps.Clear();
        Physics.OverlapSphere(at, meleeHitRadius, _overlaps, meleeHitLayers);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var c = _overlaps[i];
            var target = c.attachedRigidbody != null ? c.attachedRigidbody.SceneObject : c.SceneObject;
            var damageable = target.GetComponentInParent<Combatant>();
            var victim = damageable != null ? damageable.SceneObject : target;
            if (victim.Transform.IsChildOf(Transform) || _hitThisWindow.Contains(victim)) continue;
            _hitThisWindow.Add(victim);
            var damage = new Damage(meleeDamage, SceneObject, at, animator?.GetInteger("AttackID") ?? 0, _attackName);
            if (damageable != null) damageable.TakeDamage(damage);
            else victim.SendMessage("TakeDamage", damage);
        }
    }

    /// <summary>A melee hit from another character of the family: health, the hit reaction and the HUD.</summary>
    public override void TakeDamage(Damage damage)
    {
        if (isDead || damage == null) return;
        float before = currentHealth;
        base.TakeDamage(damage);
        var p = new Vector3(Transform.Position.X, damage.hitPosition.Y, Transform.Position.Z);
        var from = p - damage.hitPosition;
        SendMessage("TriggerHitParticle", new HitEffectInfo(p, from.LengthSquared() > 1e-6f ? MathX.LookRotation(from) : Transform.Rotation, damage.attackName));
        if (hud != null)
        {
            hud.Hit(before - currentHealth, currentHealth, maxHealth);
            if (hud.healthFill != null) hud.healthFill.fillAmount = MathX.Clamp01(currentHealth / maxHealth);
        }
        if (animator != null && currentHealth > 0f)
        {
            animator.SetInteger("Recoil_ID", damage.recoil_id);
            animator.SetTrigger("HitReaction");
        }
        if (currentHealth <= 0f) Die();
    }
}
