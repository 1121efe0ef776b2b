using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Texels [X0, X1) x [Y0, Y1) of a shadow map.</summary>
internal readonly record struct ShadowRect(int X0, int Y0, int X1, int Y1);

/// <summary>
/// The shadow pass's casters for the cached map: which of the frame's instances the still map holds and which move,
/// and the drawing of either list with the depth shader, one instanced draw per mesh, from a ring of buffers.
/// </summary>
internal sealed class ShadowCasters : IDisposable
{
    /// <summary>One caster of a shadow draw list: its mesh and where it stands.</summary>
    private struct Item
    {
        public GpuMesh Mesh;
        public Matrix4x4 Model;
    }

    private sealed class ByMesh : IComparer<Item>
    {
        public int Compare(Item a, Item b) => a.Mesh.Id.CompareTo(b.Mesh.Id);
    }

    private static readonly ByMesh ItemOrder = new();
    private const int GlFloat = 0x1406, GlOne = 1, GlMin = 0x8007;

    private readonly RenderFrame _frame;
    private readonly LitShader _shader;
    private readonly StaticShadowCache _cache;
    private Scene? _scene;
    private ShadowCaster?[] _casterOf = new ShadowCaster?[1024];
    private readonly List<Item> _still = new(1024), _movers = new(64);
    // Where last frame's movers were drawn into the working map, so this frame puts the still casters back there first.
    private readonly List<ShadowRect> _moverRects = new(64);
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private readonly uint[] _vbos = new uint[5];
    private readonly int[] _vboCapacity = new int[5];
    private int _vboNext, _vboLast;

    public ShadowCasters(RenderFrame frame, LitShader shader, StaticShadowCache cache)
    {
        _frame = frame;
        _shader = shader;
        _cache = cache;
    }

    /// <summary>Caster buffers held on the GPU.</summary>
    public int BufferCount
    {
        get
        {
            int n = 0;
            foreach (var vbo in _vbos) if (vbo != 0) n++;
            return n;
        }
    }

    private static bool IsCaster(in MeshItem it, int mask) => it.CastShadows && !it.Transparent && (mask & (1 << it.Layer)) != 0;

