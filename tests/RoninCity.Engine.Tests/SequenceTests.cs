/*
 * Tests sequences, which are iterator methods started by name, and calls scheduled with Invoke.
 * Make supplies a rig with one Seq component whose methods append to Seen, so each test starts
 * some work, steps a number of 0.02 s frames and compares what was recorded. CodeSceneSource at
 * the end builds scenes from a delegate and also serves the other tests that load scenes by index.
 */
using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class SequenceTests
{
    private sealed class Seq : Behaviour
    {
        public readonly List<string> Seen = new();

        public IEnumerator Steps(float wait, bool real)
        {
            Seen.Add("begin");
            yield return real ? Wait.RealSeconds(wait) : Wait.Seconds(wait);
            Seen.Add("after");
        }

        public IEnumerator Counted(int n)
        {
            // The first tick is recorded within the starting call and each later one a frame
            // after. The sequence ends on the frame after its last tick, when the loop condition
            // fails.
            for (int i = 0; i < n; i++)
            {
                Seen.Add("tick" + i);
                yield return null;
            }
        }

        public void Ping() => Seen.Add("ping");
    }

    private static (TestRig rig, Seq seq) Make()
    {
        var rig = new TestRig();
        var seq = rig.Make("s").AddComponent<Seq>();
        // One frame passes first, so tests start from a component that is already running.
        rig.Step(1);
        return (rig, seq);
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_at_once_and_a_zero_wait_resumes_on_a_later_frame()
    {
        var (rig, seq) = Make();
        seq.StartSequence(nameof(Seq.Steps), 0f, false);
        Assert.Equal(new[] { "begin" }, seq.Seen);
        rig.Step(1);
        Assert.Equal(new[] { "begin", "after" }, seq.Seen);
    }

    /// <summary>
    /// A wait of 0.1 s takes about 5 frames at scale 1, and about 10 at scale 0.5, where a frame
    /// counts for only 0.01 s. The frame counts stay clear of those limits (4 and 6, 8 and 11) so
    /// that float rounding cannot decide a case.
    /// </summary>
    [Theory]
    // wait, real-time?, time scale, frames of 0.02 s, expected to have resumed
    [InlineData(0.1f, false, 1f, 4, false)]
    [InlineData(0.1f, false, 1f, 6, true)]
    [InlineData(0.1f, false, 0f, 50, false)]   // scaled waits stand still at time scale 0
    [InlineData(0.1f, true, 0f, 6, true)]      // real-time waits do not
    [InlineData(0.1f, false, 0.5f, 8, false)]
    [InlineData(0.1f, false, 0.5f, 11, true)]
    public void Scaled_and_real_waits(float wait, bool real, float scale, int frames, bool resumed)
    {
        var (rig, seq) = Make();
        rig.Rt.Time.TimeScale = scale;
        seq.StartSequence(nameof(Seq.Steps), wait, real);
        rig.Step(frames);
        Assert.Equal(resumed, seq.Seen.Contains("after"));
    }

    [Fact]
    public void Stopping_by_name_and_switching_the_object_off_end_sequences_and_timed_calls()
    {
        var (rig, seq) = Make();
        seq.StartSequence(nameof(Seq.Counted), 10);
        // Starting gives tick0 and the two frames give tick1 and tick2; the three frames after the
        // stop must add nothing.
        rig.Step(2);
        seq.StopSequence(nameof(Seq.Counted));
        rig.Step(3);
        Assert.Equal(new[] { "tick0", "tick1", "tick2" }, seq.Seen);

        seq.Seen.Clear();
        seq.StartSequence(nameof(Seq.Counted), 10);
        // Due within three frames, so its absence after ten shows that switching off cancelled it
        // and switching on did not bring it back.
        seq.Invoke(nameof(Seq.Ping), 0.05f);
        seq.SceneObject.SetActive(false);
        seq.SceneObject.SetActive(true);
        rig.Step(10);
        Assert.Equal(new[] { "tick0" }, seq.Seen);
        Assert.False(seq.IsInvoking(nameof(Seq.Ping)));
    }

    [Fact]
    public void A_message_or_binding_to_a_sequence_method_starts_it_by_name_with_its_argument()
    {
        var (rig, seq) = Make();
        // Merely calling an iterator method runs none of its body, so tick0 appears only if the
        // binding starts it as a sequence.
        new EventBinding(seq.SceneObject, nameof(Seq.Counted), 2).Invoke();
        Assert.Equal(new[] { "tick0" }, seq.Seen);
        Assert.True(rig.Rt.Sequences.IsRunning(seq, nameof(Seq.Counted)));
        // The first frame adds tick1, the second lets the loop end, and the third is spare.
        rig.Step(3);
        Assert.Equal(new[] { "tick0", "tick1" }, seq.Seen);
        Assert.False(rig.Rt.Sequences.IsRunning(seq, nameof(Seq.Counted)));
    }

    [Fact]
    public void Timed_call_fires_once_after_its_delay_and_can_be_cancelled_by_name()
    {
        var (rig, seq) = Make();
        seq.Invoke(nameof(Seq.Ping), 0.1f);
        // Four frames make 0.08 s, short of the delay; two more make 0.12 s, past it.
        rig.Step(4);
        Assert.Empty(seq.Seen);
        rig.Step(2);
        Assert.Equal(new[] { "ping" }, seq.Seen);
        rig.Step(10);
        Assert.Single(seq.Seen);

        // Seen still holds the one earlier ping, so a count of one means the cancelled call did
        // not fire.
        seq.Invoke(nameof(Seq.Ping), 0.1f);
        seq.CancelInvoke(nameof(Seq.Ping));
        rig.Step(10);
        Assert.Single(seq.Seen);

        seq.Invoke(nameof(Seq.Ping), 0f);
        Assert.Single(seq.Seen);   // never within the call that schedules it
        rig.Step(1);
        Assert.Equal(2, seq.Seen.Count);
    }

    [Fact]
    public void Scene_load_ends_the_old_scenes_sequences()
    {
        var rig = new TestRig();
        var source = new CodeSceneSource(2, (i, s) => s.CreateObject("root" + i));
        rig.Rt.Scenes.Source = source;
        var seq = rig.Make("s").AddComponent<Seq>();
        rig.Step(1);
        // Long enough that it cannot finish by itself during the test, so only the scene load can
        // end it.
        seq.StartSequence(nameof(Seq.Counted), 100);
        rig.Rt.Scenes.LoadScene(1);
        rig.Step(1);   // the load happens at the end of this frame
        int ticks = seq.Seen.Count;
        rig.Step(5);
        Assert.Equal(ticks, seq.Seen.Count);
        Assert.Equal(0, rig.Rt.Sequences.RunningCount);
        Assert.Equal(1, rig.Rt.Scenes.CurrentBuildIndex);
    }
}

/// <summary>Scenes built by a function, for tests that load scenes by index.</summary>
internal sealed class CodeSceneSource(int count, Action<int, Scene> build) : ISceneSource
{
    public int SceneCount => count;
    /// <summary>
    /// An exception from the delegate passes through to the loader, which the failed-load test
    /// relies on.
    /// </summary>
    public void Build(int buildIndex, Scene scene) => build(buildIndex, scene);
}
