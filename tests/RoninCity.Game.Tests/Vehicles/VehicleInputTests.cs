/*
 * Checks how player input becomes throttle, brake, steering and handbrake on a car's controller,
 * and when Return puts the car upright. Most tests build a DriveFixture, seat the player with
 * GetIn, set axes or keys on the world's input, step the world, and only then read the controller.
 * The parked-car test first leaves GetIn out, and the pedal button test needs no car, using a bare
 * GameRig with a canvas. UIController.isSteering is static, so the chosen on-screen mode outlives
 * a single fixture and the steering test sets it at the start and puts it back at the end.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Game.Vehicles;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Vehicles;

public sealed class VehicleInputTests
{
    /// <summary>
    /// The columns are speed along the car's forward direction, pedal axis, expected throttle and
    /// expected brake. At speed 5 a pedal of -0.6 opposes the motion and comes out as brake 0.6,
    /// while at speed 0 the same pedal comes out as throttle -0.6.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 1f, 0f)]        // moving forward: the pedal drives
    [InlineData(5f, -0.6f, 0f, 0.6f)]   // moving forward: the back pedal brakes
    [InlineData(0f, -0.6f, -0.6f, 0f)]  // standing: the back pedal drives backwards
    [InlineData(-3f, -0.6f, -0.6f, 0f)] // already rolling back: it keeps reversing
    [InlineData(-1f, 0.8f, 0f, 0.8f)]   // rolling back faster than 0.1 m/s: forward brakes the roll first
    [InlineData(-0.05f, 0.8f, 0.8f, 0f)] // barely rolling: forward drives
    [InlineData(0f, 0.05f, 0f, 0f)]     // a touch inside 0.1 does nothing
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_pedal_axis_becomes_throttle_and_brake_by_the_cars_speed(float speed, float pedal, float throttle, float brake)
    {
        var f = new DriveFixture();
        f.GetIn();
        // The velocity follows the car's own forward vector, so the sign of speed means forwards
        // or backwards whichever way the fixture has the car facing.
        f.Body.velocity = f.Car.Transform.Forward * speed;
        f.World.Rt.Input.SetVirtualAxis("Vertical", pedal);
        f.World.Step();
        Assert.Equal(throttle, f.Controller.throttleInput, 3);
        Assert.Equal(brake, f.Controller.brakeInput, 3);
        f.World.Rt.Input.SetVirtualAxis("Vertical", 0f);
    }

    [Fact]
    public void With_the_control_key_held_and_separate_pedals_the_back_pedal_reverses()
    {
        var f = new DriveFixture();
        f.GetIn();
        var input = f.Car.GetComponent<VehicleStandardInput>()!;
        // With this off, -0.7 on a standing car is a brake of 0.7. Left on, it would be reverse
        // throttle, as in the rows for speed 0 above.
        input.continuousForwardAndReverse = false;
        f.World.Rt.Input.SetVirtualAxis("Vertical", -0.7f);
        f.World.Step();
        Assert.Equal(0.7f, f.Controller.brakeInput, 3);
        Assert.Equal(0f, f.Controller.throttleInput, 3);
        // The axis still stands at -0.7, so the move from brake to throttle comes from the key
        // alone.
        f.World.Rt.Input.SetKey(Key.LeftControl, true);
        f.World.Step();
        Assert.Equal(-0.7f, f.Controller.throttleInput, 3);
        Assert.Equal(0f, f.Controller.brakeInput, 3);
        f.World.Rt.Input.SetKey(Key.LeftControl, false);
        f.World.Rt.Input.SetVirtualAxis("Vertical", 0f);
    }

    [Theory]
    // on-screen mode, the keys (device "Horizontal"), the wheel's share of full lock, the on-screen buttons, steer
    [InlineData(true, -1f, 0f, 0f, -1f)]      // A in wheel mode: steers from the first moment
    [InlineData(true, 1f, 0f, 0f, 1f)]        // D
    [InlineData(true, 0f, 0.45f, 0f, 0.45f)]  // the wheel dragged a quarter turn
    [InlineData(true, 1f, 0.45f, 0f, 1f)]     // both: clamped to full lock
    [InlineData(false, -1f, 0f, 0f, -1f)]     // A in button mode
    [InlineData(false, 0f, 0.45f, 0f, 0f)]    // the wheel is not read in button mode
    [InlineData(false, 0f, 0f, 1f, 1f)]       // the on-screen right button
    public void The_keys_steer_in_either_on_screen_mode(bool wheelMode, float keys, float wheel, float buttons, float steer)
    {
        var f = new DriveFixture();
        var ui = f.World.Level.Ui;
        // The wheel component goes on the same object that input.steering is given below, so the
        // angle dragged in this test is the one the car reads.
        var sw = (SteeringWheel)ui.steerUI_Car.AddComponent(new SteeringWheel { UI_Element = ui.steerUI_Car.GetComponent<Image>()! });
        var input = f.Car.GetComponent<VehicleStandardInput>()!;
        input.steering = ui.steerUI_Car;
        // Nothing in this test sets an axis of this name, so the expected steer has to come from
        // the keys, the wheel or the on-screen buttons.
        input.steerAxis = "NoSuchAxis";
        f.GetIn();
        // ChangeDriveInput toggles, so it is called only when the mode left by earlier tests
        // differs from the one the row wants.
        if (UIController.isSteering != wheelMode) ui.ChangeDriveInput();
        Assert.Equal(wheelMode, ui.steerUI_Car.ActiveSelf);
        Assert.Equal(!wheelMode, ui.buttonUI_Car.ActiveSelf);
        var rt = f.World.Rt;
        // The wheel held at its angle: a press at the top, a drag a quarter turn round.
        if (wheel != 0f)
        {
            // Screen y grows downwards, so (0, -80) is above the centre and (80, 0) is to its
            // right, a clockwise quarter turn. The rows expect 0.45 for these 90 degrees, which
            // puts full lock at 200 degrees. No release follows, so the wheel is still held when
            // the world steps.
            var c = sw.CenterPoint;
            sw.PressEvent(new PointerEventData { position = c + new Vector2(0, -80) });
            sw.DragEvent(new PointerEventData { position = c + new Vector2(80, 0) });
        }
        rt.Input.SetDeviceAxis("Horizontal", keys);
        if (!wheelMode) rt.Input.SetVirtualAxis("Horizontal", buttons);
        f.World.Step();
        Assert.Equal(steer, f.Controller.steerInput, 3);
        rt.Input.SetDeviceAxis("Horizontal", 0f);
        rt.Input.SetVirtualAxis("Horizontal", 0f);
        // Goes back to wheel mode, which the next test asserts as the starting state of a new
        // player.
        if (!UIController.isSteering) ui.ChangeDriveInput();
    }

    [Fact]
    public void The_on_screen_mode_last_chosen_is_the_one_the_next_level_opens_with()
    {
        var level = new LevelFixture();
        Assert.True(UIController.isSteering, "a new player starts on the wheel");
        level.Ui.ChangeDriveInput();
        // The default of -1 tells a stored 0, meaning buttons, from a key that was never written.
        Assert.Equal(0, level.Rt.Prefs.GetInt(PlayerSettings.SteeringWheel.Key, -1));

        Assert.True(level.Rt.Scenes.LoadNow(2));
        Assert.False(UIController.isSteering);
        Assert.False(level.Ui.steerUI_Car.ActiveSelf);
        Assert.True(level.Ui.buttonUI_Car.ActiveSelf);

        // Switching back before the next load shows that the stored choice is followed in both
        // directions.
        level.Ui.ChangeDriveInput();
        Assert.True(level.Rt.Scenes.LoadNow(3));
        Assert.True(UIController.isSteering);
        Assert.True(level.Ui.steerUI_Car.ActiveSelf);

        // A damaged value reads as the wheel.
        level.Rt.Prefs.SetInt(PlayerSettings.SteeringWheel.Key, 7);
        // The wheel is already the current mode, so the load must not take the 7 as a switch to
        // buttons.
        Assert.True(level.Rt.Scenes.LoadNow(4));
        Assert.True(UIController.isSteering);
    }

    [Fact]
    public void The_handbrake_axis_reaches_the_car_and_Return_resets_it()
    {
        var f = new DriveFixture();
        f.GetIn();
        var rt = f.World.Rt;
        rt.Input.SetVirtualAxis("Jump", 1f);
        f.World.Step();
        Assert.Equal(1f, f.Controller.handbrakeInput);
        rt.Input.SetVirtualAxis("Jump", 0f);

        // A roll of 150 degrees leaves the car mostly on its roof, with its up vector pointing
        // about 0.87 downwards.
        f.Car.Transform.Rotation = MathX.Euler(0, 90, 150);
        rt.Input.TapKey(Key.Enter);
        f.World.Step();
        f.Seconds(1f);
        // A dot product above 0.999 allows a lean of at most about 2.6 degrees.
        Assert.True(Vector3.Dot(f.Car.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(true)]    // a dialog holds the world (time stopped) while Return closes it
    [InlineData(false)]   // a dialog's button on Return takes the press
    public void Return_that_closes_a_dialog_at_the_wheel_leaves_the_car_as_it_stands(bool worldHeld)
    {
        var f = new DriveFixture();
        f.GetIn();
        var rt = f.World.Rt;
        f.Car.Transform.Rotation = MathX.Euler(0, 90, 150);
        f.World.Step();
        int closed = 0;
        // Only the second case builds a dialog. With the world held there is no button to take the
        // press, so closed stays 0 and the stopped time alone must keep the car from being reset.
        if (!worldHeld)
        {
            var dialog = new SceneObject("OkButton");
            rt.Scenes.ActiveScene.AddRootObject(dialog);
            dialog.AddComponent<RectTransform>();
            var ok = dialog.AddComponent<Button>();
            ok.shortcut = Key.Enter;
            ok.onClick.AddListener(() => { closed++; dialog.SetActive(false); });
            f.World.Step();
        }
        else rt.Time.TimeScale = 0f;

        // Taken after the setup steps, so only the tipping from the key press onwards is measured.
        var tilted = f.Car.Transform.Up;
        rt.Input.TapKey(Key.Enter);
        f.World.Step();
        // Time runs again only after the step that saw the press. The three steps that follow
        // would also reveal a reset that had merely been put off until then.
        rt.Time.TimeScale = 1f;
        f.World.Step(3);

        Assert.Equal(worldHeld ? 0 : 1, closed);
        // A reset stands the car up at once; left alone it has only begun to tip in three frames.
        Assert.True(Vector3.Dot(f.Car.Transform.Up, tilted) > 0.95f, "the car was put back on its wheels by the dialog's Return");
        Assert.True(Vector3.Dot(f.Car.Transform.Up, Vector3.UnitY) < 0.9f);
    }

    [Fact]
    public void A_parked_car_receives_no_input()
    {
        var f = new DriveFixture();
        var rt = f.World.Rt;
        var start = f.Car.Transform.Position;
        rt.Input.SetVirtualAxis("Vertical", 1f);
        rt.Input.SetVirtualAxis("Horizontal", 1f);
        f.Seconds(1f);
        Assert.Equal(0f, f.Controller.throttleInput);
        Assert.Equal(0f, f.Controller.steerInput);
        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) < 1e-3f);

        // Driven and left again: the same.
        rt.Input.SetVirtualAxis("Vertical", 0f);
        // The pedal is released first so the car is not driven off while the player sits in it.
        // The steering axis stays at 1 throughout.
        f.GetIn();
        f.ExitButton.enterexit(false);
        // The car gets time to come to rest before its parked position is noted, as the check
        // below allows only a thousandth of a unit of movement.
        f.Seconds(1.5f);
        var parked = f.Car.Transform.Position;
        rt.Input.SetVirtualAxis("Vertical", 1f);
        f.Seconds(1f);
        Assert.Equal(0f, f.Controller.throttleInput);
        Assert.True(Vector3.Distance(parked, f.Car.Transform.Position) < 1e-3f);
        rt.Input.SetVirtualAxis("Vertical", 0f);
        rt.Input.SetVirtualAxis("Horizontal", 0f);
    }

    [Fact]
    public void Pedal_buttons_hold_their_axis_while_pressed_and_let_go_of_it_after()
    {
        var rig = new GameRig();
        var canvas = rig.MakeCanvas();
        var gas = rig.MakeUI("GasPedal", canvas.Transform, 100, 150);
        gas.AddComponent<Button>();
        gas.AddComponent(new InputAxisButton { axis = "Vertical", value = 1f });
        rig.Step();
        var input = rig.Rt.Input;
        // The pedal is expected under the middle of the reference canvas, so a pointer pressed
        // there lands on it.
        var centre = new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
        input.SetPointer(centre, true);
        rig.Step(2);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.SetPointer(centre, false);
        rig.Step(2);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        // Here the button vanishes while the pointer is still down, so no release ever reaches it.
        // The axis must fall to 0 all the same, or the car would keep accelerating.
        input.SetPointer(centre, true);
        rig.Step(2);
        gas.SetActive(false);
        rig.Step();
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }
}
