using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// A camera's lit drawing of its batches: the solid ones (handed to the rasteriser in thirds), the sky behind them,
/// then the transparent ones. Each batch takes the shader variant for the frame's shadow mode, fog and whether
/// point lights reach it; a variant's frame uniforms are set once per pass.
/// </summary>
internal sealed class LitPass : IDisposable
{
    // The solid draws go to the rasteriser in thirds, so it fills the first while the rest are still being set up
    // (near to far, the first third is the nearest); a short pass goes whole, as handing on costs a little each time.
    private const int HandOnParts = 3, MinDrawsToHandOn = 12;

    private readonly RenderFrame _frame;
    private readonly LitShader _shader;
    private readonly ShadowPass _shadows;
    private readonly PointLights _lights = new();
    private readonly uint _white;
    private int _passStamp;
    private LitProgram? _current;
    private PassUniforms _pass;
    private int _fogMode;

    private readonly record struct PassUniforms(RenderSettings Settings, Light? Sun, Matrix4x4 ViewProj, Vector3 Eye);

    public LitPass(RenderFrame frame, LitShader shader, ShadowPass shadows, uint whiteTexture)
    {
        _frame = frame;
        _shader = shader;
        _shadows = shadows;
        _white = whiteTexture;
    }

    /// <summary>The sky of the camera being drawn, drawn after its solid batches.</summary>
    public SkyGradient Sky { get; } = new();

    /// <summary>The fog variant of the lighting shader for these settings (0 none, 1 linear, 2 exponential, 3 squared).</summary>
    internal static int FogVariant(RenderSettings s) => !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };

    /// <summary>Draws the camera's batches lit, with <paramref name="shadows"/> from the shadow pass's map.</summary>
    public void Draw(Runtime rt, Camera cam, BatchSet batches, RenderSettings settings, Light? sun, LightShadows shadows, Matrix4x4 viewProj, Vector3 eye,
        (int x, int y, int w, int h) viewport)
    {
        Rlgl.DrawRenderBatchActive();
        _passStamp++;
        _pass = new PassUniforms(settings, sun, viewProj, eye);
        _fogMode = FogVariant(settings);
        // A map view into a texture (the radar) shows glowing marks from above: lamps change nothing in it, so it
        // takes the variant without point lights and skips gathering them.
        if (cam.targetTexture.Length > 0 && cam.orthographic) _lights.Clear();
        else _lights.Gather(rt, eye);
        _current = null;
        if (_lights.Count > 0)
        {
            Rlgl.ActiveTextureSlot(LitProgram.LightGridSlot);
            Rlgl.EnableTexture(_lights.GridTexture);
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows != LightShadows.None && _shadows.SampleTexture != 0 ? _shadows.SampleTexture : _white);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view matrix mirrors Z, so the outside faces of our meshes wind clockwise on screen.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        int shadowMode = shadows == LightShadows.Soft ? 2 : shadows == LightShadows.Hard ? 1 : 0;
        var order = batches.Order;
        int solid = 0;
        for (int i = 0; i < order.Count; i++) if (order[i].IsSolidDraw) solid++;
        int drawn = 0, part = 1;
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (!b.IsSolidDraw) continue;
            UseProgram(b, shadowMode, false);
            Rlgl.EnableTexture(b.Texture);
            batches.Draw(b);
            drawn++;
            if (solid >= MinDrawsToHandOn && part < HandOnParts && drawn >= solid * part / HandOnParts)
            {
                GlFlush.Now();
                part++;
            }
        }
        if (Sky.Draw(settings, viewport)) _current = null;
        bool anyTransparent = false;
        for (int i = 0; i < order.Count && !anyTransparent; i++) anyTransparent = order[i].Count > 0 && order[i].Transparent;
        if (anyTransparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < order.Count; i++)
            {
                var b = order[i];
                if (b.Count == 0 || !b.Transparent) continue;
                UseProgram(b, 0, true);
                Rlgl.EnableTexture(b.Texture);
                batches.Draw(b);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }

    /// <summary>Switches to the variant this batch needs and tells it which of the pass's point lights reach the batch's bounds.</summary>
    private void UseProgram(Batch b, int shadowMode, bool alphaIsOpacity)
    {
        int bits = _lights.Reaching(b.Min, b.Max, out int n);
        _frame.Stats.PointLights = Math.Max(_frame.Stats.PointLights, n);

        var program = _shader.Get(shadowMode, n > 0, alphaIsOpacity, _fogMode);
        if (program != _current || program.Stamp != _passStamp)
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            if (program.Stamp != _passStamp) SetPassUniforms(program);
        }
        if (n > 0) LitShader.SetInt(program.DrawLights, bits);
    }

    private void SetPassUniforms(LitProgram p)
    {
        p.Stamp = _passStamp;
        var f = _pass;
        var s = f.Settings;
        LitShader.SetMatrix(p.ViewProj, f.ViewProj);
        LitShader.SetMatrix(p.LightViewProj, _shadows.LightViewProj);
        LitShader.SetVec3(p.ViewPosition, f.Eye);
        LitShader.SetVec3(p.Ambient, new Vector3(s.ambientLight.R, s.ambientLight.G, s.ambientLight.B));
        var sun = f.Sun;
        LitShader.SetVec3(p.SunDirection, sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY);
        LitShader.SetVec3(p.SunColor, sun != null ? new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity : Vector3.Zero);
        LitShader.SetFloat(p.ShadowStrength, sun != null ? Math.Clamp(sun.shadowStrength, 0f, 1f) : 0f);
        LitShader.SetFloat(p.ShadowTexel, _shadows.TexelUv);
        LitShader.SetFloat(p.ShadowBias, _shadows.Bias);
        LitShader.SetFloat(p.ShadowNormalOffset, _shadows.NormalOffset);
        LitShader.SetVec4(p.ShadowWindow, _shadows.WindowUv);
        LitShader.SetVec3(p.FogColor, new Vector3(s.fogColor.R, s.fogColor.G, s.fogColor.B));
        LitShader.SetVec3(p.FogParams, new Vector3(s.fogDensity, s.fogStartDistance, s.fogEndDistance));
        LitShader.SetFloat(p.WindowGlow, s.WindowLightsNow);
        if (p.PointLights) _lights.SetUniforms(p);
    }

    public void Dispose() => _lights.Dispose();
}
