using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private sealed class Batch
    {
        public required GpuMesh Mesh;
        public uint Texture;
        public bool Transparent, CastShadows;
        /// <summary>Out of the camera's view but casting into its shadow map: drawn in the shadow pass only.</summary>
        public bool ShadowOnly;
        public InstanceData[] Instances = new InstanceData[16];
        public int Count, Offset;
        /// <summary>Largest instance extent this frame: small things draw first so the depth test spares the big planes.</summary>
        public float Extent;
        /// <summary>World bounds of this frame's instances (which point lights reach the batch).</summary>
        public Vector3 Min, Max;
        /// <summary>Draw order within the pass: <see cref="Group"/>, then <see cref="Key"/>, then creation.</summary>
        public int Group, Serial;
        public float Key;
        /// <summary>For solid batches, the distance of the nearest solid batch with the same texture.</summary>
        public float TextureKey;
    }

    private const int SolidGroup = 0, FlatGroup = 1, TransparentGroup = 2;

    // Solid opaque batches near to far, so the rasteriser's early depth test skips what they hide, but a texture's
    // batches together: with shadows on, every texture switch costs the software rasteriser's main thread dearly
    // (in a street of a few hundred batches, half the frame's CPU). So the textures take turns by their nearest
    // batch, and each texture's batches go near to far. Flat ground after them (it lies under everything), smallest
    // first as before; transparent ones last in their old order.
    private static readonly Comparison<Batch> DrawOrder = static (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group)
        : a.TextureKey != b.TextureKey ? a.TextureKey.CompareTo(b.TextureKey)
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Key != b.Key ? a.Key.CompareTo(b.Key)
        : a.Serial.CompareTo(b.Serial);

    /// <summary>Sets each batch's place in the draw order for a camera at <paramref name="eye"/>.</summary>
    private static void SetDrawKey(Batch b, Vector3 eye)
    {
        bool flat = b.Mesh.BoundsMax.Y - b.Mesh.BoundsMin.Y < 1e-3f;
        b.Group = b.Transparent ? TransparentGroup : flat ? FlatGroup : SolidGroup;
        b.Key = b.Group == SolidGroup ? Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye) : b.Extent;
    }

    private readonly Dictionary<uint, float> _nearestOfTexture = new();

    /// <summary>Orders the batches for a camera at <paramref name="eye"/> (see <see cref="DrawOrder"/>).</summary>
    private void SortBatches(Vector3 eye)
    {
        _nearestOfTexture.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            SetDrawKey(b, eye);
            if (b.Group != SolidGroup || b.Count == 0) continue;
            if (!_nearestOfTexture.TryGetValue(b.Texture, out var near) || b.Key < near) _nearestOfTexture[b.Texture] = b.Key;
        }
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            b.TextureKey = b.Group == SolidGroup && _nearestOfTexture.TryGetValue(b.Texture, out var near) ? near : 0f;
        }
        _order.Sort(DrawOrder);
    }

    private const int GlFloat = 0x1406;
    private readonly Dictionary<long, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private InstanceData[] _upload = new InstanceData[1024];
    // A ring of instance buffers, one per camera pass in flight: refilling a buffer the rasteriser is still
    // reading would make it finish everything queued first.
    private readonly uint[] _instanceVbos = new uint[4];
    private readonly int[] _instanceCapacities = new int[4];
    private int _vboIndex;
    private uint _instanceVbo;

    private unsafe void CreateInstanceBuffer(int instances)
    {
        for (int i = 0; i < _instanceVbos.Length; i++) CreateInstanceBuffer(i, instances);
        _instanceVbo = _instanceVbos[0];
    }

    private unsafe void CreateInstanceBuffer(int slot, int instances)
    {
        if (_instanceVbos[slot] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[slot]);
        _instanceCapacities[slot] = instances;
        _instanceVbos[slot] = Rlgl.LoadVertexBuffer(null, instances * LitShader.InstanceStride, true);
    }

    private void DisposeInstanceBuffer()
    {
        for (int i = 0; i < _instanceVbos.Length; i++)
        {
            if (_instanceVbos[i] != 0) Rlgl.UnloadVertexBuffer(_instanceVbos[i]);
            _instanceVbos[i] = 0;
        }
    }

    /// <summary>
    /// Sorts this camera's visible instances into batches of one mesh and one texture. What the camera cannot see is
    /// left out, except casters inside <paramref name="shadowView"/> (when this camera draws the shadow map), which go
    /// into batches of their own for the shadow pass.
    /// </summary>
    private void BuildBatches(Camera cam, int mask, in Matrix4x4 viewProj, in Matrix4x4? shadowView)
    {
        var view = new ViewFrustum(viewProj);
        var light = shadowView is { } sv ? new ViewFrustum(sv) : default;
        bool shadowPass = shadowView.HasValue;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            b.Count = 0;
            b.Extent = 0;
            b.Min = new Vector3(float.MaxValue);
            b.Max = new Vector3(float.MinValue);
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if ((mask & (1 << it.Layer)) == 0) continue;
            bool seen = view.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax);
            if (!seen && !(shadowPass && it.CastShadows && !it.Transparent && light.Intersects(it.Data.Model, it.Mesh.BoundsMin, it.Mesh.BoundsMax))) continue;
            AddToBatch(it.Mesh, it.Texture, it.Transparent, it.CastShadows, it.Data, shadowOnly: !seen);
        }
        AddSprites(cam, mask);
    }

    /// <summary>Side of the ground cells that split batches, so each draw carries only the lamps near it.</summary>
    public const float CellSize = 40f;

    private void AddToBatch(GpuMesh mesh, uint texture, bool transparent, bool casts, in InstanceData data, bool shadowOnly = false)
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
        if (b.Count == b.Instances.Length) Array.Resize(ref b.Instances, b.Count * 2);
        b.Instances[b.Count++] = data;
        var m = data.Model;
        float extent = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))
                       * MathF.Max(1f, (mesh.BoundsMax - mesh.BoundsMin).LengthSquared());
        if (extent > b.Extent) b.Extent = extent;
        float radius = MathF.Sqrt(extent) * 0.5f;
        var c = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        b.Min = Vector3.Min(b.Min, c - new Vector3(radius));
        b.Max = Vector3.Max(b.Max, c + new Vector3(radius));
    }

    /// <summary>Copies every batch into one buffer and uploads it once for the camera's passes.</summary>
    private unsafe void UploadInstances(Vector3 eye)
    {
        SortBatches(eye);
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
        _vboIndex = (_vboIndex + 1) % _instanceVbos.Length;
        if (total > _instanceCapacities[_vboIndex]) CreateInstanceBuffer(_vboIndex, Math.Max(total, _instanceCapacities[_vboIndex] * 2));
        _instanceVbo = _instanceVbos[_vboIndex];
        fixed (InstanceData* p = _upload) Rlgl.UpdateVertexBuffer(_instanceVbo, p, total * LitShader.InstanceStride, 0);
    }

    private void DrawBatch(Batch b)
    {
        if (!Rlgl.EnableVertexArray(b.Mesh.Mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_instanceVbo);
        int baseOffset = b.Offset * LitShader.InstanceStride;
        for (int c = 0; c < 4; c++) Attribute(LitShader.AttribModel + c, baseOffset + c * 16);
        Attribute(LitShader.AttribColor, baseOffset + 64);
        Attribute(LitShader.AttribParams, baseOffset + 80);
        unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.IndexCount, null, b.Count); }
        Rlgl.DisableVertexArray();
        Stats.DrawCalls++;
        Stats.Instances += b.Count;
        Stats.Triangles += b.Mesh.Mesh.TriangleCount * b.Count;
    }

    private static void Attribute(int index, int offset)
    {
        Rlgl.SetVertexAttribute((uint)index, 4, GlFloat, false, LitShader.InstanceStride, offset);
        Rlgl.EnableVertexAttribute((uint)index);
        Rlgl.SetVertexAttributeDivisor((uint)index, 1);
    }

    // The solid draws go to the rasteriser in thirds, so it fills the first while the rest are still being set up
    // (near to far, the first third is the nearest); a short pass goes whole, as handing on costs a little each time.
    private const int HandOnParts = 3, MinDrawsToHandOn = 12;

    private void DrawOpaqueAndTransparent(Runtime rt, Camera cam, RenderSettings settings, Light? sun, LightShadows shadows, Matrix4x4 viewProj, Vector3 eye,
        (int x, int y, int w, int h) viewport)
    {
        Rlgl.DrawRenderBatchActive();
        _passStamp++;
        _frame = new FrameUniforms(settings, sun, shadows, viewProj, eye);
        _fogMode = FogVariant(settings);
        // A map view into a texture (the radar) shows glowing marks from above: lamps change nothing in it, so it
        // takes the variant without point lights and skips gathering them.
        if (cam.targetTexture.Length > 0 && cam.orthographic)
        {
            _candidateCount = 0;
            _current = null;
        }
        else GatherPointLights(rt, eye);
        if (_candidateCount > 0)
        {
            Rlgl.ActiveTextureSlot(LitProgram.LightGridSlot);
            Rlgl.EnableTexture(_lightGrid.Texture);
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows != LightShadows.None && _shadowSampleTex != 0 ? _shadowSampleTex : Textures.White.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view matrix mirrors Z, so the outside faces of our meshes wind clockwise on screen.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        int shadowMode = shadows == LightShadows.Soft ? 2 : shadows == LightShadows.Hard ? 1 : 0;
        int solid = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.Count > 0 && !b.Transparent && !b.ShadowOnly) solid++;
        }
        int drawn = 0, part = 1;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.Count == 0 || b.Transparent || b.ShadowOnly) continue;
            UseProgram(b, shadowMode, false);
            Rlgl.EnableTexture(b.Texture);
            DrawBatch(b);
            drawn++;
            if (solid >= MinDrawsToHandOn && part < HandOnParts && drawn >= solid * part / HandOnParts)
            {
                GlFlush.Now();
                part++;
            }
        }
        DrawSky(settings, viewport);
        bool anyTransparent = false;
        for (int i = 0; i < _order.Count && !anyTransparent; i++) anyTransparent = _order[i].Count > 0 && _order[i].Transparent;
        if (anyTransparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < _order.Count; i++)
            {
                var b = _order[i];
                if (b.Count == 0 || !b.Transparent) continue;
                UseProgram(b, 0, true);
                Rlgl.EnableTexture(b.Texture);
                DrawBatch(b);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }
}
