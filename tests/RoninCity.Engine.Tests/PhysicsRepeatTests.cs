using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// The same physics from the same start comes out the same to the last bit: a heap of bodies that land, pile up,
/// fall asleep and are knocked awake again, run in fresh runtimes one after another and beside other runs in the
/// process. Replays and the bot's figures rest on this.
/// </summary>
public class PhysicsRepeatTests
{
    // A jumble of boxes and balls dropped onto each other over a floor with a kerb, so contacts are made, broken
    // and remade; halfway a heavy ball is thrown through the heap and two boxes are removed from under others.
    internal static float[] Heap(int seed, int steps)
    {
        var rig = new TestRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        rig.Box("kerb", new Vector3(0, 0.15f, 2.5f), new Vector3(8, 0.3f, 0.3f));
        var rng = new Random(seed);
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 3f - 1.5f, 0.6f + i * 0.45f, (float)rng.NextDouble() * 3f - 1.5f);
            var o = i % 3 == 0
                ? rig.Sphere("ball" + i, at, 0.25f + (float)rng.NextDouble() * 0.15f)
                : rig.Box("box" + i, at, new Vector3(0.4f + (float)rng.NextDouble() * 0.5f, 0.3f + (float)rng.NextDouble() * 0.3f, 0.5f));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble(), (float)rng.NextDouble());
            o.AddComponent(new Rigidbody { mass = 1f + (float)rng.NextDouble() * 4f });
            bodies.Add(o);
        }
        var thrown = rig.Sphere("thrown", new Vector3(-8, 1.2f, 0), 0.5f);
        var thrownBody = new Rigidbody { mass = 30f };
        thrown.AddComponent(thrownBody);
        for (int s = 0; s < steps; s++)
        {
            if (s == steps / 2)
            {
                thrownBody.velocity = new Vector3(16f, 1f, 0.5f);
                bodies[4].Destroy();
                bodies[7].Destroy();
            }
            rig.Step();
        }
        var state = new List<float>();
        foreach (var o in bodies)
        {
            if (!o.Exists()) continue;
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            state.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]);
        }
        return state.ToArray();
    }

    private static void AssertSameBits(float[] expected, float[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]),
                $"{what}: value {i} of the heap is {actual[i]:R}, the first run had {expected[i]:R}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void A_heap_comes_out_the_same_every_time_it_runs_in_the_process(int seed)
    {
        var first = Heap(seed, 400);
        // A run of a different heap in between moves every process-wide counter and allocation on.
        Heap(seed + 100, 150);
        AssertSameBits(first, Heap(seed, 400), "after another run");
        AssertSameBits(first, Heap(seed, 400), "a third time");
    }

    [Fact]
    public void A_heap_comes_out_the_same_in_fresh_processes()
    {
        var here = string.Join("\n", Array.ConvertAll(Heap(11, 300), v => BitConverter.SingleToInt32Bits(v).ToString()));
        // Two processes: each draws its own hash seeds, which is where a solve order taken from a hash set shows.
        for (int i = 0; i < 2; i++) Assert.Equal(here, ChildProcess.Run("heap", "11", "300").Trim().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Heaps_run_side_by_side_on_threads_come_out_as_they_do_alone()
    {
        var alone = Heap(5, 300);
        var results = new float[4][];
        var threads = new Thread[results.Length];
        for (int t = 0; t < threads.Length; t++)
        {
            int slot = t;
            threads[t] = new Thread(() => results[slot] = Heap(5, 300));
            threads[t].Start();
        }
        foreach (var th in threads) th.Join();
        for (int t = 0; t < results.Length; t++) AssertSameBits(alone, results[t], $"thread {t}");
    }
}
