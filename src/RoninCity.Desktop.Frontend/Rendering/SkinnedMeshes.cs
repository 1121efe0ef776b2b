using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Characters' own dynamic meshes, skinned on the CPU once a frame and re-sent to the GPU. Each keeps a ring of
/// three: the frame refills one the rasteriser has finished with, never the one it may still be drawing.
/// </summary>
internal sealed class SkinnedMeshes : IDisposable
{
    private sealed class Entry
    {
        public required SkinnedMesh Source;
        public required GpuMesh[] Ring;
        public int Next;
        public required float[] Positions, Normals;
        public required Matrix4x4[] Skin;
        public long LastFrame;
    }

    private const int RingSize = 3;
    // A lying body reaches almost its height from its origin: bounds that hold every pose.
    private static readonly Vector3 SkinnedMin = new(-1.9f, -0.3f, -1.9f), SkinnedMax = new(1.9f, 2.1f, 1.9f);

    private readonly BatchSet _batches;
    private readonly uint _white;
    // Per character and level of detail (near, far).
    private readonly Dictionary<(SkinnedMeshRenderer, bool), Entry> _entries = new();
    private readonly List<(SkinnedMeshRenderer, bool)> _stale = new();
    private Vector3 _lodEye;
    private bool _hasLodEye;
    private long _frame;
    // Ids above the mesh cache's, never reused while a batch may still hold them.
    private int _nextId = 1 << 15;

    /// <param name="batches">Batches are kept between frames by mesh id: a freed mesh's batches go with it.</param>
    /// <param name="whiteTexture">The texture characters draw with (their colours are in the vertices).</param>
    public SkinnedMeshes(BatchSet batches, uint whiteTexture)
    {
        _batches = batches;
        _white = whiteTexture;
    }

    /// <summary>GPU meshes held now, every ring slot counted.</summary>
    public int MeshCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries.Values) n += e.Ring.Length;
            return n;
        }
    }

    /// <summary>Starts a frame: <paramref name="lastMain"/> picks the detail, and characters not drawn for a while are freed.</summary>
    public void BeginFrame(Camera? lastMain)
    {
        _hasLodEye = lastMain != null && lastMain.SceneObject.Exists();
        if (_hasLodEye) _lodEye = lastMain!.Transform.Position;
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastFrame > 120) _stale.Add(key);
        foreach (var key in _stale)
        {
            Release(_entries[key]);
            _entries.Remove(key);
        }
    }

    /// <summary>Skins a character for this frame and returns its instance.</summary>
    public unsafe MeshItem Skin(SkinnedMeshRenderer smr, int layer, in Matrix4x4 world, double time)
    {
        // Seen from afar (by last frame's main camera), a character draws its plainer body.
        bool far = smr.farMesh != null && _hasLodEye &&
                   Vector3.DistanceSquared(new Vector3(world.M41, world.M42, world.M43), _lodEye) > smr.farDistance * smr.farDistance;
        var src = far ? smr.farMesh! : smr.sharedMesh!;
        var key = (smr, far);
        if (!_entries.TryGetValue(key, out var e) || !ReferenceEquals(e.Source, src))
        {
            if (e != null) Release(e);
            _entries[key] = e = Create(src);
        }
        e.LastFrame = _frame;
        smr.SkinMatrices(e.Skin);
        src.Skin(e.Skin, e.Positions, e.Normals);
        var gpu = e.Ring[e.Next];
        e.Next = (e.Next + 1) % e.Ring.Length;
        var mesh = gpu.Mesh;
        fixed (float* p = e.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p, e.Positions.Length * sizeof(float), 0);
        fixed (float* n = e.Normals) Raylib.UpdateMeshBuffer(mesh, 2, n, e.Normals.Length * sizeof(float), 0);

        // The vertex colours carry the outfit; the instance colour above one brightens them towards white.
        float f = smr.FlashAt(time);
        float k = 1f + 2.2f * f;
        return new MeshItem
        {
            Mesh = gpu,
            Texture = _white,
            Layer = layer,
            Transparent = false,
            CastShadows = smr.castShadows,
            Data = new InstanceData { Model = world, Color = new Vector4(k, k, k, 1f), Params = new Vector4(1, 1, f > 0.5f ? 3 : 2, 0) },
        };
    }

    private Entry Create(SkinnedMesh src)
    {
        var ring = new GpuMesh[RingSize];
        for (int i = 0; i < ring.Length; i++) ring[i] = Upload(src);
        int n = src.VertexCount;
        return new Entry
        {
            Source = src,
            Ring = ring,
            Positions = new float[n * 3],
            Normals = new float[n * 3],
            Skin = new Matrix4x4[src.BoneNames.Length],
        };
    }

    private unsafe GpuMesh Upload(SkinnedMesh src)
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
        int id = _nextId++;
        if (_nextId >= 0xFFFF) _nextId = 1 << 15;
        return new GpuMesh { Id = id, Mesh = mesh, BoundsMin = SkinnedMin, BoundsMax = SkinnedMax };
    }

    private void Release(Entry e)
    {
        _batches.Forget(e.Ring);
        foreach (var g in e.Ring) Raylib.UnloadMesh(g.Mesh);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            foreach (var g in e.Ring) Raylib.UnloadMesh(g.Mesh);
        _entries.Clear();
    }
}
