/*
 * Steers a SteeringWheel by feeding pointer positions to the input and stepping the rig, then
 * reads back the angle, the value and the picture's rotation. WheelRig builds the wheel on a
 * canvas, stores its centre once and treats later positions as offsets from it. A test presses at
 * a bearing, drags with Arc from that same bearing, and checks the result. Angles are degrees
 * clockwise from up, and the value is the angle divided by 200, held between -1 and 1.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Vehicles;

namespace RoninCity.Game.Tests.Vehicles;

/// <summary>The wheel worked through the UI's pointer routing, as the mouse or a finger works it.</summary>
public sealed class SteeringWheelTests
{
    private sealed class WheelRig
    {
        public readonly GameRig Rig = new();
        public readonly SteeringWheel Wheel;
        public readonly Vector2 C;

        public WheelRig()
        {
            var canvas = Rig.MakeCanvas();
            var ui = Rig.MakeUI("steerUI_Car", canvas.Transform, 190, 190);
            Wheel = (SteeringWheel)ui.AddComponent(new SteeringWheel { UI_Element = ui.GetComponent<Image>()! });
            Rig.Step();
            C = Wheel.CenterPoint;
        }

        /// <summary>
        /// Press and Move send identical input; what makes one a press is that the pointer was up
        /// before it. A drag therefore needs a Press first, at the bearing where the arc starts.
        /// </summary>
        public void Press(Vector2 p) { Rig.Rt.Input.SetPointer(C + p, true); Rig.Step(); }
        public void Move(Vector2 p) { Rig.Rt.Input.SetPointer(C + p, true); Rig.Step(); }
        public void Release(Vector2 p) { Rig.Rt.Input.SetPointer(C + p, false); Rig.Step(); }

        /// <summary>Drags round the centre at <paramref name="radius"/> from one bearing to another (degrees clockwise from up).</summary>
        public void Arc(float from, float to, float radius = 60f, int steps = 12)
        {
            // Starts at 1 because the pointer already rests at the starting bearing. A quarter
            // turn in 12 steps moves 7.5 degrees at a time.
            for (int i = 1; i <= steps; i++)
            {
                // Screen y grows downwards, so up is minus the cosine: bearing 0 gives (0, -60)
                // and bearing 90 gives (60, 0).
                float a = (from + (to - from) * i / steps) * MathX.Deg2Rad;
                Move(new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius);
            }
        }

        public static Vector2 At(float bearing, float radius = 60f) =>
            new Vector2(MathF.Sin(bearing * MathX.Deg2Rad), -MathF.Cos(bearing * MathX.Deg2Rad)) * radius;
    }

    [Fact]
    public void The_centre_is_the_middle_of_the_wheel_on_screen()
    {
        var w = new WheelRig();
        Assert.Equal(new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2), w.C);
    }

    /// <summary>
    /// A quarter turn is 90 / 200 = 0.45, and the 80 degree rows give 0.4. The sign follows the
    /// sense of rotation, not the side of the wheel.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.45f)]     // top to right, clockwise: a quarter turn
    [InlineData(0f, -90f, -0.45f)]   // top to left
    [InlineData(180f, 90f, -0.45f)]  // bottom to right is anticlockwise
    [InlineData(95f, 175f, 0.4f)]    // on down the right half, clockwise (the bottom itself belongs to neither half)
    [InlineData(-95f, -175f, -0.4f)] // down the left half, anticlockwise
    public void Turning_round_the_centre_moves_the_value_by_the_angle_over_200(float from, float to, float expected)
    {
        var w = new WheelRig();
        w.Press(WheelRig.At(from));
        w.Arc(from, to);
        Assert.Equal(expected, w.Wheel.GetClampedValue(), 3);
        Assert.True(w.Wheel.IsHeld);
    }

    [Fact]
    public void A_drag_within_twenty_pixels_of_the_centre_leaves_the_angle_alone()
    {
        var w = new WheelRig();
        w.Press(WheelRig.At(0f));
        w.Arc(0f, 30f);
        float turned = w.Wheel.GetAngle();
        Assert.True(turned > 25f);
        // These points lie about 15.6 to 19 pixels from the centre, yet their bearings differ
        // widely, so a wheel that still followed them would visibly change its angle.
        foreach (var p in new[] { new Vector2(5, -18), new Vector2(19, 0), new Vector2(10, 12), new Vector2(-15, 8), new Vector2(-12, -12) })
            w.Move(p);
        Assert.Equal(turned, w.Wheel.GetAngle(), 3);
    }

    [Fact]
    public void Turning_past_full_lock_stops_at_two_hundred_degrees()
    {
        var w = new WheelRig();
        w.Press(WheelRig.At(0f));
        // Bearings 180 and -180 are the same point, so the two arcs join into one clockwise turn.
        // Three turns ask for 1080 degrees, and the angle must stay at 200.
        for (int turn = 0; turn < 3; turn++) { w.Arc(0f, 180f); w.Arc(-180f, 0f); }
        Assert.Equal(200f, w.Wheel.GetAngle(), 3);
        Assert.Equal(1f, w.Wheel.GetClampedValue(), 4);
    }

    [Fact]
    public void Let_go_from_full_lock_it_is_straight_within_a_tenth_of_a_second_never_overshooting_and_not_while_time_stands()
    {
        var w = new WheelRig();
        w.Press(WheelRig.At(0f));
        for (int turn = 0; turn < 2; turn++) { w.Arc(0f, 180f); w.Arc(-180f, 0f); }
        Assert.Equal(1f, w.Wheel.GetClampedValue(), 4);

        // With the time scale at zero the return must not advance, although the rig is still
        // stepped 21 times, once of them inside Release.
        w.Rig.Rt.Time.TimeScale = 0f;
        w.Release(WheelRig.At(0f));
        w.Rig.Step(20);
        Assert.Equal(1f, w.Wheel.GetClampedValue(), 4);

        w.Rig.Rt.Time.TimeScale = 1f;
        var seen = new List<float>();
        // Each step lasts 0.02 s, so seen[3] is the value after 0.08 s and seen[4] the value after
        // 0.1 s.
        for (int i = 0; i < 5; i++) { w.Rig.Step(); seen.Add(w.Wheel.GetClampedValue()); }
        Assert.True(seen[3] > 0f, "still turning back after 0.08 s");
        Assert.Equal(0f, seen[4]);
        Assert.All(seen, v => Assert.True(v >= 0f));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1]);
        // The remainder lets a rotation stored as 360 pass as straight too.
        Assert.Equal(0f, w.Wheel.Transform.LocalEulerAngles.Z % 360f, 3);
    }

    [Fact]
    public void The_wheel_picture_turns_clockwise_with_a_positive_angle()
    {
        var w = new WheelRig();
        w.Press(WheelRig.At(0f));
        w.Arc(0f, 45f);
        // A z rotation of -45 degrees: the image turns clockwise on screen.
        Assert.Equal(360f - 45f, w.Wheel.Transform.LocalEulerAngles.Z, 1);
    }
}
