using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// The cached shadow map of the still city against every caster drawn each frame, in the real window: the render test
/// (people walking, a car, lamps, soft shadows) and a yard where a plain prop keeps turning and bobbing beside a wall
/// (a caster the map first takes for still) must come out the same picture either way.
/// </summary>
[Collection(WindowRuns.Name)]
public class ShadowCacheWindowTests(ITestOutputHelper output)
{
    // A wall, a post and a sign that never move, and a prop that turns and bobs from the first frame on.
    private const string Yard = """
        {
          "render": { "ambientLight": "#505060", "skyColor": "#6080B0", "fog": false },
          "objects": [
            { "name": "Sun", "rotation": [48, 35, 0],
              "components": { "Light": { "type": "Directional", "color": "#FFF0E0", "intensity": 1.2, "shadows": "Soft", "shadowStrength": 0.9 } } },
            { "name": "Ground", "components": { "MeshRenderer": { "mesh": "Plane", "size": [60, 1, 60], "color": "#A0A0A0", "castShadows": false } } },
            { "name": "Wall", "position": [-3, 2, 7], "components": { "MeshRenderer": { "mesh": "Box", "size": [8, 4, 0.5], "color": "#B07050" } } },
            { "name": "Post", "position": [4, 1.5, 8], "components": { "MeshRenderer": { "mesh": "Cylinder", "size": [0.3, 3, 0.3], "color": "#404040" } },
              "children": [ { "name": "Sign", "position": [0, 1.4, 0], "components": { "MeshRenderer": { "mesh": "Box", "size": [1.6, 0.8, 0.1], "color": "#2050C0" } } } ] },
            { "name": "Spinner", "position": [1.5, 1.6, 3.5],
              "components": { "MeshRenderer": { "mesh": "Box", "size": [1.6, 2.4, 0.3], "color": "#E0C040" },
                              "Spin": { "degreesPerSecond": 140, "bobHeight": 0.7, "bobSeconds": 1.3 } } },
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 4.5, -6], "rotation": [24, 0, 0],
              "components": { "Camera": { "fieldOfView": 60, "farClipPlane": 200 } } }
          ]
        }
        """;

    [SkippableTheory]
    [Trait("Category", "Window")]
    [InlineData("rendertest")]
    [InlineData("yard")]
    public void The_cached_shadow_map_draws_the_same_picture_as_drawing_every_caster_each_frame(string scene)
    {
        Skip.If(VirtualDisplay.Unavailable != null, VirtualDisplay.Unavailable);

        var dir = Path.Combine(Path.GetTempPath(), "rc-shadowcache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var content = TempGame.RepositoryContent();
            string sceneFile = Path.Combine(content, "scenes", "rendertest.json");
            if (scene == "yard")
            {
                sceneFile = Path.Combine(dir, "yard.json");
                File.WriteAllText(sceneFile, Yard);
            }
            var cached = Shoot(dir, sceneFile, "on");
            var direct = Shoot(dir, sceneFile, "off");
            Assert.Equal((direct.Width, direct.Height), (cached.Width, cached.Height));
            int differ = 0, worst = 0;
            for (int y = 0; y < direct.Height; y++)
            for (int x = 0; x < direct.Width; x++)
            {
                var (r0, g0, b0) = direct.At(x, y);
                var (r1, g1, b1) = cached.At(x, y);
                int d = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            output.WriteLine($"{differ} pixels differ, by at most {worst}");
            // The two ways round a value differently at a texel's edge now and then; a lost or misplaced shadow
            // changes thousands of pixels.
            Assert.True(differ <= 50, $"{differ} pixels differ between the cached and the direct shadow map (at most {worst}/255)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private PngImage Shoot(string dir, string sceneFile, string cache)
    {
        var content = TempGame.RepositoryContent();
        var shot = Path.Combine(dir, $"shadows-{cache}.png");
        VirtualDisplay.Run(output, ["dotnet", GameExecutable.Path, "--content", content,
                "--scene-file", sceneFile, "--data-dir", Path.Combine(dir, "data-" + cache),
                "--seed", "7", "--shadows", "soft", "--screenshot", shot, "--at", "2", "--quit-after"],
            "the game did not quit after its screenshot", new Dictionary<string, string?> { ["RONIN_SHADOW_CACHE"] = cache });
        return PngImage.Read(shot);
    }
}
