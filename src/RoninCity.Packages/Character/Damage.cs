using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// What one melee hit of the character controller carries to the object it hits (handed to
/// <see cref="Combatant.TakeDamage"/>). Field names are the ones the game's damageable objects read.
/// </summary>
[Copied]
public sealed class Damage
{
    public int value;
    public bool ignoreDefense;
    public bool activeRagdoll;
    /// <summary>The attacking scene object.</summary>
    public SceneObject? sender;
    public Vector3 hitPosition;
    public int recoil_id;
    public string attackName = "";

    public Damage() { }

    public Damage(int value, SceneObject? sender = null, Vector3 hitPosition = default, int recoil_id = 0, string attackName = "")
    {
        this.value = value;
        this.sender = sender;
        this.hitPosition = hitPosition;
        this.recoil_id = recoil_id;
        this.attackName = attackName;
    }

    public override string ToString() => $"Damage {value} '{attackName}' from {sender?.Name ?? "nobody"}";
}

/// <summary>Where and how a hit landed, for the hit-effect component ("TriggerHitParticle").</summary>
[Copied]
public sealed class HitEffectInfo
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public string attackName = "";

    public HitEffectInfo() { }

    public HitEffectInfo(Vector3 position, Quaternion rotation, string attackName)
    {
        this.position = position;
        this.rotation = rotation;
        this.attackName = attackName;
    }
}
