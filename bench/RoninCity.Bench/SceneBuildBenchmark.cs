using System.Text;
using BenchmarkDotNet.Attributes;
using RoninCity.Engine;

namespace RoninCity.Bench;

/// <summary>
/// Building a scene from its file: N root objects (each with a renderer, every fourth a collider), read,
/// bound and added to a live scene. The time per object must not grow with N (the build is linear).
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBenchmark
{
    private string _base = null!;
    private Runtime _rt = null!;

    [Params(2_000, 20_000, 100_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _base = Path.Combine(Path.GetTempPath(), "rc-bench-build-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_base, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "scene1.json"), SceneText(Objects));
        _rt = new Runtime(new RuntimeOptions { Seed = 1 });
        _rt.Scenes.Source = new ContentSceneSource(new ContentLoader(content, ComponentRegistry.WithEngine(), _rt.Audio));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_base, recursive: true);

    [Benchmark]
    public bool BuildScene() => _rt.Scenes.LoadNow(1) ? true : throw new InvalidOperationException("the scene did not load");

    /// <summary>Root objects on a grid (the case a whole-list search per object makes quadratic).</summary>
    public static string SceneText(int objects)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < objects; i++)
        {
            sb.Append(i == 0 ? "" : ",\n").Append("{ \"name\": \"Prop").Append(i).Append("\", \"position\": [")
              .Append(i % 200 * 2).Append(", 0, ").Append(i / 200 * 2).Append("], \"components\": { \"MeshRenderer\": { \"mesh\": \"Box\" }");
            if (i % 4 == 0) sb.Append(", \"BoxCollider\": { \"size\": [1, 1, 1] }");
            sb.Append(" } }");
        }
        return sb.Append("\n] }").ToString();
    }
}
