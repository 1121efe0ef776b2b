using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // The pass's candidate lights as the shader reads them; the grid says which reach each patch of ground.
    private readonly Vector4[] _pointPos = new Vector4[LightCandidates];
    private readonly Vector3[] _pointColor = new Vector3[LightCandidates];
    private readonly LightGrid _lightGrid = new();
    private readonly List<(float d2, Light light)> _pointCandidates = new(64);
    private uint _shadowFbo, _shadowTex, _shadowDepth;
    private int _shadowSize;
    private bool _shadowReady;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private float _shadowTexelUv, _shadowBias, _shadowNormalOffset;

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

    private readonly record struct FrameUniforms(RenderSettings Settings, Light? Sun, LightShadows Shadows, Matrix4x4 ViewProj, Vector3 Eye);

    private const int LightCandidates = LightGrid.MaxLights;
    private FrameUniforms _frame;
    private int _fogMode;

    /// <summary>The fog variant of the lighting shader for these settings (0 none, 1 linear, 2 exponential, 3 squared).</summary>
    internal static int FogVariant(RenderSettings s) => !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
    private int _passStamp;
    private LitProgram? _current;
    private readonly Light[] _candidates = new Light[LightCandidates];
    private int _candidateCount;

    /// <summary>Switches to the variant this batch needs and tells it which of the pass's point lights reach the batch's bounds.</summary>
    private void UseProgram(Batch b, int shadowMode, bool alphaIsOpacity)
    {
        int n = 0, bits = 0;
        for (int i = 0; i < _candidateCount && n < LitShader.MaxPointLights; i++)
        {
            var l = _candidates[i];
            var p = l.Transform.Position;
            var closest = Vector3.Clamp(p, b.Min, b.Max);
            if (Vector3.DistanceSquared(closest, p) >= l.range * l.range) continue;
            bits |= 1 << i;
            n++;
        }
        Stats.PointLights = Math.Max(Stats.PointLights, n);

        var program = _shader.Get(shadowMode, n > 0, alphaIsOpacity, _fogMode);
        if (program != _current || program.Stamp != _passStamp)
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            if (program.Stamp != _passStamp) SetFrameUniforms(program);
        }
        if (n > 0) LitShader.SetInt(program.DrawLights, bits);
    }

    private void SetFrameUniforms(LitProgram p)
    {
        p.Stamp = _passStamp;
        var f = _frame;
        var s = f.Settings;
        LitShader.SetMatrix(p.ViewProj, f.ViewProj);
        LitShader.SetMatrix(p.LightViewProj, _lightViewProj);
        LitShader.SetVec3(p.ViewPosition, f.Eye);
        LitShader.SetVec3(p.Ambient, new Vector3(s.ambientLight.R, s.ambientLight.G, s.ambientLight.B));
        var sun = f.Sun;
        LitShader.SetVec3(p.SunDirection, sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY);
        LitShader.SetVec3(p.SunColor, sun != null ? new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity : Vector3.Zero);
        LitShader.SetFloat(p.ShadowStrength, sun != null ? Math.Clamp(sun.shadowStrength, 0f, 1f) : 0f);
        LitShader.SetFloat(p.ShadowTexel, _shadowTexelUv);
        LitShader.SetFloat(p.ShadowBias, _shadowBias);
        LitShader.SetFloat(p.ShadowNormalOffset, _shadowNormalOffset);
        LitShader.SetVec4(p.ShadowWindow, _shadowWindowUv);
        LitShader.SetVec3(p.FogColor, new Vector3(s.fogColor.R, s.fogColor.G, s.fogColor.B));
        LitShader.SetVec3(p.FogParams, new Vector3(s.fogDensity, s.fogStartDistance, s.fogEndDistance));
        LitShader.SetFloat(p.WindowGlow, s.WindowLightsNow);
        if (!p.PointLights) return;
        unsafe
        {
            fixed (Vector4* pp = _pointPos) Rlgl.SetUniform(p.PointPositionRange, pp, (int)ShaderUniformDataType.Vec4, LightGrid.MaxLights);
            fixed (Vector3* pc = _pointColor) Rlgl.SetUniform(p.PointColor, pc, (int)ShaderUniformDataType.Vec3, LightGrid.MaxLights);
        }
        // The grid's corner on the ground and texture coordinates per metre.
        var g = _lightGrid.Place;
        LitShader.SetVec3(p.LightGridPlace, new Vector3(g.X, g.Y, 1f / (g.Z * LightGrid.Side)));
    }

    /// <summary>The enabled point lights that can reach the view, nearest the eye first (at most <see cref="LightCandidates"/>),
    /// laid out for the shader and in the light grid.</summary>
    private void GatherPointLights(Runtime rt, Vector3 eye)
    {
        _pointCandidates.Clear();
        foreach (var l in rt.LightList)
        {
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f || !l.IsShowing) continue;
            _pointCandidates.Add((Vector3.Distance(l.Transform.Position, eye) - l.range, l));
        }
        int n = Math.Min(_pointCandidates.Count, LightCandidates);
        for (int i = 0; i < n; i++)
        {
            int best = i;
            for (int j = i + 1; j < _pointCandidates.Count; j++) if (_pointCandidates[j].d2 < _pointCandidates[best].d2) best = j;
            (_pointCandidates[i], _pointCandidates[best]) = (_pointCandidates[best], _pointCandidates[i]);
            _candidates[i] = _pointCandidates[i].light;
        }
        _candidateCount = n;
        _current = null;
        for (int i = 0; i < LightCandidates; i++)
        {
            if (i >= n) { _pointPos[i] = Vector4.Zero; _pointColor[i] = Vector3.Zero; continue; }
            var l = _candidates[i];
            _pointPos[i] = new Vector4(l.Transform.Position, 1f / (l.range * l.range));
            _pointColor[i] = new Vector3(l.color.R, l.color.G, l.color.B) * (l.intensity * l.Level);
        }
        _lightGrid.Build(_pointPos.AsSpan(0, n));
    }

    private void EnsureShadowMap()
    {
        if (_shadowFbo != 0 && _shadowSize == ShadowMapSize) return;
        DisposeShadowMap();
        _shadowSize = ShadowMapSize;
        // Light depth goes into a float colour texture (sampled as plainly as any texture) over a depth buffer.
        if (!FloatTargets.LoadFramebuffer(_shadowSize, out _shadowFbo, out _shadowTex, out _shadowDepth))
            _log?.Warning("The shadow map framebuffer is incomplete; shadows are off.");
    }

    private void DisposeShadowMap()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        _shadowFbo = _shadowTex = _shadowDepth = 0;
    }

    // Depth reaches this far past the cached map's centre each way along the light, beyond the window's own reach, so the
    // window's centre may drift from the cached map's by as much without losing a caster.
    private const float ShadowBack = 120f, ShadowDepthSlack = 24f;

    /// <summary>The light's view the batches gather shadow-only casters for: only a directly drawn map reads batches.</summary>
    private Matrix4x4? ShadowBatchView => LastShadowMode == ShadowMapMode.Direct ? _lightViewProj : null;

    /// <summary>
    /// Places the sun's view over a square around the camera's view, snapped to texels so edges do not crawl, and
    /// decides how this frame's map is made. When the still casters' map holds, the lit pass reads the square's window
    /// of a working copy of it (the same texel grid), over which only what moves is drawn.
    /// </summary>
    private void PlaceShadowView(Runtime rt, Light sun, Vector3 eye, Vector3 forward, int mask)
    {
        EnsureShadowMap();
        var dir = Vector3.Normalize(sun.Transform.Forward);
        float half = ShadowDistance * 0.5f;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var center = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (half * 0.8f);
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var look = Vector3.Transform(Vector3.UnitZ, rot);
        float texel = ShadowDistance / _shadowSize;
        var window = new ShadowWindow(dir, (long)MathF.Round(Vector3.Dot(center, right) / texel), (long)MathF.Round(Vector3.Dot(center, up) / texel),
            Vector3.Dot(center, look), mask, texel, _shadowSize);

        var mode = ShadowMapMode.Direct;
        if (ShadowCaching)
        {
            ObserveCasters(rt, mask);
            mode = _shadowCache.Decide(window);
        }
        LastShadowMode = mode;
        _shadowModeFrames[(int)mode]++;
        _shadowMask = mask;
        const float depthRange = 2f * (ShadowBack + ShadowDepthSlack);
        _shadowBias = texel * 0.6f / depthRange;
        _shadowNormalOffset = texel * 2.5f;
        if (mode == ShadowMapMode.Direct)
        {
            _lightViewProj = LightViewProj(rot, right, up, look, window.X * texel, window.Y * texel, window.Depth, half, depthRange);
            _shadowTexelUv = 1f / _shadowSize;
            _shadowWindowUv = new Vector4(0, 0, 1, 1);
            _workValid = false;
            return;
        }
        int size = _shadowCache.StaticSize(_shadowSize);
        var m = _shadowCache.Map;
        var (ox, oy) = _shadowCache.Offset(window);
        _lightViewProj = LightViewProj(rot, right, up, look, m.X * texel, m.Y * texel, m.Depth, size * texel * 0.5f, depthRange);
        _shadowTexelUv = 1f / size;
        _shadowWindowUv = new Vector4(ox, oy, ox + _shadowSize, oy + _shadowSize) / size;
        _shadowWindowTexels = new ShadowRect(ox, oy, ox + _shadowSize, oy + _shadowSize);
    }

    /// <summary>Depth from the sun, seen as <see cref="PlaceShadowView"/> placed it: every caster in the batches, or
    /// the still map (drawn again when it must be) with this frame's movers over it.</summary>
    private void RenderShadowMap(RenderSurface surface)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ClearColor(255, 255, 255, 255);
        if (LastShadowMode == ShadowMapMode.Direct)
        {
            _shadowSampleTex = _shadowTex;
            Rlgl.EnableFramebuffer(_shadowFbo);
            Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableShader(_shader.Depth.Id);
            LitShader.SetMatrix(_shader.DepthViewProj, _lightViewProj);
            for (int i = 0; i < _order.Count; i++)
            {
                var b = _order[i];
                if (b.Count == 0 || b.Transparent || !b.CastShadows) continue;
                DrawBatch(b);
                Stats.ShadowCasters += b.Count;
            }
        }
        else
        {
            int size = _shadowCache.StaticSize(_shadowSize);
            if (LastShadowMode == ShadowMapMode.Redraw || !_workValid)
            {
                // The still casters go into the working map too, rather than a copy of the still map: a copy would
                // read a texture the rasteriser is still drawing, and wait for it.
                EnsureStaticMap(size);
                SplitCasters(_shadowMask, wantStill: true);
                Rlgl.Viewport(0, 0, size, size);
                Rlgl.EnableFramebuffer(_staticFbo);
                Rlgl.ClearScreenBuffers();
                DrawShadowItems(_shadowStill, _lightViewProj);
                Rlgl.EnableFramebuffer(_workFbo);
                Rlgl.ClearScreenBuffers();
                DrawShadowItems(_shadowStill, _lightViewProj, upload: false);
                _moverRects.Clear();
            }
            else SplitCasters(_shadowMask, wantStill: false);
            _shadowSampleTex = _workTex;
            _workValid = true;
            Rlgl.EnableFramebuffer(_workFbo);
            Rlgl.Viewport(0, 0, size, size);
            Rlgl.DisableDepthTest();
            RestoreStill(_moverRects, size);
            DrawMovers(_shadowWindowTexels, size);
        }
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        if (surface.Framebuffer != 0) Rlgl.EnableFramebuffer(surface.Framebuffer);
        else Rlgl.DisableFramebuffer();
        _shadowReady = true;
    }

    /// <summary>The sun's orthographic view-projection for a square of half side <paramref name="half"/> centred at
    /// (<paramref name="x"/>, <paramref name="y"/>) on the light's plane, its depth measured from <paramref name="depth"/> along the light.</summary>
    private static Matrix4x4 LightViewProj(Quaternion rot, Vector3 right, Vector3 up, Vector3 look, float x, float y, float depth, float half, float depthRange)
    {
        var center = right * x + up * y + look * depth;
        var view = ViewMath.View(center - look * (depthRange * 0.5f), rot);
        return view * ViewMath.Orthographic(half, 1f, 0.5f, depthRange);
    }
}
