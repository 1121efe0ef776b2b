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
        public InstanceData[] Instances = new InstanceData[16];
        public int Count, Offset;
    }

    private const int GlFloat = 0x1406;
    private readonly Dictionary<long, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private InstanceData[] _upload = new InstanceData[1024];
    private uint _instanceVbo;
    private int _instanceCapacity;

    private unsafe void CreateInstanceBuffer(int instances)
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceCapacity = instances;
        _instanceVbo = Rlgl.LoadVertexBuffer(null, instances * LitShader.InstanceStride, true);
    }

    private void DisposeInstanceBuffer()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
    }

    /// <summary>Sorts this camera's visible instances into batches of one mesh and one texture.</summary>
    private void BuildBatches(Camera cam, int mask)
    {
        for (int i = 0; i < _order.Count; i++) _order[i].Count = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if ((mask & (1 << it.Layer)) == 0) continue;
            AddToBatch(it.Mesh, it.Texture, it.Transparent, it.CastShadows, it.Data);
        }
        AddSprites(cam, mask);
    }

    private void AddToBatch(GpuMesh mesh, uint texture, bool transparent, bool casts, in InstanceData data)
    {
        long key = (long)(uint)mesh.Id | (long)texture << 20 | (transparent ? 1L << 52 : 0) | (casts ? 1L << 53 : 0);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Texture = texture, Transparent = transparent, CastShadows = casts };
            _batches[key] = b;
            _order.Add(b);
        }
        if (b.Count == b.Instances.Length) Array.Resize(ref b.Instances, b.Count * 2);
        b.Instances[b.Count++] = data;
    }

    /// <summary>Copies every batch into one buffer and uploads it once for the camera's passes.</summary>
    private unsafe void UploadInstances()
    {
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
        if (total > _instanceCapacity) CreateInstanceBuffer(Math.Max(total, _instanceCapacity * 2));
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

    private void DrawOpaqueAndTransparent(Runtime rt, Camera cam, RenderSettings settings, Light? sun, LightShadows shadows, Matrix4x4 viewProj, Vector3 eye)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Lit.Id);
        SetFrameUniforms(rt, settings, sun, shadows, viewProj, eye);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view matrix mirrors Z, so the outside faces of our meshes wind clockwise on screen.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        LitShader.SetInt(_shader.AlphaIsOpacity, 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.Count == 0 || b.Transparent) continue;
            Rlgl.EnableTexture(b.Texture);
            DrawBatch(b);
        }
        bool anyTransparent = false;
        for (int i = 0; i < _order.Count && !anyTransparent; i++) anyTransparent = _order[i].Count > 0 && _order[i].Transparent;
        if (anyTransparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            LitShader.SetInt(_shader.AlphaIsOpacity, 1);
            for (int i = 0; i < _order.Count; i++)
            {
                var b = _order[i];
                if (b.Count == 0 || !b.Transparent) continue;
                Rlgl.EnableTexture(b.Texture);
                DrawBatch(b);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }
}
