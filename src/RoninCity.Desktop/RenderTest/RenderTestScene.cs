/*
 * Fills a scene with hard-coded objects. Build sets the render settings and the sun, then hands
 * the scene to one builder per group of objects. Streets, buildings and lamps create their
 * geometry through the Mesh helper and share no state beyond the scene; what ties them together is
 * a common set of coordinates round the origin. Road widths, pavement edges, the building table
 * and lamp positions therefore have to change together.
 */
using System.Numerics;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.RenderTest;

/// <summary>
/// The render test: a crossroads of city blocks at dusk with street lights, fog, people standing and walking,
/// a car and a HUD mock. The window smoke test and the frame-time benchmark draw it.
/// </summary>
public static partial class RenderTestScene
{
    /// <summary>
    /// Only adds objects and clears nothing, so a second call on the same scene would duplicate
    /// everything.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = scene.CreateObject("RenderSettings").AddComponent<SceneRenderSettings>();
        settings.settings.ambientLight = new EColor(0.30f, 0.28f, 0.38f);
        settings.settings.skyColor = new EColor(0.13f, 0.15f, 0.32f);
        settings.settings.fog = true;
        settings.settings.fogColor = new EColor(0.46f, 0.34f, 0.42f);
        settings.settings.fogMode = FogMode.ExponentialSquared;
        // In the lit shader this mode keeps exp(-(density * distance)²) of a surface's own colour:
        // about 74% at 50 m and 30% at 100 m.
        settings.settings.fogDensity = 0.011f;

