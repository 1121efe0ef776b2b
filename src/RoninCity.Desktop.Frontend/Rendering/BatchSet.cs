using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// A camera's instances sorted into batches of one mesh and one texture, in draw order, with their instance data in
/// one buffer uploaded once per camera. Batches are kept between frames (by mesh, texture and ground cell) so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class BatchSet : IDisposable
{
    /// <summary>Side of the ground cells that split batches, so each draw carries only the lamps near it.</summary>
    public const float CellSize = 40f;
    private const int GlFloat = 0x1406;

    private readonly RenderFrame _frame;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly Dictionary<long, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private readonly List<long> _dead = new();
    private readonly Dictionary<uint, float> _nearestOfTexture = new();
    private InstanceData[] _upload = new InstanceData[1024];
    // A ring of instance buffers, one per camera pass in flight: refilling a buffer the rasteriser is still
    // reading would make it finish everything queued first.
    private readonly uint[] _vbos = new uint[4];
    private readonly int[] _capacities = new int[4];
    private int _vboIndex;
    private uint _vbo;

    public BatchSet(RenderFrame frame, MeshCache meshes, TextureCache textures, int instances = 4096)
    {
        _frame = frame;
        _meshes = meshes;
        _textures = textures;
        for (int i = 0; i < _vbos.Length; i++) CreateBuffer(i, instances);
        _vbo = _vbos[0];
    }

    /// <summary>The batches in draw order (after <see cref="Upload"/>); empty ones have a count of 0.</summary>
    public List<Batch> Order => _order;

    /// <summary>Instance buffers held on the GPU.</summary>
    public int BufferCount
    {
        get
        {
            int n = 0;
            foreach (var vbo in _vbos) if (vbo != 0) n++;
            return n;
        }
    }

    /// <summary>
    /// Sorts this camera's visible instances into batches. What the camera cannot see is left out, except casters
    /// inside <paramref name="shadowView"/> (when this camera draws the shadow map), which go into batches of their
    /// own for the shadow pass.
    /// </summary>
    public void Build(Camera cam, int mask, in Matrix4x4 viewProj, in Matrix4x4? shadowView)
    {
        var view = new ViewFrustum(viewProj);
        var light = shadowView is { } sv ? new ViewFrustum(sv) : default;
        bool shadowPass = shadowView.HasValue;
        for (int i = 0; i < _order.Count; i++) _order[i].Reset();
        var items = _frame.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if ((mask & (1 << it.Layer)) == 0) continue;
            bool seen = view.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax);
            if (!seen && !(shadowPass && it.CastShadows && !it.Transparent && light.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax))) continue;
            Add(it.Mesh, it.Texture, it.Transparent, it.CastShadows, it.Data, shadowOnly: !seen);
        }
        AddSprites(cam, mask);
    }

    /// <summary>Sprites face the camera (or lie flat, for radar blips seen from above); computed per camera.</summary>
    private void AddSprites(Camera cam, int mask)
    {
        var sprites = _frame.Sprites;
        var quad = _meshes.GetNamed("quad");
        var camRot = cam.Transform.Rotation;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if ((mask & (1 << s.Layer)) == 0) continue;
            var sr = s.Sprite;
            Matrix4x4.Decompose(s.World, out var scale, out var rot, out var pos);
            var face = sr.billboard ? camRot : rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var model = Matrix4x4.CreateScale(sr.size.X * scale.X, sr.size.Y * scale.Y, 1f) * Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(pos);
            var tex = _textures.Get(sr.sprite.Length > 0 ? sr.sprite : "circle");
            Add(quad, tex.Id, transparent: true, casts: false, new InstanceData
            {
                Model = model,
                Color = new Vector4(sr.color.R, sr.color.G, sr.color.B, sr.color.A),
                Params = new Vector4(1, 1, 1, 0),
            });
            _frame.Stats.Sprites++;
        }
    }

    private void Add(GpuMesh mesh, uint texture, bool transparent, bool casts, in InstanceData data, bool shadowOnly = false)
    {
        int cx = Math.Clamp((int)MathF.Floor(data.Model.M41 / CellSize) + 64, 0, 127);
        int cz = Math.Clamp((int)MathF.Floor(data.Model.M43 / CellSize) + 64, 0, 127);
        long key = (long)(uint)mesh.Id | (long)texture << 16 | (long)cx << 36 | (long)cz << 43 | (transparent ? 1L << 52 : 0) | (casts ? 1L << 53 : 0) | (shadowOnly ? 1L << 54 : 0);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Texture = texture, Transparent = transparent, CastShadows = casts, ShadowOnly = shadowOnly, Serial = _order.Count };
            _batches[key] = b;
            _order.Add(b);
        }
        b.Add(data);
    }

    /// <summary>
    /// Sorts the batches for a camera at <paramref name="eye"/> (<paramref name="mapView"/>: a map from above, the
    /// radar), copies them into one buffer and uploads it once for the camera's passes.
    /// </summary>
    public unsafe void Upload(Vector3 eye, bool mapView)
    {
        Batch.SortForEye(_order, eye, byTexture: mapView, _nearestOfTexture);
        int total = 0;
        for (int i = 0; i < _order.Count; i++) total += _order[i].Count;
        if (total == 0) return;
        if (_upload.Length < total) Array.Resize(ref _upload, Math.Max(total, _upload.Length * 2));
        int at = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            b.Offset = at;
            Array.Copy(b.Instances, 0, _upload, at, b.Count);
            at += b.Count;
        }
        _vboIndex = (_vboIndex + 1) % _vbos.Length;
        if (total > _capacities[_vboIndex]) CreateBuffer(_vboIndex, Math.Max(total, _capacities[_vboIndex] * 2));
        _vbo = _vbos[_vboIndex];
        fixed (InstanceData* p = _upload) Rlgl.UpdateVertexBuffer(_vbo, p, total * LitShader.InstanceStride, 0);
    }

    /// <summary>Draws one batch from the camera's instance buffer with whatever shader is bound.</summary>
    public void Draw(Batch b)
    {
        if (!Rlgl.EnableVertexArray(b.Mesh.Mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_vbo);
        int baseOffset = b.Offset * LitShader.InstanceStride;
        for (int c = 0; c < 4; c++) Attribute(LitShader.AttribModel + c, baseOffset + c * 16);
        Attribute(LitShader.AttribColor, baseOffset + 64);
        Attribute(LitShader.AttribParams, baseOffset + 80);
        unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.IndexCount, null, b.Count); }
        Rlgl.DisableVertexArray();
        var stats = _frame.Stats;
        stats.DrawCalls++;
        stats.Instances += b.Count;
        stats.Triangles += b.Mesh.Mesh.TriangleCount * b.Count;
    }

    private static void Attribute(int index, int offset)
    {
        Rlgl.SetVertexAttribute((uint)index, 4, GlFloat, false, LitShader.InstanceStride, offset);
        Rlgl.EnableVertexAttribute((uint)index);
        Rlgl.SetVertexAttributeDivisor((uint)index, 1);
    }

    /// <summary>Drops the batches of these meshes, before their GPU copies are freed.</summary>
    public void Forget(GpuMesh[] meshes)
    {
        _dead.Clear();
        foreach (var (key, b) in _batches) if (Array.IndexOf(meshes, b.Mesh) >= 0) _dead.Add(key);
        foreach (var key in _dead)
        {
            _order.Remove(_batches[key]);
            _batches.Remove(key);
        }
    }

    private unsafe void CreateBuffer(int slot, int instances)
    {
        if (_vbos[slot] != 0) Rlgl.UnloadVertexBuffer(_vbos[slot]);
        _capacities[slot] = instances;
        _vbos[slot] = Rlgl.LoadVertexBuffer(null, instances * LitShader.InstanceStride, true);
    }

    public void Dispose()
    {
        for (int i = 0; i < _vbos.Length; i++)
        {
            if (_vbos[i] != 0) Rlgl.UnloadVertexBuffer(_vbos[i]);
            _vbos[i] = 0;
        }
    }
}
