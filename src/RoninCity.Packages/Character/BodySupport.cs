using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// A box a dead body may lie on but never in: a bench people sit on and walk round, which takes no collider so it
/// neither blocks the navigation mesh nor shoves the sitter. It is not physics: only <see cref="DeathRest"/> reads it.
/// The box is in the object's own space and is taken as standing upright.
/// </summary>
public sealed class BodySupport : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The height of the box's top where <paramref name="point"/> stands over it, if it does.</summary>
    public bool TopAt(Vector3 point, out float top)
    {
        top = 0f;
        Matrix4x4.Invert(Transform.LocalToWorld, out var inv);
        var local = Vector3.Transform(point, inv) - center;
        var half = size * 0.5f;
        if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z) return false;
        top = Vector3.Transform(center + new Vector3(0f, half.Y, 0f), Transform.LocalToWorld).Y;
        return true;
    }
}
