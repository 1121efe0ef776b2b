using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// A character's own dynamic meshes, skinned on the CPU once a frame and re-sent to the GPU. A ring of three: the
    /// frame refills one the rasteriser has finished with, never the one it may still be drawing.
    /// </summary>
    private sealed class SkinnedEntry
    {
        public required SkinnedMesh Source;
        public required GpuMesh[] Ring;
        public int Next;
        public required float[] Positions, Normals;
        public required Matrix4x4[] Skin;
        public long LastFrame;
    }

    // Per character and level of detail (near, far).
    private readonly Dictionary<(SkinnedMeshRenderer, bool), SkinnedEntry> _skinned = new();
    private readonly List<(SkinnedMeshRenderer, bool)> _skinnedStale = new();
    private Vector3 _lodEye;
    private bool _hasLodEye;
    private long _renderFrame;
    private double _renderTime;
    // Ids above the mesh cache's, never reused while a batch may still hold them.
    private int _nextSkinnedId = 1 << 15;

    // A lying body reaches almost its height from its origin: bounds that hold every pose.
    private static readonly Vector3 SkinnedMin = new(-1.9f, -0.3f, -1.9f), SkinnedMax = new(1.9f, 2.1f, 1.9f);

    private unsafe void AddSkinned(SkinnedMeshRenderer smr, int layer, in Matrix4x4 world)
    {
        // Seen from afar (by last frame's main camera), a character draws its plainer body.
        bool far = smr.farMesh != null && _hasLodEye &&
                   Vector3.DistanceSquared(new Vector3(world.M41, world.M42, world.M43), _lodEye) > smr.farDistance * smr.farDistance;
        var src = far ? smr.farMesh! : smr.sharedMesh!;
        var key = (smr, far);
        if (!_skinned.TryGetValue(key, out var e) || !ReferenceEquals(e.Source, src))
        {
            if (e != null) ReleaseSkinned(e);
            _skinned[key] = e = CreateSkinned(src);
        }
        e.LastFrame = _renderFrame;
        smr.SkinMatrices(e.Skin);
        src.Skin(e.Skin, e.Positions, e.Normals);
        var gpu = e.Ring[e.Next];
        e.Next = (e.Next + 1) % e.Ring.Length;
        var mesh = gpu.Mesh;
        fixed (float* p = e.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p, e.Positions.Length * sizeof(float), 0);
        fixed (float* n = e.Normals) Raylib.UpdateMeshBuffer(mesh, 2, n, e.Normals.Length * sizeof(float), 0);

        // The vertex colours carry the outfit; the instance colour above one brightens them towards white.
        float f = smr.FlashAt(_renderTime);
        float k = 1f + 2.2f * f;
        _items.Add(new MeshItem
        {
            Mesh = gpu,
            Texture = Textures.White.Id,
            Layer = layer,
            Transparent = false,
            CastShadows = smr.castShadows,
            Data = new InstanceData { Model = world, Color = new Vector4(k, k, k, 1f), Params = new Vector4(1, 1, f > 0.5f ? 3 : 2, 0) },
        });
        Stats.Renderers++;
    }

    private const int RingSize = 3;

    private SkinnedEntry CreateSkinned(SkinnedMesh src)
    {
        var ring = new GpuMesh[RingSize];
        for (int i = 0; i < ring.Length; i++) ring[i] = UploadSkinned(src);
        int n = src.VertexCount;
        return new SkinnedEntry
        {
            Source = src,
            Ring = ring,
            Positions = new float[n * 3],
            Normals = new float[n * 3],
            Skin = new Matrix4x4[src.BoneNames.Length],
        };
    }

    private unsafe GpuMesh UploadSkinned(SkinnedMesh src)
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
        return new GpuMesh { Id = id, Mesh = mesh, BoundsMin = SkinnedMin, BoundsMax = SkinnedMax };
    }

    /// <summary>Frees the meshes of characters that were not drawn for a while (removed, switched off).</summary>
    private void PruneSkinned()
    {
        _hasLodEye = LastMainCamera != null && LastMainCamera.SceneObject.Exists();
        if (_hasLodEye) _lodEye = LastMainCamera!.Transform.Position;
        _renderFrame++;
        if (_renderFrame % 120 != 0) return;
        _skinnedStale.Clear();
        foreach (var (key, e) in _skinned)
            if (_renderFrame - e.LastFrame > 120) _skinnedStale.Add(key);
        foreach (var key in _skinnedStale)
        {
            ReleaseSkinned(_skinned[key]);
            _skinned.Remove(key);
        }
    }

    private void ReleaseSkinned(SkinnedEntry e)
    {
        // Batches are kept between frames by mesh id: drop the ones of this mesh before the GPU copy goes.
        var dead = new List<long>();
        foreach (var (key, b) in _batches) if (Array.IndexOf(e.Ring, b.Mesh) >= 0) dead.Add(key);
        foreach (var key in dead)
        {
            _order.Remove(_batches[key]);
            _batches.Remove(key);
        }
        foreach (var g in e.Ring) Raylib.UnloadMesh(g.Mesh);
    }

    private void DisposeSkinned()
    {
        foreach (var e in _skinned.Values)
            foreach (var g in e.Ring) Raylib.UnloadMesh(g.Mesh);
        _skinned.Clear();
    }
}
