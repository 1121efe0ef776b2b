/*
 * Provokes one kind of fault at a time in a bare runtime and reads what MonkeyWatch adds to the
 * findings list. Rig hands the watch the same list it returns, so the tests see findings as they
 * are added. Log errors arrive as they are written, whereas transforms and the clock are checked
 * through AfterFrame, which has to follow each frame.
 */
using System.Numerics;
using RoninCity.Host.Monkey;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>The monkey's fault watch sees what it must: error lines, non-finite transforms and a stopped level clock.</summary>
public sealed class MonkeyWatchTests
{
    private static (Runtime rt, MonkeyWatch watch, List<string> findings) Rig()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.NewScene(buildIndex: 2);
        var findings = new List<string>();
        return (rt, new MonkeyWatch(rt, new MonkeyTally(), findings, new SortedDictionary<string, int>()), findings);
    }

    [Fact]
    public void Error_lines_and_exceptions_are_findings_once_each_and_warnings_are_not()
    {
        var (rt, watch, findings) = Rig();
        rt.Log.Warning("a soft problem");
        rt.Log.Error("NullReferenceException in Thing on 'A': boom\n   at somewhere");
        rt.Log.Error("NullReferenceException in Thing on 'A': boom\n   at somewhere");
        rt.Log.Error("a broken file");
        // Only the first line of an error is kept, without the stack trace, and the repeated
        // exception adds nothing.
        Assert.Equal(["exception: NullReferenceException in Thing on 'A': boom", "error: a broken file"], findings);
        // Disposing ends the watch's interest in the log, so the later error must not raise the
        // count above 2.
        watch.Dispose();
        rt.Log.Error("after the run");
        Assert.Equal(2, findings.Count);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_transform_that_is_no_longer_a_number_is_found(float x, float scale)
    {
        // The first case breaks the position and leaves the scale alone, as a scale of 0 means "do
        // not set it" here; the second keeps the position at 0 and breaks the scale.
        var (rt, watch, findings) = Rig();
        var parent = new SceneObject("Parent");
        rt.Scenes.ActiveScene.AddRootObject(parent);
        var child = new SceneObject("Broken");
        child.Transform.SetParent(parent.Transform);
        for (int i = 0; i < 10; i++) { rt.Frame(1f / 60f); watch.AfterFrame(); }
        Assert.Empty(findings);
        child.Transform.LocalPosition = new Vector3(x, 0, 0);
        if (scale != 0f) child.Transform.LocalScale = new Vector3(scale);
        // The transform stays broken for ten frames but must be reported once, by its full path;
        // the healthy parent is not reported.
        for (int i = 0; i < 10; i++) { rt.Frame(1f / 60f); watch.AfterFrame(); }
        Assert.Single(findings);
        Assert.Contains("Parent/Broken", findings[0]);
    }

    [Fact]
    public void A_level_clock_stopped_past_the_limit_is_stuck_and_a_short_pause_is_not()
    {
        var (rt, watch, findings) = Rig();
        rt.Time.TimeScale = 0f;
        // Two seconds short of the limit at 60 frames a second. The 240 frames further down add
        // four seconds, ending two seconds past it, so the test holds if the limit is changed.
        int frames = (int)(MonkeyWatch.StoppedClockSeconds * 60) - 120;
        for (int i = 0; i < frames; i++) { rt.Frame(1f / 60f); watch.AfterFrame(); }
        Assert.Empty(findings);
        for (int i = 0; i < 240; i++) { rt.Frame(1f / 60f); watch.AfterFrame(); }
        Assert.Single(findings);
        Assert.Contains("stuck", findings[0]);
    }
}
