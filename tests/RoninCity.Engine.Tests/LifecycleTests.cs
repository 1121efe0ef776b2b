/*
 * Pins down the order in which components get their callbacks across adding, switching off and on,
 * and removal. Recorders append "label:callback" entries to the rig's shared Calls list, so one
 * list shows the order between objects as well as within one. Tests clear that list between stages
 * to compare just what the next stage caused.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_run_in_frame_order_with_start_once_before_first_update()
    {
        var rig = new TestRig();
        var o = rig.Make("a");
        var r = new Recorder { Calls = rig.Calls, Label = "a" };
        o.AddComponent(r);
        rig.Step(2);
        Assert.Equal(new[]
        {
            "a:Awake", "a:OnEnable", "a:Start",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
        }, rig.Calls);
    }

    [Fact]
    public void Component_added_during_update_wakes_at_once_and_joins_the_next_phase()
    {
        var rig = new TestRig();
        var host = rig.Make("host");
        var adder = new Adder { Calls = rig.Calls };
        host.AddComponent(adder);
        rig.Step(1);
        // The recorder appears during the Update phase, so this frame gives it no FixedUpdate or
        // Update, but it starts in time for LateUpdate.
        Assert.Equal(new[] { "added:Awake", "added:OnEnable", "added:Start", "added:LateUpdate" }, rig.Calls);
        rig.Calls.Clear();
        rig.Step(1);
        Assert.Equal(new[] { "added:FixedUpdate", "added:Update", "added:LateUpdate" }, rig.Calls);
    }

    private sealed class Adder : Behaviour
    {
        public List<string> Calls = null!;
        private bool _done;
        private void Update()
        {
            // Adds a single recorder; without the flag, the second frame would add another and its
            // calls would mix into the list.
            if (_done) return;
            _done = true;
            SceneObject.AddComponent(new Recorder { Calls = Calls, Label = "added" });
        }
    }

    [Fact]
    public void Switching_off_calls_disable_and_stops_updates_switching_on_again_does_not_rerun_awake_or_start()
    {
        var rig = new TestRig();
        var parent = rig.Make("p");
        var child = rig.Make("c", parent.Transform);
        child.AddComponent(new Recorder { Calls = rig.Calls, Label = "c" });
        rig.Step(1);
        rig.Calls.Clear();
        // Only the parent is switched off; the child goes inactive through the hierarchy.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A whole frame runs while the object is off, so the list below also shows that no update
        // reached it.
        rig.Step(1);
        Assert.Equal(new[] { "c:OnDisable" }, rig.Calls);
        rig.Calls.Clear();
        parent.SetActive(true);
        rig.Step(1);
        Assert.Equal(new[] { "c:OnEnable", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, rig.Calls);
    }

    [Fact]
    public void Switching_off_a_child_object_disables_it_and_its_children_and_ends_their_sequences()
    {
        var rig = new TestRig();
        var parent = rig.Make("p");
        var child = rig.Make("c", parent.Transform);
        var grandchild = rig.Make("g", child.Transform);
        child.AddComponent(new Recorder { Calls = rig.Calls, Label = "c" });
        var g = grandchild.AddComponent(new Recorder { Calls = rig.Calls, Label = "g" });
        rig.Step(1);
        // Leaves a delayed call pending on the grandchild. No frame runs before the switch-off, so
        // the switch-off itself must be what cancels it.
        g.Invoke("OnDestroy", 1f);
        rig.Calls.Clear();
        child.SetActive(false);
        // Checked before any step: the disable calls happen inside SetActive, the object first and
        // then its child.
        Assert.Equal(new[] { "c:OnDisable", "g:OnDisable" }, rig.Calls);
        Assert.False(g.IsInvoking("OnDestroy"));
        rig.Step(1);
        Assert.Equal(2, rig.Calls.Count);
        rig.Calls.Clear();
        child.SetActive(true);
        Assert.Equal(new[] { "c:OnEnable", "g:OnEnable" }, rig.Calls);
    }

    [Fact]
    public void Removal_happens_at_end_of_frame_and_after_a_delay()
    {
        var rig = new TestRig();
        var a = rig.Make("a");
        var b = rig.Make("b");
        a.AddComponent(new Recorder { Calls = rig.Calls, Label = "a" });
        rig.Step(1);
        rig.Calls.Clear();
        a.Destroy();
        // Shares the frame with a's removal, so the test can tell a delayed removal from an
        // immediate one: b survives the first step and is gone after five more.
        b.Destroy(0.1f);
        // Destroy only marks the object, which is why it still gets a full frame of updates before
        // OnDisable and OnDestroy.
        Assert.True(a.Exists());
        rig.Step(1);
        Assert.False(a.Exists());
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, rig.Calls);
        Assert.True(b.Exists());
        rig.Step(5);
        Assert.False(b.Exists());
        Assert.Null(rig.Rt.Scenes.Find("a"));
    }
}
