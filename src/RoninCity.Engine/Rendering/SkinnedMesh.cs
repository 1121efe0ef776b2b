using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// A mesh bound to a rig: positions and normals in the character root's space at the bind pose, a colour per vertex
/// (packed r, g, b, a bytes; alpha 1), and up to four bones per vertex with weights that sum to one. Built once per
/// look and shared by every character that wears it; never changed after <see cref="SkinnedMeshRenderer"/> gets it.
/// </summary>
public sealed class SkinnedMesh
{
    public const int Influences = 4;

    /// <summary>Bone object names, in the order the bone indices count them.</summary>
    public required string[] BoneNames { get; init; }
    /// <summary>Per bone: the root-space bind matrix inverted (root space to the bone's own space).</summary>
    public required Matrix4x4[] InverseBind { get; init; }
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required uint[] Colors { get; init; }
    /// <summary>Four bone indices per vertex (unused slots point at bone 0 with weight 0).</summary>
    public required byte[] BoneIndices { get; init; }
    /// <summary>Four weights per vertex, summing to one.</summary>
    public required float[] Weights { get; init; }
    public required ushort[] Indices { get; init; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bind-pose bounds in root space.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Skins every vertex with <paramref name="skin"/> (per bone: inverse bind times the bone's current root-space
    /// matrix) into <paramref name="positions"/> and <paramref name="normals"/> (3 floats per vertex). Allocates nothing.
    /// </summary>
    public void Skin(ReadOnlySpan<Matrix4x4> skin, Span<float> positions, Span<float> normals)
    {
        var pos = Positions;
        var nor = Normals;
        var idx = BoneIndices;
        var w = Weights;
        for (int v = 0; v < pos.Length; v++)
        {
            int k = v * Influences;
            var p = pos[v];
            var n = nor[v];
            var m = skin[idx[k]];
            float w0 = w[k];
            Vector3 sp = Vector3.Transform(p, m) * w0;
            Vector3 sn = Vector3.TransformNormal(n, m) * w0;
            for (int j = 1; j < Influences; j++)
            {
                float wj = w[k + j];
                if (wj <= 0f) break;
                m = skin[idx[k + j]];
                sp += Vector3.Transform(p, m) * wj;
                sn += Vector3.TransformNormal(n, m) * wj;
            }
            int o = v * 3;
            positions[o] = sp.X; positions[o + 1] = sp.Y; positions[o + 2] = sp.Z;
            normals[o] = sn.X; normals[o + 1] = sn.Y; normals[o + 2] = sn.Z;
        }
    }

    /// <summary>As <see cref="Skin"/>, positions only (the same figures), for code that only asks where the skin is.</summary>
    public void SkinPositions(ReadOnlySpan<Matrix4x4> skin, Span<float> positions)
    {
        var pos = Positions;
        var idx = BoneIndices;
        var w = Weights;
        for (int v = 0; v < pos.Length; v++)
        {
            int k = v * Influences;
            var p = pos[v];
            var m = skin[idx[k]];
            Vector3 sp = Vector3.Transform(p, m) * w[k];
            for (int j = 1; j < Influences; j++)
            {
                float wj = w[k + j];
                if (wj <= 0f) break;
                m = skin[idx[k + j]];
                sp += Vector3.Transform(p, m) * wj;
            }
            int o = v * 3;
            positions[o] = sp.X; positions[o + 1] = sp.Y; positions[o + 2] = sp.Z;
        }
    }
}
