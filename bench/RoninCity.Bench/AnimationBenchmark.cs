using System.Numerics;
using BenchmarkDotNet.Attributes;
using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Packages.Character;

namespace RoninCity.Bench;

/// <summary>
/// 150 characters on the shared rig, each animated by its graph (walking, running, crouching, idling, mid-blend),
/// sampled once per frame. Goal: well under a millisecond per frame and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int Characters = 150;
    private Runtime _rt = null!;
    private AnimationSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = AnimationContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        _rt = new Runtime(new RuntimeOptions { Seed = 1 });
        _rt.Scenes.NewScene(1, "Bench");
        var loader = new ContentLoader(content, ComponentRegistry.WithEngine(typeof(Outfit).Assembly), _rt.Audio);
        string[] bodies = ["characters/FighterBody", "characters/ThugBody", "characters/GunmanBody", "characters/PedestrianBody1"];
        for (int i = 0; i < Characters; i++)
        {
            var body = SceneObject.Instantiate(loader.GetPrefab(bodies[i % bodies.Length]), new Vector3(i % 15 * 2f, 0, i / 15 * 2f), Quaternion.Identity);
            var anim = body.GetComponent<Animator>()!;
            float speed = i % 5 * 0.25f;
            anim.SetFloat(i % 4 == 0 ? "InputMagnitude" : "Forward", speed);
            if (i % 7 == 0) anim.SetBool(i % 4 == 0 ? "IsCrouching" : "Crouch", true);
        }
        _system = _rt.GetSystem<AnimationSystem>()!;
        // Warm up: bind bones, let the crouch transitions run.
        for (int i = 0; i < 120; i++) _rt.Frame(1f / 60f);
    }

    /// <summary>One frame of animation for all characters (advance, transitions, events, sampling, writing bones).</summary>
    [Benchmark]
    public void Sample150Characters() => _system.AfterUpdate(1f / 60f);

    /// <summary>A whole engine frame with the 150 characters in it.</summary>
    [Benchmark]
    public void Frame150Characters() => _rt.Frame(1f / 60f);
}