    /// <summary>Notes this frame's casters (what the shadow pass of this camera draws) with the cache.</summary>
    public void Observe(Runtime rt, int mask)
    {
        if (!ReferenceEquals(_scene, rt.Scenes.ActiveScene))
        {
            _scene = rt.Scenes.ActiveScene;
            _cache.Reset();
        }
        _cache.BeginFrame();
        var items = _frame.Items;
        if (_casterOf.Length < items.Count) _casterOf = new ShadowCaster?[Math.Max(items.Count, _casterOf.Length * 2)];
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            _casterOf[i] = null;
            if (!IsCaster(it, mask) || it.Owner == null) continue;
            _casterOf[i] = _cache.Observe(it.Owner, it.Mesh, it.Data.Model);
        }
    }

    /// <summary>
    /// Sorts the casters the cached map holds from the moving ones (with <paramref name="wantStill"/>, the still ones
    /// that reach the map too; the moving ones are kept to the window when they are drawn).
    /// </summary>
    public void Split(int mask, bool wantStill, in Matrix4x4 lightViewProj)
    {
        _still.Clear();
        _movers.Clear();
        var light = new ViewFrustum(lightViewProj);
        var items = _frame.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!IsCaster(it, mask)) continue;
            var c = _casterOf[i];
            bool cached = c != null && _cache.IsCached(c);
            if (cached && (!wantStill || !light.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax))) continue;
            (cached ? _still : _movers).Add(new Item { Mesh = it.Mesh, Model = it.Data.Model });
        }
    }

    /// <summary>Draws the still casters into the bound map; with <paramref name="upload"/> false, again from the buffer the last call filled.</summary>
    public void DrawStill(in Matrix4x4 viewProj, bool upload) => Draw(_still, viewProj, upload);

    /// <summary>Forgets where movers were drawn (the working map was drawn whole again).</summary>
    public void ClearMoverRects() => _moverRects.Clear();

    private unsafe void Draw(List<Item> items, in Matrix4x4 viewProj, bool upload = true)
    {
        if (items.Count == 0) return;
        if (upload)
        {
            items.Sort(ItemOrder);
            if (_upload.Length < items.Count) Array.Resize(ref _upload, Math.Max(items.Count, _upload.Length * 2));
            for (int i = 0; i < items.Count; i++) _upload[i] = items[i].Model;
            // A ring: refilling a buffer the rasteriser may still read would make it finish everything queued first.
            _vboLast = _vboNext;
            _vboNext = (_vboNext + 1) % _vbos.Length;
            int slot = _vboLast;
            if (_vbos[slot] == 0 || _vboCapacity[slot] < items.Count)
            {
                if (_vbos[slot] != 0) Rlgl.UnloadVertexBuffer(_vbos[slot]);
                _vboCapacity[slot] = Math.Max(items.Count, Math.Max(256, _vboCapacity[slot] * 2));
                _vbos[slot] = Rlgl.LoadVertexBuffer(null, _vboCapacity[slot] * 64, true);
            }
            fixed (Matrix4x4* p = _upload) Rlgl.UpdateVertexBuffer(_vbos[slot], p, items.Count * 64, 0);
        }
        uint vbo = _vbos[_vboLast];

        Rlgl.EnableShader(_shader.Depth.Id);
        LitShader.SetMatrix(_shader.DepthViewProj, viewProj);
        var stats = _frame.Stats;
        for (int start = 0; start < items.Count;)
        {
            var mesh = items[start].Mesh;
            int end = start + 1;
            while (end < items.Count && ReferenceEquals(items[end].Mesh, mesh)) end++;
            if (Rlgl.EnableVertexArray(mesh.Mesh.VaoId))
            {
                Rlgl.EnableVertexBuffer(vbo);
                for (int c = 0; c < 4; c++)
                {
                    Rlgl.SetVertexAttribute((uint)(LitShader.AttribModel + c), 4, GlFloat, false, 64, start * 64 + c * 16);
                    Rlgl.EnableVertexAttribute((uint)(LitShader.AttribModel + c));
                    Rlgl.SetVertexAttributeDivisor((uint)(LitShader.AttribModel + c), 1);
                }
                // The lit pass's colour and parameters point into its own buffer; the depth shader reads neither.
                Rlgl.DisableVertexAttribute(LitShader.AttribColor);
                Rlgl.DisableVertexAttribute(LitShader.AttribParams);
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, end - start);
                Rlgl.DisableVertexArray();
                stats.DrawCalls++;
                stats.ShadowCasters += end - start;
            }
            start = end;
        }
    }

    /// <summary>Puts the still casters back into the bound working map where last frame's movers were (one draw for all).</summary>
    public unsafe void RestoreStill(uint stillTexture, int size)
    {
        var rects = _moverRects;
        if (rects.Count == 0) return;
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader.Copy);
        Rlgl.SetTexture(stillTexture);
        Rlgl.Begin(DrawMode.Quads);
        float k = 2f / size;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            float x0 = r.X0 * k - 1f, y0 = r.Y0 * k - 1f, x1 = r.X1 * k - 1f, y1 = r.Y1 * k - 1f;
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(x1, y0);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.Vertex2f(x0, y1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Draws the moving casters that reach the lit pass's window into the working map, each keeping the nearer depth
    /// (no depth buffer: the copy has none), and notes the texels they cover for the next frame to restore.
    /// </summary>
    public void DrawMovers(ShadowRect window, int size, in Matrix4x4 lightViewProj)
    {
        _moverRects.Clear();
        int kept = 0;
        for (int i = 0; i < _movers.Count; i++)
        {
            var it = _movers[i];
            var r = Footprint(it.Mesh, it.Model, size, lightViewProj);
            if (r.X1 <= window.X0 || r.X0 >= window.X1 || r.Y1 <= window.Y0 || r.Y0 >= window.Y1) continue;
            _moverRects.Add(r);
            _movers[kept++] = it;
        }
        _movers.RemoveRange(kept, _movers.Count - kept);
        if (kept == 0) return;
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableColorBlend();
        Draw(_movers, lightViewProj);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
    }

    /// <summary>The texels a caster's bounds cover in the working map, a texel wider each way, clipped to the map.</summary>
    private static ShadowRect Footprint(GpuMesh mesh, in Matrix4x4 model, int size, in Matrix4x4 lightViewProj)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        var m = model * lightViewProj;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            var q = Vector4.Transform(new Vector4(p, 1f), m);
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
            minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
        }
        float h = size * 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor((minX + 1f) * h) - 1, 0, size), x1 = Math.Clamp((int)MathF.Ceiling((maxX + 1f) * h) + 1, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor((minY + 1f) * h) - 1, 0, size), y1 = Math.Clamp((int)MathF.Ceiling((maxY + 1f) * h) + 1, 0, size);
        return new ShadowRect(x0, y0, x1, y1);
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
