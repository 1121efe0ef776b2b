using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RoninCity.Engine;

namespace RoninCity.Bench;

/// <summary>
/// One frame of a scene with 1,000 behaviours that each do a little work in Update and FixedUpdate
/// (frames of 0.02 s, so every frame runs exactly one fixed step). Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Behaviours = 1000;

    private Runtime _rt = null!;

    /// <summary>Also give every behaviour a running sequence that waits in a loop.</summary>
    [Params(false, true)]
    public bool WithSequences { get; set; }

    [GlobalSetup]
    public void Setup() => _rt = BuildScene(WithSequences);

    [Benchmark]
    public void Frame() => _rt.Frame(0.02f);

    /// <summary>A runtime with the benchmark scene, warmed up so every list and cache has its final size.</summary>
    public static Runtime BuildScene(bool withSequences)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var scene = rt.Scenes.NewScene(1, "Bench");
        for (int i = 0; i < Behaviours; i++)
        {
            var o = scene.CreateObject("Mover" + i);
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            var m = o.AddComponent<Mover>();
            m.velocity = new Vector3(0.1f * (i % 7), 0, 0.05f * (i % 5));
            if (withSequences) m.StartSequence(nameof(Mover.Pulse));
        }
        rt.Run(200, 0.02f);
        return rt;
    }
}

/// <summary>A little work per frame and per step: integrate a velocity, turn, keep a running sum.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;
    public float turnSpeed = 30f;
    public float sum;
    public int pulses;

    private void FixedUpdate()
    {
        var p = Transform.LocalPosition + velocity * Time.DeltaTime;
        if (p.X > 50f || p.X < -50f) velocity.X = -velocity.X;
        Transform.LocalPosition = p;
    }

    private void Update()
    {
        Transform.Rotate(0f, turnSpeed * Time.DeltaTime, 0f);
        sum += Transform.LocalPosition.LengthSquared() * 0.001f;
    }

    public IEnumerator Pulse()
    {
        while (true)
        {
            pulses++;
            yield return Wait.Seconds(0.1f);
        }
    }
}
