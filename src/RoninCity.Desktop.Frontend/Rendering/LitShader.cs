using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The one lighting shader (ambient, one directional light with its shadow map, point lights, fog) and the depth-only
/// shader of the shadow pass. Both draw instanced: per instance a model matrix, a colour and parameters
/// (texture tiling x/y, flags: 1 emissive, 2 receives shadows; a pattern offset).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>Most point lights one draw meets (those nearest the eye among the lights that reach it).</summary>
    public const int MaxPointLights = 8;
    public const int InstanceStride = 96;
    public const int AttribModel = 8, AttribColor = 12, AttribParams = 13;

    private const string InstanceInputs = """
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceParams;
        """;

    public const string VertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform vec3 sunDirection;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        flat out int fragFlags;
        void main() {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
            fragNormal = m * (vertexNormal / s2);
            vec4 scale = vec4(sqrt(s2), 1.0);
            vec2 uvScale = vec2(scale[int(vertexTexCoord2.x + 0.5)], scale[int(vertexTexCoord2.y + 0.5)]);
            fragTexCoord = vertexTexCoord * uvScale * instanceParams.xy + vec2(0.0, instanceParams.w * 0.125);
            vec3 tint = mix(vec3(1.0), instanceColor.rgb, vertexColor.a);
            fragColor = vec4(vertexColor.rgb * tint, instanceColor.a);
            fragPosition = world.xyz;
            // Look the shadow up a little off the surface, more so where the sun grazes it: no acne on the street.
            vec3 nw = normalize(fragNormal);
            float graze = 1.0 - abs(dot(nw, sunDirection));
            fragShadowPos = lightViewProj * vec4(world.xyz + nw * shadowNormalOffset * (0.5 + graze), 1.0);
            fragFlags = int(instanceParams.z + 0.5);
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// The fragment stage. SHADOW_MODE (0 none, 1 hard, 2 soft), LIGHT_GRID (point lights looked up in the
    /// <see cref="LightGrid"/>), FOG_MODE (0 none, 1 linear, 2 exponential, 3 exponential squared) and ALPHA_OPACITY
    /// are compiled in: a software rasteriser runs every branch for every pixel, so what a batch does not need is left
    /// out. Only a loop stops early, when every pixel it runs for is done: the light loop runs for the pixel's own lamps.
    /// </summary>
    public const string FragmentSource = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        flat in int fragFlags;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #if LIGHT_GRID
        uniform vec4 pointPositionRange[GRID_LIGHTS];
        uniform vec3 pointColor[GRID_LIGHTS];
        uniform sampler2D lightGrid;
        uniform vec3 lightGridPlace;
        uniform int drawLights;
        #endif
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec4 shadowWindow;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform float windowGlow;
        out vec4 finalColor;

        #if SHADOW_MODE > 0
        // The map may be larger than the window the lit pass reads: taps past the window's edge read its edge texels,
        // as a map of the window's own size would.
        float shadowTap(vec2 uv, float depth) {
            uv = clamp(uv, shadowWindow.xy + 0.5 * shadowTexel, shadowWindow.zw - 0.5 * shadowTexel);
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        float shadowFactor(float ndl) {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= shadowWindow.x || p.x >= shadowWindow.z || p.y <= shadowWindow.y || p.y >= shadowWindow.w || p.z >= 1.0) return 1.0;
            float slope = clamp(sqrt(1.0 - ndl * ndl) / max(ndl, 0.05), 0.0, 4.0);
            float d = p.z - shadowBias * (1.0 + slope);
        #if SHADOW_MODE == 1
            return shadowTap(p.xy, d);
        #else
            // Soft: a five-tap percentage-closer filter (centre and a rotated square round it).
            float r = shadowTexel * 1.5;
            float sum = shadowTap(p.xy, d) * 2.0;
            sum += shadowTap(p.xy + vec2(-0.4, -1.0) * r, d);
            sum += shadowTap(p.xy + vec2(1.0, -0.4) * r, d);
            sum += shadowTap(p.xy + vec2(0.4, 1.0) * r, d);
            sum += shadowTap(p.xy + vec2(-1.0, 0.4) * r, d);
            return sum / 6.0;
        #endif
        }
        #endif

        void main() {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = tex.rgb * fragColor.rgb;
            bool emissive = (fragFlags & 1) != 0;
        #if ALPHA_OPACITY
            float glow = emissive ? 1.0 : 0.0;
            float alpha = tex.a * fragColor.a;
        #else
            // The alpha mask marks lit windows: they glow after dark and are plain glass by day.
            float mask = emissive ? 0.0 : 1.0 - tex.a;
            albedo = mix(albedo, vec3(0.22, 0.27, 0.33) * fragColor.rgb, mask * (1.0 - windowGlow));
            float glow = emissive ? 1.0 : mask * windowGlow;
            float alpha = fragColor.a;
        #endif
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -sunDirection), 0.0);
            float lit = 1.0;
        #if SHADOW_MODE > 0
            if ((fragFlags & 2) != 0) lit = mix(1.0, shadowFactor(ndl), shadowStrength);
        #endif
            vec3 light = ambientColor + sunColor * (ndl * lit);
        #if LIGHT_GRID
            // The lights of this pixel's cell that this draw may meet, one bit each, lowest first; w holds 1 / range².
            // Nearest texel, clamped to the edge: the sampler finds the cell for less than doing it here.
            int lights = int(texture(lightGrid, (fragPosition.xz - lightGridPlace.xy) * lightGridPlace.z).r) & drawLights;
            // Tested at the end, as a software rasteriser runs a loop's body once more, for nothing, when every pixel
            // it runs for is done by the test at the top; a pixel with no lamp adds nothing from its one pass.
            do {
                int low = lights & -lights;
                // A power of two up to 2^23 is exact in a float: its exponent is the bit's place.
                int i = max((floatBitsToInt(float(low)) >> 23) - 127, 0);
                lights ^= low;
                vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                float d2 = max(dot(toLight, toLight), 1e-6);
                float att = max(1.0 - d2 * pointPositionRange[i].w, 0.0);
                light += pointColor[i] * (att * att * max(dot(n, toLight * inversesqrt(d2)), 0.0) * (low == 0 ? 0.0 : 1.0));
            } while (lights != 0);
        #endif
            vec3 color = mix(albedo * light, albedo * 1.2, glow);
        #if FOG_MODE > 0
            float dist = length(viewPosition - fragPosition);
        #if FOG_MODE == 1
            float f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-3), 0.0, 1.0);
        #elif FOG_MODE == 2
            float f = exp(-fogParams.x * dist);
        #else
            float k = fogParams.x * dist;
            float f = exp(-k * k);
        #endif
            color = mix(fogColor, color, f);
        #endif
            finalColor = vec4(color, alpha);
        }
        """;

    public const string DepthVertexSource = "#version 330\n" + """
        layout(location = 0) in vec3 vertexPosition;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragmentSource = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0); }\n";

    // Copies texels of the still casters' map into the working map that has the same grid: drawn rather than blitted,
    // so the rasteriser queues it where a blit would copy on this thread after waiting for the frame before.
    public const string CopyVertexSource = "#version 330\nin vec3 vertexPosition;\nvoid main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }\n";

    public const string CopyFragmentSource = "#version 330\n" + """
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).r, 0.0, 0.0, 1.0); }
        """;


    private readonly Dictionary<int, LitProgram> _programs = new();
    private readonly GameLog? _log;

    public Shader Depth { get; }

    /// <summary>Shader programs compiled: the lighting variants met so far, the shadow pass's depth and its copy.</summary>
    public int ProgramCount => _programs.Count + 2;
    public readonly int DepthViewProj;
    public Shader Copy { get; }

    public LitShader(GameLog? log)
    {
        _log = log;
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (Depth.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The shadow shader did not compile (see the raylib log above).");
        DepthViewProj = Raylib.GetShaderLocation(Depth, "viewProj");
        Copy = Raylib.LoadShaderFromMemory(CopyVertexSource, CopyFragmentSource);
        if (Copy.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The shadow copy shader did not compile (see the raylib log above).");
        Get(0, false, false, 0);
    }

    /// <summary>
    /// The lighting program for a shadow mode (0 none, 1 hard, 2 soft), with or without point lights, an alpha use
    /// and a fog mode (0 none, 1 linear, 2 exponential, 3 exponential squared).
    /// </summary>
    public LitProgram Get(int shadowMode, bool pointLights, bool alphaIsOpacity, int fogMode)
    {
        int key = fogMode * 1000 + shadowMode * 100 + (pointLights ? 2 : 0) + (alphaIsOpacity ? 1 : 0);
        if (_programs.TryGetValue(key, out var p)) return p;
        var defines = $"#version 330\n#define SHADOW_MODE {shadowMode}\n#define LIGHT_GRID {(pointLights ? 1 : 0)}\n#define GRID_LIGHTS {LightGrid.MaxLights}\n" +
                      $"#define ALPHA_OPACITY {(alphaIsOpacity ? 1 : 0)}\n#define FOG_MODE {fogMode}\n";
        var shader = Raylib.LoadShaderFromMemory("#version 330\n" + VertexSource, defines + FragmentSource);
        if (shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The lighting shader did not compile (see the raylib log above).");
        p = new LitProgram(shader, pointLights);
        _programs[key] = p;
        _log?.Info($"Lighting shader variant: shadows {shadowMode}, point lights {(pointLights ? "from the grid" : "none")}, alpha {(alphaIsOpacity ? "opacity" : "glow")}, fog {fogMode}");
        return p;
    }

    public static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    public static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    public static void SetMatrix(int loc, Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, ViewMath.ToGl(rowVector));

    public void Dispose()
    {
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
        Raylib.UnloadShader(Depth);
        Raylib.UnloadShader(Copy);
    }
}

/// <summary>One compiled variant of the lighting shader with its uniform locations.</summary>
public sealed class LitProgram
{
    public readonly Shader Shader;
    public readonly bool PointLights;
    public readonly int WindowGlow;
    public readonly int ViewProj, LightViewProj, Ambient, SunDirection, SunColor, PointPositionRange, PointColor,
        ShadowStrength, ShadowTexel, ShadowBias, ShadowNormalOffset, ShadowWindow, FogColor, FogParams, ViewPosition,
        LightGridPlace, DrawLights;

    /// <summary>The camera pass whose frame uniforms this program holds.</summary>
    public int Stamp = -1;

    public LitProgram(Shader shader, bool pointLights)
    {
        Shader = shader;
        PointLights = pointLights;
        int L(string n) => Raylib.GetShaderLocation(shader, n);
        ViewProj = L("viewProj"); LightViewProj = L("lightViewProj"); Ambient = L("ambientColor"); SunDirection = L("sunDirection");
        SunColor = L("sunColor"); PointPositionRange = L("pointPositionRange"); PointColor = L("pointColor");
        ShadowStrength = L("shadowStrength"); ShadowTexel = L("shadowTexel"); ShadowBias = L("shadowBias");
        ShadowNormalOffset = L("shadowNormalOffset"); ShadowWindow = L("shadowWindow"); FogColor = L("fogColor"); FogParams = L("fogParams");
        ViewPosition = L("viewPosition"); WindowGlow = L("windowGlow");
        Rlgl.EnableShader(shader.Id);
        LitShader.SetInt(L("texture0"), 0);
        LitShader.SetInt(L("shadowMap"), 1);
        LightGridPlace = L("lightGridPlace"); DrawLights = L("drawLights");
        if (pointLights) LitShader.SetInt(L("lightGrid"), LightGridSlot);
    }

    /// <summary>The texture unit the light grid is bound to.</summary>
    public const int LightGridSlot = 2;
}
