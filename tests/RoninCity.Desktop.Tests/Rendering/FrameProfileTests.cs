using RoninCity.Desktop.Rendering;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>The frame profile on a hand-driven clock: each mark charges the right phase, and waiting is wall time not run.</summary>
public class FrameProfileTests
{
    private long _wall, _cpu;

    private FrameProfile Make() => new(() => _wall, () => _cpu);

    // Moves both clocks: `ms` of wall time of which `runMs` the thread ran.
    private void Spend(double ms, double runMs)
    {
        _wall += (long)(ms * 1e6);
        _cpu += (long)(runMs * 1e6);
    }

    [Fact]
    public void Marks_charge_the_time_since_the_last_mark_and_waiting_is_the_time_not_run()
    {
        var p = Make();
        p.BeginFrame();
        Spend(2, 2); p.Mark(FramePhase.Update);
        Spend(0.5, 0.5); p.Mark(FramePhase.SceneWalk);
        Spend(6, 1); p.Mark(FramePhase.Lit);          // 5 ms blocked inside a draw call
        Spend(9, 9); p.Skip();                         // between frames: neither a phase nor waiting
        Spend(3, 0.5); p.Mark(FramePhase.Present);
        p.EndFrame();

        Assert.Equal(2, p.LastMs(FramePhase.Update), 6);
        Assert.Equal(0.5, p.LastMs(FramePhase.SceneWalk), 6);
        Assert.Equal(6, p.LastMs(FramePhase.Lit), 6);
        Assert.Equal(3, p.LastMs(FramePhase.Present), 6);
        Assert.Equal(0, p.LastMs(FramePhase.UI), 6);
        Assert.Equal(7.5, p.LastWaitMs, 6);
        Assert.Equal(11.5, p.MeanTotalMs, 6);
        // The wait is charged to the phases it happened in.
        Assert.Equal(5, p.PhaseWaitMs(FramePhase.Lit), 6);
        Assert.Equal(2.5, p.PhaseWaitMs(FramePhase.Present), 6);
        Assert.Equal(0, p.PhaseWaitMs(FramePhase.Update), 6);
        Assert.Equal("lit=5.00 present=2.50", p.DescribeWaits());
    }

    [Fact]
    public void Means_cover_the_window_since_it_was_reset_and_a_phase_marked_twice_adds_up()
    {
        var p = Make();
        for (int f = 0; f < 3; f++)
        {
            p.BeginFrame();
            Spend(1, 1); p.Mark(FramePhase.Batching);
            Spend(f, f); p.Mark(FramePhase.Batching);
            Spend(4, 2); p.Mark(FramePhase.UI);
            p.EndFrame();
            if (f == 0) p.ResetWindow();
        }
        Assert.Equal(2, p.Frames);
        Assert.Equal(2.5, p.MeanMs(FramePhase.Batching), 6);   // (1+1) and (1+2)
        Assert.Equal(4, p.MeanMs(FramePhase.UI), 6);
        Assert.Equal(2, p.MeanWaitMs, 6);
        Assert.Equal(3, p.LastMs(FramePhase.Batching), 6);
    }

    [Fact]
    public void Marks_outside_a_frame_are_ignored_and_the_description_names_every_phase()
    {
        var p = Make();
        Spend(5, 5); p.Mark(FramePhase.Lit);   // a screenshot drawn between frames
        Assert.Equal(0, p.Frames);
        p.BeginFrame();
        Spend(1, 1); p.Mark(FramePhase.Shadows);
        p.EndFrame();
        Spend(5, 5); p.Mark(FramePhase.Shadows);
        Assert.Equal(1, p.MeanMs(FramePhase.Shadows), 6);
        Assert.Equal(0, p.MeanMs(FramePhase.Lit), 6);

        var text = p.Describe();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>()) Assert.Contains(FrameProfile.Name(phase) + "=", text);
        Assert.Contains("shadow=1.00", text);
        Assert.EndsWith("wait=0.00", text);
    }
}
