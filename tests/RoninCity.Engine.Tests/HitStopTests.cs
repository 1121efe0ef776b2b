/*
 * Checks that holding the runtime's clock freezes game time and fixed steps for a span of real
 * time, then lets them go on. Rig builds a seeded runtime with one object that counts its fixed
 * steps, and the tests advance it in frames of 0.02 seconds, comparing the clock before and after.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>The clock's hold (a hit-stop): game time and fixed steps stop for its real seconds, then go on as the game says.</summary>
public sealed class HitStopTests
{
    private sealed class Stepper : Behaviour
    {
        public int Fixed;
        private void FixedUpdate() => Fixed++;
    }

    private static (Runtime rt, Stepper s) Rig()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        var scene = rt.Scenes.NewScene(1);
        var s = (Stepper)scene.CreateObject("S").AddComponent(new Stepper());
        // Runs a few frames first so the hold begins with the clock already moving.
        rt.Run(3, 0.02f);
        return (rt, s);
    }

    /// <summary>
    /// Held frames round up: 0.07 / 0.02 is 3.5, so 4 frames, and 0.03 / 0.02 is 1.5, so 2.
    /// </summary>
    [Theory]
    [InlineData(0.07f, 4)]
    [InlineData(0.03f, 2)]
    [InlineData(0f, 0)]
    public void A_hold_stops_game_time_for_its_frames_and_then_releases_it(float seconds, int heldFrames)
    {
        var (rt, s) = Rig();
        rt.Time.Hold(seconds);
        int frozen = 0;
        bool released = false;
        for (int i = 0; i < 10; i++)
        {
            // Compared exactly further down, since a held frame must add nothing to the clock.
            double before = rt.Time.Time;
            int fixedBefore = s.Fixed;
            rt.Run(1, 0.02f);
            if (rt.Time.Time == before)
            {
                Assert.False(released, "once released the clock stays released");
                frozen++;
                Assert.Equal(fixedBefore, s.Fixed);
                Assert.Equal(0f, rt.Time.DeltaTime);
            }
            else released = true;
        }
        Assert.Equal(heldFrames, frozen);
        Assert.False(rt.Time.IsHeld);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void The_time_scale_set_during_a_hold_is_the_one_that_runs_after_it()
    {
        var (rt, _) = Rig();
        rt.Time.Hold(0.1f);
        rt.Run(1, 0.02f);
        rt.Time.TimeScale = 0f;           // a screen stops the game while the clock is held
        // Ten frames pass 0.2 real seconds, enough to end the 0.1 hold even though the time scale
        // is 0.
        rt.Run(10, 0.02f);
        Assert.False(rt.Time.IsHeld);
        Assert.Equal(0f, rt.Time.TimeScale);
        double t = rt.Time.Time;
        rt.Run(5, 0.02f);
        Assert.Equal(t, rt.Time.Time);
        rt.Time.TimeScale = 1f;
        rt.Run(1, 0.02f);
        Assert.True(rt.Time.Time > t);
    }

    [Fact]
    public void Holds_do_not_add_up_and_a_scene_change_releases_one()
    {
        var (rt, _) = Rig();
        rt.Time.Hold(0.05f);
        rt.Time.Hold(0.03f);
        // Three frames cover 0.06 seconds: enough for the longer hold of 0.05, but not for a sum
        // of 0.08.
        rt.Run(3, 0.02f);
        Assert.False(rt.Time.IsHeld);
        // Far longer than the test runs, so the scene change is what must release it.
        rt.Time.Hold(5f);
        rt.Scenes.NewScene(2);
        Assert.False(rt.Time.IsHeld);
        double t = rt.Time.Time;
        rt.Run(1, 0.02f);
        Assert.True(rt.Time.Time > t);
    }
}
