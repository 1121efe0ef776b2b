using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>A character's own dynamic mesh, skinned on the CPU once a frame and re-sent to the GPU.</summary>
    private sealed class SkinnedEntry
    {
        public required SkinnedMesh Source;
        public required GpuMesh Gpu;
        public required float[] Positions, Normals;
        public required Matrix4x4[] Skin;
        public long LastFrame;
    }

    private readonly Dictionary<SkinnedMeshRenderer, SkinnedEntry> _skinned = new();
    private readonly List<SkinnedMeshRenderer> _skinnedStale = new();
    private long _renderFrame;
    private double _renderTime;
    // Ids above the mesh cache's, never reused while a batch may still hold them.
    private int _nextSkinnedId = 1 << 15;

    // A lying body reaches almost its height from its origin: bounds that hold every pose.
    private static readonly Vector3 SkinnedMin = new(-1.9f, -0.3f, -1.9f), SkinnedMax = new(1.9f, 2.1f, 1.9f);

    private unsafe void AddSkinned(SkinnedMeshRenderer smr, int layer, in Matrix4x4 world)
    {
        var src = smr.sharedMesh!;
        if (!_skinned.TryGetValue(smr, out var e) || !ReferenceEquals(e.Source, src))
        {
            if (e != null) ReleaseSkinned(smr, e);
            _skinned[smr] = e = CreateSkinned(src);
        }
        e.LastFrame = _renderFrame;
        smr.SkinMatrices(e.Skin);
        src.Skin(e.Skin, e.Positions, e.Normals);
        var mesh = e.Gpu.Mesh;
        fixed (float* p = e.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p, e.Positions.Length * sizeof(float), 0);
        fixed (float* n = e.Normals) Raylib.UpdateMeshBuffer(mesh, 2, n, e.Normals.Length * sizeof(float), 0);

        // The vertex colours carry the outfit; the instance colour above one brightens them towards white.
        float f = smr.FlashAt(_renderTime);
        float k = 1f + 2.2f * f;
        _items.Add(new MeshItem
        {
            Mesh = e.Gpu,
            Texture = Textures.White.Id,
            Layer = layer,
            Transparent = false,
            CastShadows = smr.castShadows,
            Data = new InstanceData { Model = world, Color = new Vector4(k, k, k, 1f), Params = new Vector4(1, 1, f > 0.5f ? 3 : 2, 0) },
        });
        Stats.Renderers++;
    }

    private unsafe SkinnedEntry CreateSkinned(SkinnedMesh src)
    {
        int n = src.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = src.TriangleCount,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(src.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var p = src.Positions[i];
            var q = src.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
            // No texture scaling axes: the white texture is sampled anywhere.
            mesh.TexCoords2[i * 2] = MeshBuilder.NoScale; mesh.TexCoords2[i * 2 + 1] = MeshBuilder.NoScale;
            ((uint*)mesh.Colors)[i] = src.Colors[i];
        }
        for (int i = 0; i < src.Indices.Length; i++) mesh.Indices[i] = src.Indices[i];
        Raylib.UploadMesh(&mesh, true);
        int id = _nextSkinnedId++;
        if (_nextSkinnedId >= 0xFFFF) _nextSkinnedId = 1 << 15;
        return new SkinnedEntry
        {
            Source = src,
            Gpu = new GpuMesh { Id = id, Mesh = mesh, BoundsMin = SkinnedMin, BoundsMax = SkinnedMax },
            Positions = new float[n * 3],
            Normals = new float[n * 3],
            Skin = new Matrix4x4[src.BoneNames.Length],
        };
    }

    /// <summary>Frees the meshes of characters that were not drawn for a while (removed, switched off).</summary>
    private void PruneSkinned()
    {
        _renderFrame++;
        if (_renderFrame % 120 != 0) return;
        _skinnedStale.Clear();
        foreach (var (smr, e) in _skinned)
            if (_renderFrame - e.LastFrame > 120) _skinnedStale.Add(smr);
        foreach (var smr in _skinnedStale)
        {
            ReleaseSkinned(smr, _skinned[smr]);
            _skinned.Remove(smr);
        }
    }

    private void ReleaseSkinned(SkinnedMeshRenderer smr, SkinnedEntry e)
    {
        // Batches are kept between frames by mesh id: drop the ones of this mesh before the GPU copy goes.
        var dead = new List<long>();
        foreach (var (key, b) in _batches) if (ReferenceEquals(b.Mesh, e.Gpu)) dead.Add(key);
        foreach (var key in dead)
        {
            _order.Remove(_batches[key]);
            _batches.Remove(key);
        }
        Raylib.UnloadMesh(e.Gpu.Mesh);
    }

    private void DisposeSkinned()
    {
        foreach (var e in _skinned.Values) Raylib.UnloadMesh(e.Gpu.Mesh);
        _skinned.Clear();
    }
}
