using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The lit pass's candidate point lights: the enabled ones nearest the eye that can reach the view, laid out as the
/// shader reads them and in the <see cref="LightGrid"/> that says which reach each patch of ground.
/// </summary>
internal sealed class PointLights : IDisposable
{
    public const int MaxCandidates = LightGrid.MaxLights;

    private readonly Vector4[] _positions = new Vector4[MaxCandidates];
    private readonly Vector3[] _colors = new Vector3[MaxCandidates];
    private readonly LightGrid _grid = new();
    private readonly List<(float d2, Light light)> _gathered = new(64);
    private readonly Light[] _candidates = new Light[MaxCandidates];

    /// <summary>Candidates this pass (0: the variant without point lights).</summary>
    public int Count { get; private set; }

    public uint GridTexture => _grid.Texture;

    /// <summary>Takes no lights for this pass.</summary>
    public void Clear() => Count = 0;

    /// <summary>Gathers the pass's lights, nearest the eye first (at most <see cref="MaxCandidates"/>).</summary>
    public void Gather(Runtime rt, Vector3 eye)
    {
        _gathered.Clear();
        foreach (var l in rt.LightList)
        {
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f || !l.IsShowing) continue;
            _gathered.Add((Vector3.Distance(l.Transform.Position, eye) - l.range, l));
        }
        int n = Math.Min(_gathered.Count, MaxCandidates);
        for (int i = 0; i < n; i++)
        {
            int best = i;
            for (int j = i + 1; j < _gathered.Count; j++) if (_gathered[j].d2 < _gathered[best].d2) best = j;
            (_gathered[i], _gathered[best]) = (_gathered[best], _gathered[i]);
            _candidates[i] = _gathered[i].light;
        }
        Count = n;
        for (int i = 0; i < MaxCandidates; i++)
        {
            if (i >= n) { _positions[i] = Vector4.Zero; _colors[i] = Vector3.Zero; continue; }
            var l = _candidates[i];
            _positions[i] = new Vector4(l.Transform.Position, 1f / (l.range * l.range));
            _colors[i] = new Vector3(l.color.R, l.color.G, l.color.B) * (l.intensity * l.Level);
        }
        _grid.Build(_positions.AsSpan(0, n));
    }

    /// <summary>One bit per candidate that reaches the box, and how many do (at most the shader's limit).</summary>
    public int Reaching(Vector3 min, Vector3 max, out int count)
    {
        int n = 0, bits = 0;
        for (int i = 0; i < Count && n < LitShader.MaxPointLights; i++)
        {
            var l = _candidates[i];
            var p = l.Transform.Position;
            var closest = Vector3.Clamp(p, min, max);
            if (Vector3.DistanceSquared(closest, p) >= l.range * l.range) continue;
            bits |= 1 << i;
            n++;
        }
        count = n;
        return bits;
    }

    /// <summary>Sets a program's light uniforms: every candidate, and the grid's place on the ground.</summary>
    public unsafe void SetUniforms(LitProgram p)
    {
        fixed (Vector4* pp = _positions) Rlgl.SetUniform(p.PointPositionRange, pp, (int)ShaderUniformDataType.Vec4, LightGrid.MaxLights);
        fixed (Vector3* pc = _colors) Rlgl.SetUniform(p.PointColor, pc, (int)ShaderUniformDataType.Vec3, LightGrid.MaxLights);
        // The grid's corner on the ground and texture coordinates per metre.
        var g = _grid.Place;
        LitShader.SetVec3(p.LightGridPlace, new Vector3(g.X, g.Y, 1f / (g.Z * LightGrid.Side)));
    }

    public void Dispose() => _grid.Dispose();
}
