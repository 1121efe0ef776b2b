using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>One caster of a shadow draw list: its mesh and where it stands.</summary>
    private struct ShadowItem
    {
        public GpuMesh Mesh;
        public Matrix4x4 Model;
    }

    private sealed class ByMesh : IComparer<ShadowItem>
    {
        public int Compare(ShadowItem a, ShadowItem b) => a.Mesh.Id.CompareTo(b.Mesh.Id);
    }

    private static readonly ByMesh ShadowItemOrder = new();

    // The still city's shadow map, larger than the frame's and on the same texel grid.
    private uint _staticFbo, _staticTex, _staticDepth;
    private int _staticSize;
    private readonly StaticShadowCache _shadowCache = new(2, ShadowDepthSlack, StaticShadowCache.IsMovingOwner);
    private Scene? _shadowScene;
    private ShadowCaster?[] _casterOf = new ShadowCaster?[1024];
    private readonly List<ShadowItem> _shadowStill = new(1024), _shadowMovers = new(64);
    private Matrix4x4[] _shadowUpload = new Matrix4x4[256];
    private readonly uint[] _shadowVbos = new uint[5];
    private readonly int[] _shadowVboCapacity = new int[5];
    private int _shadowVboNext, _shadowVboLast;
    // The working copy of the still map that the lit pass reads, with the movers drawn over it; where they were drawn,
    // so the next frame puts the still casters back there first.
    private uint _workFbo, _workTex, _workDepth;
    private bool _workValid;
    private readonly List<ShadowRect> _moverRects = new(64);
    private ShadowRect _shadowWindowTexels;
    private int _shadowMask;
    private uint _shadowSampleTex;
    // The lit pass's window of the map it reads, in texture coordinates (min x, min y, max x, max y).
    private Vector4 _shadowWindowUv = new(0, 0, 1, 1);

    /// <summary>Texels [X0, X1) x [Y0, Y1) of a shadow map.</summary>
    private readonly record struct ShadowRect(int X0, int Y0, int X1, int Y1);

    /// <summary>Keeps the still casters' shadow map between frames (off: every caster is drawn every frame). The
    /// environment variable RONIN_SHADOW_CACHE=off starts it off, to compare the two.</summary>
    public bool ShadowCaching { get; set; } = Environment.GetEnvironmentVariable("RONIN_SHADOW_CACHE") != "off";

    /// <summary>This frame's way of making the shadow map and why (the debug overlay shows it).</summary>
    public ShadowMapMode LastShadowMode { get; private set; }
    public string LastShadowReason => _shadowCache.LastReason;
    private readonly int[] _shadowModeFrames = new int[3];

    /// <summary>How many frames made their shadow map each way since the start ("shadowmaps=direct:N,redraw:N,cached:N").</summary>
    public string DescribeShadowMaps() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"shadowmaps=direct:{_shadowModeFrames[0]},redraw:{_shadowModeFrames[1]},cached:{_shadowModeFrames[2]}");

    /// <summary>Notes this frame's casters (what the shadow pass of this camera draws) with the cache.</summary>
    private void ObserveCasters(Runtime rt, int mask)
    {
        if (!ReferenceEquals(_shadowScene, rt.Scenes.ActiveScene))
        {
            _shadowScene = rt.Scenes.ActiveScene;
            _shadowCache.Reset();
        }
        _shadowCache.BeginFrame();
        if (_casterOf.Length < _items.Count) _casterOf = new ShadowCaster?[Math.Max(_items.Count, _casterOf.Length * 2)];
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            _casterOf[i] = null;
            if (!IsShadowCaster(it, mask) || it.Owner == null) continue;
            _casterOf[i] = _shadowCache.Observe(it.Owner, it.Mesh, it.Data.Model);
        }
    }

    private static bool IsShadowCaster(in MeshItem it, int mask) => it.CastShadows && !it.Transparent && (mask & (1 << it.Layer)) != 0;

    /// <summary>
    /// Sorts the casters the cached map holds from the moving ones (with <paramref name="wantStill"/>, the still ones
    /// that reach the map too; the moving ones are kept to the window when they are drawn).
    /// </summary>
    private void SplitCasters(int mask, bool wantStill)
    {
        _shadowStill.Clear();
        _shadowMovers.Clear();
        var light = new ViewFrustum(_lightViewProj);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (!IsShadowCaster(it, mask)) continue;
            var c = _casterOf[i];
            bool cached = c != null && _shadowCache.IsCached(c);
            if (cached && (!wantStill || !light.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax))) continue;
            (cached ? _shadowStill : _shadowMovers).Add(new ShadowItem { Mesh = it.Mesh, Model = it.Data.Model });
        }
    }

    private void EnsureStaticMap(int size)
    {
        if (_staticFbo != 0 && _staticSize == size) return;
        DisposeStaticMap();
        _staticSize = size;
        if (!FloatTargets.LoadFramebuffer(size, out _staticFbo, out _staticTex, out _staticDepth))
        {
            _log?.Warning("The cached shadow map framebuffer is incomplete; every caster is drawn each frame.");
            ShadowCaching = false;
        }
        if (!FloatTargets.LoadFramebuffer(size, out _workFbo, out _workTex, out _workDepth))
        {
            _log?.Warning("The working shadow map framebuffer is incomplete; every caster is drawn each frame.");
            ShadowCaching = false;
        }
        _workValid = false;
    }

    private void DisposeStaticMap()
    {
        if (_staticFbo != 0) Rlgl.UnloadFramebuffer(_staticFbo);
        if (_staticTex != 0) Rlgl.UnloadTexture(_staticTex);
        if (_workFbo != 0) Rlgl.UnloadFramebuffer(_workFbo);
        if (_workTex != 0) Rlgl.UnloadTexture(_workTex);
        _staticFbo = _staticTex = _staticDepth = _workFbo = _workTex = _workDepth = 0;
        _workValid = false;
        for (int i = 0; i < _shadowVbos.Length; i++)
        {
            if (_shadowVbos[i] != 0) Rlgl.UnloadVertexBuffer(_shadowVbos[i]);
            _shadowVbos[i] = 0;
        }
    }

    /// <summary>
    /// Draws a list of casters into the bound map with the depth shader, one instanced draw per mesh; without
    /// <paramref name="upload"/>, the same list again from the buffer the last call filled.
    /// </summary>
    private unsafe void DrawShadowItems(List<ShadowItem> items, Matrix4x4 viewProj, bool upload = true)
    {
        if (items.Count == 0) return;
        if (upload)
        {
            items.Sort(ShadowItemOrder);
            if (_shadowUpload.Length < items.Count) Array.Resize(ref _shadowUpload, Math.Max(items.Count, _shadowUpload.Length * 2));
            for (int i = 0; i < items.Count; i++) _shadowUpload[i] = items[i].Model;
            // A ring: refilling a buffer the rasteriser may still read would make it finish everything queued first.
            _shadowVboLast = _shadowVboNext;
            _shadowVboNext = (_shadowVboNext + 1) % _shadowVbos.Length;
            int slot = _shadowVboLast;
            if (_shadowVbos[slot] == 0 || _shadowVboCapacity[slot] < items.Count)
            {
                if (_shadowVbos[slot] != 0) Rlgl.UnloadVertexBuffer(_shadowVbos[slot]);
                _shadowVboCapacity[slot] = Math.Max(items.Count, Math.Max(256, _shadowVboCapacity[slot] * 2));
                _shadowVbos[slot] = Rlgl.LoadVertexBuffer(null, _shadowVboCapacity[slot] * 64, true);
            }
            fixed (Matrix4x4* p = _shadowUpload) Rlgl.UpdateVertexBuffer(_shadowVbos[slot], p, items.Count * 64, 0);
        }
        uint vbo = _shadowVbos[_shadowVboLast];

        Rlgl.EnableShader(_shader.Depth.Id);
        LitShader.SetMatrix(_shader.DepthViewProj, viewProj);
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
                Stats.DrawCalls++;
                Stats.ShadowCasters += end - start;
            }
            start = end;
        }
    }

    /// <summary>Puts the still casters back into the working map over these rectangles (one draw for all).</summary>
    private unsafe void RestoreStill(List<ShadowRect> rects, int size)
    {
        if (rects.Count == 0) return;
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader.Copy);
        Rlgl.SetTexture(_staticTex);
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

    private const int GlOne = 1, GlMin = 0x8007;

    /// <summary>
    /// Draws the moving casters that reach the lit pass's window into the working map, each keeping the nearer depth
    /// (no depth buffer: the copy has none), and notes the texels they cover for the next frame to restore.
    /// </summary>
    private void DrawMovers(ShadowRect window, int size)
    {
        _moverRects.Clear();
        int kept = 0;
        for (int i = 0; i < _shadowMovers.Count; i++)
        {
            var it = _shadowMovers[i];
            var r = Footprint(it.Mesh, it.Model, size);
            if (r.X1 <= window.X0 || r.X0 >= window.X1 || r.Y1 <= window.Y0 || r.Y0 >= window.Y1) continue;
            _moverRects.Add(r);
            _shadowMovers[kept++] = it;
        }
        _shadowMovers.RemoveRange(kept, _shadowMovers.Count - kept);
        if (kept == 0) return;
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableColorBlend();
        DrawShadowItems(_shadowMovers, _lightViewProj);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
    }

    /// <summary>The texels a caster's bounds cover in the working map, a texel wider each way, clipped to the map.</summary>
    private ShadowRect Footprint(GpuMesh mesh, in Matrix4x4 model, int size)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        var m = model * _lightViewProj;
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
}
