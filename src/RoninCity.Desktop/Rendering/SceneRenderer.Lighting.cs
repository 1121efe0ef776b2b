using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly List<(float d2, Light light)> _pointCandidates = new(64);
    private uint _shadowFbo, _shadowTex;
    private int _shadowSize;
    private bool _shadowReady;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private float _shadowTexelUv, _shadowBias;

    /// <summary>The brightest enabled directional light, or null.</summary>
    private static Light? FindSun(Runtime rt)
    {
        Light? best = null;
        foreach (var l in rt.LightList)
        {
            if (l.type != LightType.Directional || !l.IsActiveAndEnabled) continue;
            if (best == null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    private unsafe void SetFrameUniforms(Runtime rt, RenderSettings s, Light? sun, LightShadows shadows, Matrix4x4 viewProj, Vector3 eye)
    {
        LitShader.SetMatrix(_shader.ViewProj, viewProj);
        LitShader.SetMatrix(_shader.LightViewProj, _lightViewProj);
        LitShader.SetVec3(_shader.ViewPosition, eye);
        LitShader.SetVec3(_shader.Ambient, new Vector3(s.ambientLight.R, s.ambientLight.G, s.ambientLight.B));
        if (sun != null)
        {
            LitShader.SetVec3(_shader.SunDirection, Vector3.Normalize(sun.Transform.Forward));
            LitShader.SetVec3(_shader.SunColor, new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity);
            LitShader.SetFloat(_shader.ShadowStrength, Math.Clamp(sun.shadowStrength, 0f, 1f));
        }
        else
        {
            LitShader.SetVec3(_shader.SunDirection, -Vector3.UnitY);
            LitShader.SetVec3(_shader.SunColor, Vector3.Zero);
        }
        LitShader.SetInt(_shader.ShadowMode, shadows == LightShadows.Soft ? 2 : shadows == LightShadows.Hard ? 1 : 0);
        LitShader.SetFloat(_shader.ShadowTexel, _shadowTexelUv);
        LitShader.SetFloat(_shader.ShadowBias, _shadowBias);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows != LightShadows.None && _shadowTex != 0 ? _shadowTex : Textures.White.Id);
        Rlgl.ActiveTextureSlot(0);

        int mode = !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        LitShader.SetInt(_shader.FogMode, mode);
        LitShader.SetVec3(_shader.FogColor, new Vector3(s.fogColor.R, s.fogColor.G, s.fogColor.B));
        LitShader.SetVec3(_shader.FogParams, new Vector3(s.fogDensity, s.fogStartDistance, s.fogEndDistance));

        int n = PickPointLights(rt, eye);
        LitShader.SetInt(_shader.PointCount, n);
        if (n > 0)
        {
            fixed (Vector4* p = _pointPos) Rlgl.SetUniform(_shader.PointPositionRange, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector3* c = _pointColor) Rlgl.SetUniform(_shader.PointColor, c, (int)ShaderUniformDataType.Vec3, n);
        }
        Stats.PointLights = Math.Max(Stats.PointLights, n);
    }

    /// <summary>The enabled point lights nearest the eye, at most <see cref="LitShader.MaxPointLights"/>.</summary>
    private int PickPointLights(Runtime rt, Vector3 eye)
    {
        _pointCandidates.Clear();
        foreach (var l in rt.LightList)
        {
            if (l.type == LightType.Directional || !l.IsActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            float d = Vector3.Distance(l.Transform.Position, eye) - l.range;
            _pointCandidates.Add((d, l));
        }
        int n = Math.Min(_pointCandidates.Count, LitShader.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            int best = i;
            for (int j = i + 1; j < _pointCandidates.Count; j++) if (_pointCandidates[j].d2 < _pointCandidates[best].d2) best = j;
            (_pointCandidates[i], _pointCandidates[best]) = (_pointCandidates[best], _pointCandidates[i]);
            var l = _pointCandidates[i].light;
            _pointPos[i] = new Vector4(l.Transform.Position, l.range);
            _pointColor[i] = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
        }
        return n;
    }

    private void EnsureShadowMap()
    {
        if (_shadowFbo != 0 && _shadowSize == ShadowMapSize) return;
        DisposeShadowMap();
        _shadowSize = ShadowMapSize;
        _shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_shadowFbo);
        _shadowTex = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) _log?.Warning("The shadow map framebuffer is incomplete; shadows are off.");
        Rlgl.DisableFramebuffer();
    }

    private void DisposeShadowMap()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        _shadowFbo = _shadowTex = 0;
    }

    /// <summary>Depth from the sun over a square around the camera's view, snapped to texels so edges do not crawl.</summary>
    private void RenderShadowMap(Light sun, Vector3 eye, Vector3 forward, RenderSurface surface)
    {
        EnsureShadowMap();
        var dir = Vector3.Normalize(sun.Transform.Forward);
        float half = ShadowDistance * 0.5f;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var center = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (half * 0.8f);
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float texel = ShadowDistance / _shadowSize;
        float cx = Vector3.Dot(center, right), cy = Vector3.Dot(center, up);
        center += right * (MathF.Round(cx / texel) * texel - cx) + up * (MathF.Round(cy / texel) * texel - cy);
        const float back = 120f, depthRange = 240f;
        var view = ViewMath.View(center - dir * back, rot);
        var proj = ViewMath.Orthographic(half, 1f, 0.5f, depthRange);
        _lightViewProj = view * proj;
        _shadowTexelUv = 1f / _shadowSize;
        _shadowBias = texel * 1.2f / depthRange;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableShader(_shader.Depth.Id);
        LitShader.SetMatrix(_shader.DepthViewProj, _lightViewProj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.Count == 0 || b.Transparent || !b.CastShadows) continue;
            DrawBatch(b);
            Stats.ShadowCasters += b.Count;
        }
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        if (surface.Framebuffer != 0) Rlgl.EnableFramebuffer(surface.Framebuffer);
        else Rlgl.DisableFramebuffer();
        _shadowReady = true;
    }
}