        var sun = scene.CreateObject("Directional Light");
        // The direction dips about 25 degrees below the horizontal (asin 0.42), which makes for
        // long shadows.
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-0.55f, -0.42f, 0.72f)));
        var sl = sun.AddComponent<Light>();
        sl.type = LightType.Directional;
        sl.color = new EColor(1f, 0.62f, 0.38f);
        sl.intensity = 1.05f;
        sl.shadows = LightShadows.Soft;
        // The shader blends by this strength, so a fully shadowed surface still gets 15% of the
        // sun.
        sl.shadowStrength = 0.85f;

        BuildStreets(scene);
        BuildBlocks(scene);
        BuildStreetLights(scene);
        BuildPeople(scene);
        BuildCar(scene, new Vector3(-26, 0, 2.4f), new Vector3(30, 0, 2.4f), new EColor(0.72f, 0.08f, 0.08f));
        BuildCameras(scene);
        BuildHud(scene);
    }

    /// <summary>
    /// The position is local to the parent, or to the world without one. The size goes on the
    /// renderer and not on the transform, so children such as a lamp's bulb are placed in unscaled
    /// metres.
    /// </summary>
    private static SceneObject Mesh(Scene scene, string name, MeshKind kind, Vector3 position, Vector3 size, EColor color,
        string texture = "", Vector2? tiling = null, Transform? parent = null, string meshName = "")
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = kind;
        mr.meshName = meshName;
        mr.size = size;
        mr.color = color;
        mr.texture = texture;
        mr.textureTiling = tiling ?? Vector2.One;
        return o;
    }

    private static void BuildStreets(Scene scene)
    {
        var ground = new EColor(0.62f, 0.62f, 0.64f);
        // Lies 2 cm under the roads so that the overlapping planes do not fight for the same
        // depth.
        Mesh(scene, "Ground", MeshKind.Plane, new(0, -0.02f, 0), new(240, 1, 240), ground, "concrete", new(0.25f, 0.25f));
        var asphalt = new EColor(0.95f, 0.95f, 1f);
        // Road A runs along Z, road B along X; both 10 m wide, meeting at the origin.
        Mesh(scene, "RoadA_South", MeshKind.Plane, new(0, 0, -66), new(10, 1, 112), asphalt, "road", new(0.1f, 0.125f));
        // Centre 66 and length 112 span z 10 to 122, so the road starts where the 20 m junction
        // ends.
        Mesh(scene, "RoadA_North", MeshKind.Plane, new(0, 0, 66), new(10, 1, 112), asphalt, "road", new(0.1f, 0.125f));
        var roadB = Mesh(scene, "RoadB_West", MeshKind.Plane, new(-66, 0, 0), new(10, 1, 112), asphalt, "road", new(0.1f, 0.125f));
        // The size stays 10 by 112 and the turn lays the length along X, so the texture still
        // follows the road.
        roadB.Transform.LocalEulerAngles = new(0, 90, 0);
        var roadB2 = Mesh(scene, "RoadB_East", MeshKind.Plane, new(66, 0, 0), new(10, 1, 112), asphalt, "road", new(0.1f, 0.125f));
        roadB2.Transform.LocalEulerAngles = new(0, 90, 0);
        Mesh(scene, "Junction", MeshKind.Plane, new(0, 0, 0), new(20, 1, 20), asphalt, "asphalt", new(0.25f, 0.25f));
        // Raised 5 mm because it lies on the junction, which covers z -10 to 10.
        Mesh(scene, "CrossingSouth", MeshKind.Plane, new(0, 0.005f, -8), new(10, 1, 3), asphalt, "crossing", new(0.25f, 0.33f));
        var cw = Mesh(scene, "CrossingWest", MeshKind.Plane, new(-8, 0.005f, 0), new(10, 1, 3), asphalt, "crossing", new(0.25f, 0.33f));
        cw.Transform.LocalEulerAngles = new(0, 90, 0);

        // Pavements: raised kerbed slabs round each block corner.
        var pave = new EColor(0.9f, 0.88f, 0.86f);
        foreach (var sx in new[] { -1, 1 })
        foreach (var sz in new[] { -1, 1 })
        {
            // For the positive corner, A covers x 5 to 9 from z 9 outwards, B covers z 5 to 9 from
            // x 11, and the corner slab fills x 5 to 11, z 5 to 9. They meet without overlapping,
            // and their tops are at 0.15.
            Mesh(scene, "PavementA", MeshKind.Custom, new(sx * 7, 0.075f, sz * 66), new(4, 0.15f, 114), pave, "pavement", new(0.5f, 0.5f), meshName: "kerb");
            Mesh(scene, "PavementB", MeshKind.Custom, new(sx * 66, 0.075f, sz * 7), new(110, 0.15f, 4), pave, "pavement", new(0.5f, 0.5f), meshName: "kerb");
            Mesh(scene, "PavementCorner", MeshKind.Custom, new(sx * 8, 0.075f, sz * 7), new(6, 0.15f, 4), pave, "pavement", new(0.5f, 0.5f), meshName: "kerb");
        }
    }

    /// <summary>
    /// Centre x and z, width along X, depth along Z, height. The rows facing a road stand 0.5 m
    /// behind the pavement: 15.5 - 12 / 2 = 9.5 against its edge at 9. Heights are multiples of
    /// 3.5, which also divides the 28 in the wall tiling.
    /// </summary>
    private static readonly (float x, float z, float w, float d, float h, bool brick)[] Buildings =
    {
        (15.5f, 15.5f, 12, 12, 38.5f, false), (15.5f, 33, 12, 18, 24.5f, true), (15.5f, 54, 12, 18, 45.5f, false),
        (33, 15.5f, 18, 12, 17.5f, true), (51, 15.5f, 15, 12, 31.5f, false),
        (-15.5f, 15.5f, 12, 12, 21, true), (-15.5f, 31.5f, 12, 15, 42, false), (-15.5f, 50, 12, 18, 28, true),
        (-33, 15.5f, 18, 12, 35, false), (-52.5f, 15.5f, 15, 12, 14, true),
        (15.5f, -15.5f, 12, 12, 28, true), (15.5f, -33, 12, 18, 14, false), (15.5f, -52.5f, 12, 15, 35, true),
        (33, -15.5f, 18, 12, 42, false),
        (-15.5f, -15.5f, 12, 12, 31.5f, false), (-15.5f, -33, 12, 18, 21, true), (-15.5f, -52.5f, 12, 15, 17.5f, false),
        (-33, -15.5f, 18, 12, 24.5f, true),
    };

    private static void BuildBlocks(Scene scene)
    {
        int i = 0;
        foreach (var (x, z, w, d, h, brick) in Buildings)
        {
            // Cycles through 0.85, 0.90, 0.95 and 1.00 in table order, so inserting a row reshades
            // the buildings after it.
            float shade = 0.85f + 0.05f * (i++ % 4);
            var b = Mesh(scene, "Building", MeshKind.Custom, new(x, h * 0.5f, z), new(w, h, d), new EColor(shade, shade, shade * 1.02f),
                brick ? "brick_windows" : "windows", brick ? new(1f / 15f, 1f / 28f) : new(1f / 18f, 1f / 28f), meshName: "building");
            b.Layer = Layers.NameToLayer("Building");
            // A darker parapet crowns each roof.
            Mesh(scene, "Parapet", MeshKind.Box, new(x, h + 0.3f, z), new(w + 0.4f, 0.6f, d + 0.4f), new EColor(0.32f, 0.3f, 0.3f));
        }
    }

    private static void BuildStreetLights(Scene scene)
    {
        // The far side is shifted by 9 m, so lamps alternate across the road. Both loops together
        // make 16 point lights, to be counted against the 24 a LightGrid can tell apart.
        foreach (var z in new[] { -42f, -24f, 24f, 42f })
        {
            StreetLight(scene, new(-5.6f, 0.15f, z), 90);
            StreetLight(scene, new(5.6f, 0.15f, z + 9), -90);
        }
        foreach (var x in new[] { -40f, -22f, 22f, 40f })
        {
            StreetLight(scene, new(x, 0.15f, 5.6f), 180);
            StreetLight(scene, new(x + 9, 0.15f, -5.6f), 0);
        }
    }

    /// <summary>
    /// The arm points along local +Z, so the yaw must turn it towards the road: at x = -5.6 a yaw
    /// of 90 puts the bulb at x = -4.2, over the asphalt.
    /// </summary>
    private static void StreetLight(Scene scene, Vector3 foot, float yaw)
    {
        var lamp = Mesh(scene, "StreetLight", MeshKind.Custom, foot, Vector3.One, EColor.White, meshName: "streetlamp");
        lamp.Transform.LocalEulerAngles = new(0, yaw, 0);
        // Emissive surfaces skip lighting in the shader and show their colour times 1.2, so the
        // bulb looks lit whatever light reaches it.
        Mesh(scene, "Bulb", MeshKind.Box, new(0, 5.8f, 1.4f), new(0.3f, 0.06f, 0.46f), new EColor(1f, 0.86f, 0.55f), parent: lamp.Transform)
            .GetComponent<MeshRenderer>()!.emissive = true;
        var lightObj = scene.CreateObject("Lamp", lamp.Transform);
        lightObj.Transform.LocalPosition = new(0, 5.4f, 1.6f);
        var l = lightObj.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new EColor(1f, 0.72f, 0.4f);
        l.intensity = 1.5f;
        // From 5.55 m above the road, a range of 11 reaches a circle of about 9.5 m radius on it,
        // fading to nothing at the rim.
        l.range = 11f;
    }
}
