/*
 * Holds the GLSL text of a lighting program and a depth program, compiles both in the constructor
 * and keeps the uniform locations a caller needs to feed them. Both vertex shaders share one block
 * of instance inputs, so a single instance buffer layout serves either. The static setters write
 * to whichever program is enabled at that moment, so a caller enables a program, sets its
 * uniforms, then draws. Construction and disposal both need a live GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The one lighting shader (ambient, one directional light with its shadow map, point lights, fog) and the depth-only
/// shader of the shadow pass. Both draw instanced: per instance a model matrix, a colour and parameters
/// (texture tiling x/y, flags: 1 emissive, 2 receives shadows; a pattern offset).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the literal 16 that sizes both point light arrays in FragmentSource; pointCount
    /// may not exceed it.
    /// </summary>
    public const int MaxPointLights = 16;
    /// <summary>
    /// Bytes per instance: a 64-byte matrix, then a 16-byte colour at offset 64 and 16 bytes of
    /// parameters at offset 80.
    /// </summary>
    public const int InstanceStride = 96;
    /// <summary>
    /// A mat4 attribute takes four consecutive locations, one per column, so the model fills 8 to
    /// 11 and the colour starts at 12.
    /// </summary>
    public const int AttribModel = 8, AttribColor = 12, AttribParams = 13;

    /// <summary>
    /// The locations repeat the Attrib constants as literals, so change both together.
    /// </summary>
    private const string InstanceInputs = """
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceParams;
        """;

    /// <summary>
    /// Dividing the normal by the squared axis lengths before applying the matrix keeps it
    /// perpendicular under uneven scale; the 1e-10 floor avoids dividing by zero on a flattened
    /// axis. vertexTexCoord2 picks which axis length stretches u and v, and index 3 means no
    /// stretch: with scale (4, 1, 2) and indices (0, 2), u grows by 4 and v by 2 before tiling.
    /// Vertex alpha is not opacity here but how strongly the instance colour tints the vertex.
    /// </summary>
    public const string VertexSource = "#version 330\n" + """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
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
            fragShadowPos = lightViewProj * world;
            fragFlags = int(instanceParams.z + 0.5);
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Unless alphaIsOpacity is 1, texture alpha marks glow: 1 is fully lit, 0 ignores light.
    /// Points outside the shadow map count as lit, and the depth bias grows from 1 to 4 times as
    /// the surface turns edge-on to the sun. Lamps fade as the square of 1 - d²/r², so at half
    /// range 0.5625 remains, reaching zero at the range without a visible edge. Fog's f is the
    /// share of surface colour kept: in mode 1, with fogParams y 20 and z 100, a distance of 60
    /// gives 0.5.
    /// </summary>
    public const string FragmentSource = "#version 330\n" + """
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
        uniform int pointCount;
        uniform vec4 pointPositionRange[16];
        uniform vec3 pointColor[16];
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform int alphaIsOpacity;
        out vec4 finalColor;

        float shadowTap(vec2 uv, float depth) { return depth > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        float shadowFactor(float ndl) {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float d = p.z - shadowBias * (1.0 + 3.0 * (1.0 - ndl));
            if (shadowMode == 1) return shadowTap(p.xy, d);
            // Soft: a 3 x 3 percentage-closer filter over a few texels.
            float r = shadowTexel * 1.6;
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += shadowTap(p.xy + vec2(float(x), float(y)) * r, d);
            return sum / 9.0;
        }

        void main() {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = tex.rgb * fragColor.rgb;
            bool emissive = (fragFlags & 1) != 0;
            float glow = emissive ? 1.0 : (alphaIsOpacity == 1 ? 0.0 : 1.0 - tex.a);
            float alpha = alphaIsOpacity == 1 ? tex.a * fragColor.a : fragColor.a;
            vec3 color = albedo;
            if (glow < 1.0) {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -sunDirection), 0.0);
                float lit = 1.0;
                if (shadowMode > 0 && (fragFlags & 2) != 0 && ndl > 0.0) lit = mix(1.0, shadowFactor(ndl), shadowStrength);
                vec3 light = ambientColor + sunColor * (ndl * lit);
                for (int i = 0; i < pointCount; i++) {
                    vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                    float r2 = pointPositionRange[i].w * pointPositionRange[i].w;
                    float d2 = dot(toLight, toLight);
                    if (d2 < r2) {
                        float att = 1.0 - d2 / r2;
                        light += pointColor[i] * (att * att * max(dot(n, toLight * inversesqrt(max(d2, 1e-6))), 0.0));
                    }
                }
                color = mix(albedo * light, albedo * 1.2, glow);
            }
            if (fogMode > 0) {
                float dist = length(viewPosition - fragPosition);
                float f;
                if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-3), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.x * dist);
                else { float k = fogParams.x * dist; f = exp(-k * k); }
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Transforms positions just as VertexSource does, but viewProj here is a separate uniform of
    /// the depth program.
    /// </summary>
    public const string DepthVertexSource = "#version 330\n" + """
        layout(location = 0) in vec3 vertexPosition;
        """ + "\n" + InstanceInputs + "\n" + """
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The constant colour carries no information; depth comes from the rasterised position.
    /// </summary>
    public const string DepthFragmentSource = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";

    /// <summary>
    /// Owned by this object and released in Dispose.
    /// </summary>
    public Shader Lit { get; }
    public Shader Depth { get; }

    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, and GL silently ignores
    /// writes to it, so a misspelt name shows up only as wrong rendering. DepthViewProj belongs to
    /// Depth, the others to Lit.
    /// </summary>
    public readonly int ViewProj, LightViewProj, Texture0, ShadowMap, Ambient, SunDirection, SunColor, PointCount, PointPositionRange,
        PointColor, ShadowMode, ShadowStrength, ShadowTexel, ShadowBias, FogMode, FogColor, FogParams, ViewPosition, AlphaIsOpacity, DepthViewProj;

    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        // On a failed compile raylib hands back its default shader instead of throwing, so
        // comparing ids is how failure is noticed.
        if (Lit.Id == Rlgl.GetShaderIdDefault() || Depth.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile (see the raylib log above).");
        int L(string n) => Raylib.GetShaderLocation(Lit, n);
        ViewProj = L("viewProj"); LightViewProj = L("lightViewProj"); Texture0 = L("texture0"); ShadowMap = L("shadowMap");
        Ambient = L("ambientColor"); SunDirection = L("sunDirection"); SunColor = L("sunColor"); PointCount = L("pointCount");
        PointPositionRange = L("pointPositionRange"); PointColor = L("pointColor"); ShadowMode = L("shadowMode");
        ShadowStrength = L("shadowStrength"); ShadowTexel = L("shadowTexel"); ShadowBias = L("shadowBias"); FogMode = L("fogMode");
        FogColor = L("fogColor"); FogParams = L("fogParams"); ViewPosition = L("viewPosition"); AlphaIsOpacity = L("alphaIsOpacity");
        DepthViewProj = Raylib.GetShaderLocation(Depth, "viewProj");
        // Uniform writes reach only the enabled program, so Lit is bound before its samplers are
        // set. The values stay with the program: unit 0 for the surface texture, unit 1 for the
        // shadow map.
        Rlgl.EnableShader(Lit.Id);
        SetInt(Texture0, 0);
        SetInt(ShadowMap, 1);
    }

    /// <summary>
    /// A by-value parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    public static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    /// <summary>
    /// Expects the System.Numerics convention, with translation in the fourth row; ViewMath.ToGl
    /// converts it for upload.
    /// </summary>
    public static void SetMatrix(int loc, Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, ViewMath.ToGl(rowVector));

    /// <summary>
    /// Call before the window closes, as unloading needs its GL context.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Depth);
    }
}
