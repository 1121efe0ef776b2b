using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Remembers the last blow a character took (its kind and the direction it travelled) for whoever reacts to it: the
/// damage code's sound and blood, the death fall. It also turns the blow into the graph's "HitSide" parameter
/// (0 from the front, 1 from behind, 2 from the left, 3 from the right) where the graph has one.
/// </summary>
public sealed class HitReaction : Component
{
    public HitKind lastKind;
    /// <summary>Horizontal direction the last blow travelled, unit length (zero before any blow).</summary>
    public Vector3 lastDirection;

    private bool _pending;

    /// <summary>A blow of <paramref name="kind"/> travelling along <paramref name="direction"/> is landing now.</summary>
    public void Receive(HitKind kind, Vector3 direction)
    {
        lastKind = kind;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        lastDirection = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Transform.Forward;
        _pending = true;
        var anim = GetComponent<Animator>();
        if (anim != null && anim.GetParameterIndex("HitSide") >= 0) anim.SetFloat("HitSide", SideOf(lastDirection));
    }

    /// <summary>Takes the blow that is landing, once: false when none was announced since the last call.</summary>
    public bool TakePending(out HitKind kind, out Vector3 direction)
    {
        kind = lastKind;
        direction = lastDirection;
        bool had = _pending;
        _pending = false;
        return had;
    }

    /// <summary>
    /// Which side of this character a blow travelling along <paramref name="direction"/> comes from: 0 the front
    /// (it pushes backwards), 1 behind, 2 the left, 3 the right.
    /// </summary>
    public int SideOf(Vector3 direction)
    {
        var local = Vector3.Transform(direction, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) >= MathF.Abs(local.X)) return local.Z <= 0f ? 0 : 1;
        return local.X > 0f ? 2 : 3;
    }
}
