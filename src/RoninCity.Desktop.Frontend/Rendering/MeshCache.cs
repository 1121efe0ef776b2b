/*
 * Turns CPU-built geometry into GPU meshes on first request and returns the same object on later
 * ones. Get looks up built-in kinds by a numeric key and passes custom ones to GetNamed, which
 * falls back to Get's box for a name it cannot build. Both end in Upload, which records each new
 * mesh in one list that supplies its id and that Dispose walks to release it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>A mesh on the GPU with its id for batching and its local bounds.</summary>
public sealed class GpuMesh
{
    /// <summary>
    /// Position in the cache's upload list, so ids run from 0 without gaps.
    /// </summary>
    public required int Id;
    public required Mesh Mesh;
    public required Vector3 BoundsMin, BoundsMax;
    public int IndexCount => Mesh.TriangleCount * 3;
}

/// <summary>Uploads each generated mesh once and hands it out by kind or name (capsules by their height ratio).</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _byKind = new();
    private readonly Dictionary<string, GpuMesh> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds each upload once, whereas the dictionaries can hold one mesh under several names.
    /// </summary>
    private readonly List<GpuMesh> _all = new();
    private readonly GameLog? _log;

    public MeshCache(GameLog? log) => _log = log;

    public int Count => _all.Count;

    /// <summary>The mesh for a renderer; capsules are cached per tenth of height-to-diameter ratio.</summary>
    public GpuMesh Get(MeshKind kind, string meshName, float capsuleRatio)
    {
        if (kind == MeshKind.Custom) return GetNamed(meshName);
        int key = (int)kind * 1000;
        // The clamp keeps the addition within 10 to 200, so it cannot run into the next kind's
        // thousand. A ratio of 2.04 adds 20.
        if (kind == MeshKind.Capsule) key += (int)MathF.Round(Math.Clamp(capsuleRatio, 1f, 20f) * 10f);
        if (!_byKind.TryGetValue(key, out var m))
        {
            // Built from the rounded key rather than the argument, so the shape doesn't depend on
            // which caller came first: 2.04 gives 2.0. Other kinds get 0.
            float ratio = (key % 1000) / 10f;
            _byKind[key] = m = Upload(Shapes.Build(kind, ratio));
        }
        return m;
    }

    public GpuMesh GetNamed(string name)
    {
        if (_byName.TryGetValue(name, out var m)) return m;
        var built = Shapes.BuildNamed(name);
        if (built == null)
        {
            if (_warned.Add(name)) _log?.Warning($"Unknown mesh '{name}': drawn as a box.");
            m = Get(MeshKind.Box, "", 1);
        }
        else m = Upload(built);
        // An unknown name is stored too, sharing the box's object and id, so later calls skip the
        // build.
        _byName[name] = m;
        return m;
    }

    private GpuMesh Upload(MeshBuilder b)
    {
        int n = b.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = b.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(b.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var p = b.Positions[i]; var nn = b.Normals[i]; var uv = b.Uvs[i]; var ax = b.UvAxes[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            mesh.TexCoords2[i * 2] = ax.X; mesh.TexCoords2[i * 2 + 1] = ax.Y;
            ((uint*)mesh.Colors)[i] = b.Colors[i];
        }
        for (int i = 0; i < b.Indices.Count; i++) mesh.Indices[i] = b.Indices[i];
        // Must precede the GpuMesh below, because raylib writes the buffer ids into this struct
        // and GpuMesh takes a copy.
        Raylib.UploadMesh(&mesh, false);
        var (min, max) = b.Bounds();
        var g = new GpuMesh { Id = _all.Count, Mesh = mesh, BoundsMin = min, BoundsMax = max };
        _all.Add(g);
        return g;
    }

    public void Dispose()
    {
        // UnloadMesh frees the native arrays along with the GPU buffers, so meshes handed out
        // earlier must not be drawn afterwards.
        foreach (var m in _all) Raylib.UnloadMesh(m.Mesh);
        _all.Clear();
        _byKind.Clear();
        _byName.Clear();
    }
}
