using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> deformed by the bones below this object, each frame as the bones stand.
/// <see cref="Flash"/> brightens the whole body for a moment (a landed blow); the renderer reads it.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    public SkinnedMesh? sharedMesh;
    /// <summary>The same body with less detail, on the same bones, drawn beyond <see cref="farDistance"/> (optional).</summary>
    public SkinnedMesh? farMesh;
    /// <summary>Metres from the main camera beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farDistance = 12f;
    /// <summary>The bone transforms, in the order of the mesh's bone names (see <see cref="BindBones"/>).</summary>
    public Transform?[] bones = Array.Empty<Transform?>();
    public bool castShadows = true;
    /// <summary>Seconds of game time a flash takes to fade.</summary>
    public float flashTime = 0.14f;
    private double _flashStart = double.NegativeInfinity;

    /// <summary>Finds the mesh's bones by name below this object.</summary>
    public void BindBones()
    {
        if (sharedMesh == null) return;
        var names = sharedMesh.BoneNames;
        bones = new Transform?[names.Length];
        for (int i = 0; i < names.Length; i++) bones[i] = Transform.FindDeep(names[i]);
    }

    /// <summary>Starts a flash at full strength; it holds while game time is held (a hit-stop).</summary>
    public void Flash() => _flashStart = Time.Time;

    /// <summary>Strength of the flash at game time <paramref name="now"/>: 1 as it starts, 0 once faded.</summary>
    public float FlashAt(double now)
    {
        double t = (now - _flashStart) / Math.Max(flashTime, 1e-3f);
        return t < 0 || t >= 1 ? 0f : (float)(1 - t);
    }

    /// <summary>
    /// Fills <paramref name="skin"/> with each bone's skinning matrix in this object's space (inverse bind times the
    /// bone's current pose). A missing bone keeps its bind pose.
    /// </summary>
    public void SkinMatrices(Span<Matrix4x4> skin)
    {
        var mesh = sharedMesh!;
        Matrix4x4.Invert(Transform.LocalToWorld, out var rootInverse);
        for (int i = 0; i < skin.Length; i++)
        {
            var b = i < bones.Length ? bones[i] : null;
            skin[i] = b == null ? Matrix4x4.Identity : mesh.InverseBind[i] * b.LocalToWorld * rootInverse;
        }
    }
}
