/*
 * Exercises getting in and out of a car through the door buttons, the door and stop volumes that
 * offer those buttons, a road block that removes a van, and a thug being run over. Most tests
 * build their own DriveFixture, start a change with enterexit(true) or enterexit(false), and step
 * the simulation to chosen moments to see what has been swapped. A button acts on the door held in
 * its currentCar, so that must be set first, by hand or by a volume. The road block test needs no
 * level and uses a bare GameRig instead.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Vehicles;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Vehicles;

/// <summary>
/// The waits are tuned to the change's own timeline: at 0.6 s after the tap nothing is swapped, by
/// 0.8 s everything is, and by 1.5 s the door takes taps again. A change to the fade's length means
/// going through these waits as well.
/// </summary>
public sealed class EnterCarTests
{
    /// <summary>
    /// Both halves are needed: a panel can still be active while its tween is closing it, and an
    /// inactive one is not on screen whatever its tween says. The panel must carry a UITween, or
    /// this throws.
    /// </summary>
    private static bool Open(SceneObject panel) => panel.ActiveSelf && panel.GetComponent<UITween>()!.IsOpen;

    /// <summary>
    /// Follows one full round trip and checks the state at four moments: at the tap, just before
    /// the swap, just after it, and when the fade is done. Getting out is then checked once, after
    /// it has finished.
    /// </summary>
    [Fact]
    public void Getting_in_swaps_everything_once_behind_the_fade_and_getting_out_swaps_it_back()
    {
        var f = new DriveFixture();
        var gm = f.World.Gm;
        var ui = f.World.Level.Ui;
        var radar = gm.minimapCam.GetComponent<miniCameraScript>()!;
        f.EnterButton.currentCar = f.Door.SceneObject;
        f.EnterButton.enterexit(true);
        // The radar camera goes off at the tap itself, well ahead of the swap, and comes back on
        // with it.
        Assert.False(gm.minimapCam.ActiveSelf);
        Assert.True(f.Fade.IsOpen, "the screen fades out");
        Assert.Equal(0.7f, f.Fade.duration);

        // The fade out lasts 0.7 s, so at 0.6 s the fighter must still be there and the car still
        // held; a swap this early would be seen on screen.
        f.Seconds(0.6f);
        Assert.True(gm.player.ActiveSelf);
        Assert.True(f.Body.isKinematic);

        // Now 0.8 s after the tap, so the swap at about 0.7 s has just run, and the fixture's 0.1
        // s panel tweens have had about as long to play.
        f.Seconds(0.2f);
        Assert.True(gm.minimapCam.ActiveSelf);
        Assert.False(gm.player.ActiveSelf);
        Assert.Same(f.Door.Transform, gm.player.Transform.Parent);
        // The fighter is inactive and hangs under the door, so a lookup by the Player tag finds
        // nobody while he drives.
        Assert.Null(f.World.Rt.Scenes.FindWithTag("Player"));
        Assert.False(gm.player_Cam.GetComponent<Camera>()!.Enabled);
        Assert.False(gm.player_Cam.GetComponent<AudioListener>()!.Enabled);
        Assert.True(gm.car_Cam.ActiveSelf);
        Assert.Same(f.Car.Transform, gm.car_Cam.GetComponent<VehicleCamera>()!.target);
        Assert.Same(f.Car.Transform, radar.MiniMapTarget);
        Assert.Same(f.Car.Transform, gm.minimapCam.Transform.Parent);
        // The fixture hung the radar camera 15 units ahead of the fighter's camera; under the car
        // that offset must be cleared and the pitch set to 90 degrees, so that it looks straight
        // down.
        Assert.Equal(Vector3.Zero, gm.minimapCam.Transform.LocalPosition);
        Assert.Equal(90f, gm.minimapCam.Transform.LocalEulerAngles.X, 1);
        Assert.False(f.Body.isKinematic);
        Assert.True(f.Controller.Enabled && f.Car.GetComponent<VehicleStandardInput>()!.Enabled && f.Car.GetComponent<VehicleEngineSound>()!.Enabled);
        Assert.True(ui.vehicleControls.ActiveSelf);
        Assert.False(ui.controls.ActiveSelf);
        Assert.False(ui.EnterCarDoor_UI.ActiveSelf);
        Assert.True(Open(f.DrivingPanel), "a tweened panel in the enter list opens by its tween");
        // Only the tween's state is checked here, not ActiveSelf, because a panel closed by its
        // tween need not be inactive yet.
        Assert.False(f.OnFootPanel.GetComponent<UITween>()!.IsOpen, "and one in the disable list closes by it");
        Assert.False(f.Fade.IsOpen, "the screen fades back in");

        f.Seconds(0.8f);
        // The fade's duration tells the phases apart: 0.7 during the fade out, 3 once the change
        // is over.
        Assert.Equal(3f, f.Fade.duration);
        Assert.False(f.Door.IsChanging);

        // Taken before the exit tap: the door's place on the ground plane at the car's height,
        // which is where the fighter should be put down.
        var beside = new Vector3(f.Door.Transform.Position.X, f.Car.Transform.Position.Y, f.Door.Transform.Position.Z);
        f.ExitButton.enterexit(false);
        f.Seconds(1.5f);
        Assert.True(gm.player.ActiveSelf);
        Assert.Null(gm.player.Transform.Parent);
        Assert.True(Vector3.Distance(beside, gm.player.Transform.Position) < 0.05f, "left where the car stands");
        Assert.Same(gm.player_Cam.Transform, gm.minimapCam.Transform.Parent);
        var over = gm.minimapCam.Transform.Position;
        // Only X and Z are compared, since the radar camera hangs at a height of its own.
        Assert.True(MathF.Abs(over.X - beside.X) + MathF.Abs(over.Z - beside.Z) < 1e-3f, "over the fighter again");
        Assert.Same(gm.player.Transform, radar.MiniMapTarget);
        Assert.False(gm.car_Cam.ActiveSelf);
        Assert.True(f.Body.isKinematic);
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Car.GetComponent<VehicleStandardInput>()!.Enabled);
        Assert.True(gm.player_Cam.GetComponent<Camera>()!.Enabled && gm.player_Cam.GetComponent<AudioListener>()!.Enabled);
        Assert.False(ui.vehicleControls.ActiveSelf);
        Assert.True(ui.controls.ActiveSelf);
        Assert.False(Open(f.DrivingPanel));
        Assert.True(Open(f.OnFootPanel));
        Assert.Equal(3f, f.Fade.duration);
    }

    /// <summary>
    /// The change runs on game time: 0.3 s pass, then three seconds at time scale 0 add nothing,
    /// and 0.5 s more bring it to 0.8 s, just past the swap.
    /// </summary>
    [Fact]
    public void A_pause_midway_holds_the_change_until_time_runs_again()
    {
        var f = new DriveFixture();
        f.EnterButton.currentCar = f.Door.SceneObject;
        f.EnterButton.enterexit(true);
        f.Seconds(0.3f);
        f.World.Rt.Time.TimeScale = 0f;
        f.Seconds(3f);
        Assert.True(f.World.Player.ActiveSelf);
        Assert.False(f.World.Gm.minimapCam.ActiveSelf);
        f.World.Rt.Time.TimeScale = 1f;
        f.Seconds(0.5f);
        Assert.True(f.Driving);
        f.Seconds(1f);
        Assert.Equal(3f, f.Fade.duration);
        Assert.False(f.Fade.IsOpen);
    }

    // A tip volume by the door: the fighter walks into it while the screen is dark. Its panel lies under the fade,
    // so the change must finish for the panel to be answered, and closing it must not bring back the on-foot controls.
    [Fact]
    public void A_panel_that_stops_the_world_midway_does_not_leave_the_fade_over_it()
    {
        var f = new DriveFixture();
        var ui = f.World.Level.Ui;
        f.EnterButton.currentCar = f.Door.SceneObject;
        f.EnterButton.enterexit(true);
        f.Seconds(0.3f);
        // Unlike the bare time scale of 0 in the pause test, a hold through the UI must let the
        // change run to its end, while the time scale itself stays at 0.
        ui.HoldWorld();
        Assert.Equal(0f, f.World.Rt.Time.TimeScale);
        f.Seconds(1.5f);
        Assert.False(f.Fade.IsOpen, "the fade lifts off the panel");
        Assert.False(f.Door.IsChanging);
        Assert.False(f.World.Player.ActiveSelf);
        Assert.Equal(0f, f.World.Rt.Time.TimeScale);

        ui.ReleaseWorld();
        f.Seconds(0.5f);
        Assert.Equal(1f, f.World.Rt.Time.TimeScale);
        Assert.True(f.Driving);
        Assert.False(ui.controls.ActiveSelf, "no on-foot controls at the wheel");
        Assert.True(ui.vehicleControls.ActiveSelf);
    }

    /// <summary>
    /// Resuming has to bring back the controls that fit the fighter's state, so the same pause is
    /// tried at the wheel and again on foot.
    /// </summary>
    [Fact]
    public void Pausing_at_the_wheel_and_resuming_brings_back_the_driving_controls_only()
    {
        var f = new DriveFixture();
        var ui = f.World.Level.Ui;
        f.EnterButton.currentCar = f.Door.SceneObject;
        f.EnterButton.enterexit(true);
        f.Seconds(1.5f);
        Assert.True(f.Driving);

        ui.PauseGame();
        f.Seconds(0.5f);
        ui.ResumeGame();
        f.Seconds(0.5f);
        Assert.Equal(1f, f.World.Rt.Time.TimeScale);
        Assert.False(ui.controls.ActiveSelf, "no on-foot controls at the wheel");
        Assert.True(ui.vehicleControls.ActiveSelf);

        // Out of the car again, a pause and resume shows the on-foot controls as before.
        f.EnterButton.currentCar = f.Door.SceneObject;
        // The argument sets the direction, not the button: the enter button with false gets the
        // fighter out.
        f.EnterButton.enterexit(false);
        f.Seconds(1.5f);
        Assert.True(f.World.Player.ActiveSelf);
        ui.PauseGame();
        ui.ResumeGame();
        Assert.True(ui.controls.ActiveSelf);
    }

    /// <summary>
    /// Taps come both before the swap (0.3 s) and after it (0.8 s). If one got through, the fighter
    /// would be out again or the panels toggled twice, which the checks at 1.8 s would show.
    /// </summary>
    [Fact]
    public void Taps_during_a_change_are_ignored_and_the_next_change_works()
    {
        var f = new DriveFixture();
        f.EnterButton.currentCar = f.Door.SceneObject;
        f.EnterButton.enterexit(true);
        f.Seconds(0.3f);
        f.EnterButton.enterexit(true);
        f.ExitButton.enterexit(false);
        f.Seconds(0.5f);
        f.ExitButton.enterexit(false); // after the swap, before the fade is back
        f.Seconds(1f);
        Assert.True(f.Driving);
        Assert.False(f.Fade.IsOpen, "the screen is not left dark");
        Assert.True(Open(f.DrivingPanel), "toggled once");
        Assert.Equal(3f, f.Fade.duration);

        // The same tap that was ignored at 0.8 s now works, so the door has not stayed locked.
        f.ExitButton.enterexit(false);
        f.Seconds(1.5f);
        Assert.True(f.World.Player.ActiveSelf);
        Assert.False(f.Driving);
    }

    [Fact]
    public void The_door_volume_offers_the_enter_button_and_only_the_fighter_leaving_takes_it_back()
    {
        var f = new DriveFixture();
        var ui = f.World.Level.Ui;
        var fighter = f.World.Player;
        Assert.False(ui.EnterCarDoor_UI.ActiveSelf);

        fighter.Transform.Position = f.Door.Transform.Position - new Vector3(0, 0.9f, 0);
        // The volumes notice a body as the simulation steps, so each move is followed by two steps
        // before the button is checked.
        f.World.Step(2);
        Assert.True(ui.EnterCarDoor_UI.ActiveSelf);
        Assert.Same(f.Door.SceneObject, f.EnterButton.currentCar);

        var other = f.World.Scene.CreateObject("OtherCar");
        other.Tag = "PlayerCar";
        other.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        other.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        other.Transform.Position = f.Door.Transform.Position + new Vector3(0.5f, 0, 0);
        f.World.Step(2);
        other.Transform.Position = new Vector3(40, 0.5f, 40);
        f.World.Step(2);
        Assert.True(ui.EnterCarDoor_UI.ActiveSelf, "a car leaving does not take the button");

        fighter.Transform.Position = Vector3.Zero;
        f.World.Step(2);
        Assert.False(ui.EnterCarDoor_UI.ActiveSelf);
        // Leaving also clears the remembered car, so a later tap cannot act on a door the fighter
        // has walked away from.
        Assert.Null(f.EnterButton.currentCar);

        // Another car driving into the door volume offers the button too.
        other.Transform.Position = f.Door.Transform.Position;
        f.World.Step(2);
        Assert.True(ui.EnterCarDoor_UI.ActiveSelf);

        // A tap with no car remembered does nothing.
        f.EnterButton.currentCar = null;
        f.EnterButton.enterexit(true);
        f.Seconds(1.5f);
        Assert.True(fighter.ActiveSelf);
        Assert.False(f.Door.IsChanging);
    }

    [Theory]
    // speed the car rolls into the bay at (m/s), whether the exit shows while it rolls through at that pace
    [InlineData(1.5f, true)]    // a walking pace: offered at once
    [InlineData(3f, false)]     // a jog: not yet
    [InlineData(10f, false)]    // driving through
    public void The_exit_shows_in_a_bay_once_the_car_is_down_to_a_walking_pace(float speed, bool shownRolling)
    {
        var f = new DriveFixture();
        var exit = f.World.Level.Ui.ExitCarDoor_UI;
        var walker = f.World.Player;
        // The stop's centre is 1.25 above the ground, so taking that off puts the fighter's feet
        // on the ground inside the bay.
        walker.Transform.Position = f.Stop.Transform.Position - new Vector3(0, 1.25f, 0);
        f.World.Step(2);
        Assert.False(exit.ActiveSelf, "the fighter on foot is no car");
        walker.Transform.Position = Vector3.Zero;
        f.World.Step(2);

        f.GetIn();
        // The bay is 7 long around x = 30, so it begins at 26.5, which is 2.5 ahead of the car's
        // centre here.
        f.Car.Transform.Position = new Vector3(24, 0.02f, -6);
        f.World.Step();
        bool shown = false;
        for (int i = 0; i < 40; i++)
        {
            // Set afresh on each step, so drag cannot bring a fast car down to a walking pace and
            // make the exit show for the wrong reason.
            f.Body.velocity = f.Car.Transform.Forward * speed;
            f.World.Step();
            // Remembers a showing on any step, so a button that only flickers on still counts for
            // the 3 and 10 m/s cases.
            shown |= exit.ActiveSelf;
        }
        Assert.Equal(shownRolling, shown);
        if (speed > 5f) return;
        // Braked in the bay it is offered; the tap gets the fighter out where the car comes to a halt.
        f.World.Rt.Input.SetVirtualAxis("Jump", 1f);
        f.Seconds(1f);
        f.World.Rt.Input.SetVirtualAxis("Jump", 0f);
        Assert.True(exit.ActiveSelf);
        var pressedAt = f.Car.Transform.Position;
        // Sets the car rolling at 3 m/s right before the tap, so the change itself has to bring it
        // to a halt, within 1.5 m of where the button was pressed.
        f.Body.velocity = f.Car.Transform.Forward * 3f;
        f.ExitButton.enterexit(false);
        f.Seconds(1.5f);
        Assert.True(walker.ActiveSelf && f.Body.isKinematic);
        var parked = f.Car.Transform.Position;
        Assert.True(Vector3.Distance(pressedAt, parked) < 1.5f, $"braked to a halt at {parked}, pressed at {pressedAt}");
        Assert.False(exit.ActiveSelf);
        Assert.True(Vector3.Distance(walker.Transform.Position, f.Door.Transform.Position) < 1.5f, $"out at {walker.Transform.Position}, the door at {f.Door.Transform.Position}");
        f.Seconds(1f);
        // Exact equality is meant: once parked the body is kinematic, so another second must not
        // shift it at all.
        Assert.Equal(parked, f.Car.Transform.Position);
    }

    [Theory]
    [InlineData(true)]    // a van pulled up at the driver's door: out on the other side
    [InlineData(false)]
    public void Exit_in_a_bay_beside_another_vehicle_leaves_the_car_where_it_stands_and_the_fighter_clear_of_both(bool vanAtTheDoor)
    {
        var f = new DriveFixture();
        f.GetIn();
        f.Car.Transform.Position = new Vector3(30, 0.02f, -6);
        f.World.Step();
        // The car faces east, so its driver's door is on the north side; the van stands there or on the south side.
        var van = SceneObject.Instantiate(f.World.Content.GetPrefab("vehicles/Van"), new Vector3(30, 0, vanAtTheDoor ? -3.2f : -8.8f), MathX.Euler(0, 90, 0));
        // Holding the brake for a second leaves the car at rest in the bay, which is what gets the
        // exit offered.
        f.World.Rt.Input.SetVirtualAxis("Jump", 1f);
        f.Seconds(1f);
        f.World.Rt.Input.SetVirtualAxis("Jump", 0f);
        Assert.True(f.World.Level.Ui.ExitCarDoor_UI.ActiveSelf);
        var stands = f.Car.Transform.Position;

        f.ExitButton.enterexit(false);
        f.Seconds(1.5f);
        f.Seconds(1f);
        Assert.True(f.World.Player.ActiveSelf && !f.Driving);
        Assert.True(Vector3.Distance(stands, f.Car.Transform.Position) < 0.05f, $"the car moved from {stands} to {f.Car.Transform.Position}");
        var fighter = f.World.Player.Transform.Position;
        Assert.True(MathF.Abs(fighter.X - 30f) < 4f, $"out beside the car: {fighter}");
        // The two vehicles stand side by side along Z, 2.8 apart, so the Z distance tells whether
        // the fighter is inside one. With the van at -3.2, a fighter at -4.2 is only 1.0 from it
        // and fails.
        float fromVan = MathF.Abs(fighter.Z - van.Transform.Position.Z);
        Assert.True(fromVan > 1.2f, $"the fighter at {fighter} stands in the van at {van.Transform.Position}");
        Assert.True(MathF.Abs(fighter.Z - -6f) > 1.2f, $"the fighter at {fighter} stands in the car");
    }

    [Fact]
    public void A_car_stop_points_the_exit_button_at_whichever_car_drives_in()
    {
        var f = new DriveFixture();
        var ui = f.World.Level.Ui;
        var stop = SceneObject.Instantiate(f.World.Content.GetPrefab("vehicles/CarStop"), new Vector3(-20, 0, 20), Quaternion.Identity);
        stop.GetComponent<CarStop>()!.carDoorButton = ui.ExitCarDoor_UI;
        var lamp = stop.Transform.Find("SignLamp")!.SceneObject;
        var other = SceneObject.Instantiate(f.World.Content.GetPrefab("vehicles/Car"), new Vector3(-40, 0.02f, 20), Quaternion.Identity);
        // The fixture already points this button at its own car's door; clearing it means the stop
        // has to set it.
        f.ExitButton.currentCar = null;
        f.World.Step(2);

        // The first car comes round again at the end, so a stop that only remembered its first or
        // its latest new car would fail.
        foreach (var car in new[] { other, f.Car, other })
        {
            car.Transform.Position = new Vector3(-20, 0.02f, 20);
            f.World.Step(2);
            Assert.Same(car.Transform.Find("doorCollider")!.SceneObject, f.ExitButton.currentCar);
            Assert.True(lamp.ActiveSelf, "the bay's lamp lights while a car is in it");
            // Each car leaves for a spot of its own, z = 20 or z = 40, so the two are not parked
            // inside one another.
            car.Transform.Position = new Vector3(-40, 0.02f, car == other ? 20 : 40);
            f.World.Step(2);
            Assert.False(lamp.ActiveSelf);
        }
    }

    [Fact]
    public void The_road_block_takes_away_the_first_van_only()
    {
        var rig = new GameRig();
        rig.Rt.MakeCurrent();
        var block = rig.Make("RoadBlock");
        block.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6, 3, 2) });
        block.AddComponent<DestroyObjectCollision>();
        // Vehicles start 10 short of the block, outside its volume, and differ only in name, so
        // the name alone decides which one is taken.
        SceneObject Vehicle(string name)
        {
            var v = rig.Make(name);
            v.Transform.Position = new Vector3(0, 0, -10);
            v.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
            v.AddComponent(new BoxCollider { size = new Vector3(2, 2, 4) });
            return v;
        }
        var lower = Vehicle("van");
        var van = Vehicle("Van");
        var second = Vehicle("Van");
        rig.Step();
        // The lower-case one goes in first and must neither be removed nor use up the block, which
        // is still there for the real match after it.
        foreach (var v in new[] { lower, van }) { v.Transform.Position = Vector3.Zero; rig.Step(2); }
        Assert.True(lower.Exists());
        Assert.False(van.Exists());
        // With its collider off the block notices nothing more, which is why the second van, equal
        // in name, survives the same move.
        Assert.False(block.GetComponent<BoxCollider>()!.Enabled);
        second.Transform.Position = Vector3.Zero;
        rig.Step(2);
        Assert.True(second.Exists());
    }

    [Fact]
    public void The_car_runs_an_enemy_over_and_drives_on()
    {
        var f = new DriveFixture();
        // Straight ahead of the car, which starts at x = 0 on the same z = -6 line facing east, so
        // the throttle alone brings it there.
        var enemy = f.World.Enemy("Thug", new Vector3(18, 0, -6));
        enemy.GetComponent<Rigidbody>()!.letSimulatedBodiesThrough = true;
        f.GetIn();
        f.World.Rt.Input.SetVirtualAxis("Vertical", 1f);
        float before = 0f;
        // Ends when the car's centre passes x = 17, a metre short of where the thug was placed, or
        // after 200 steps; before keeps the speed of the last step taken.
        for (int i = 0; i < 200 && f.Car.Transform.Position.X < 17f; i++) { f.World.Step(); before = f.Controller.ForwardSpeed; }
        Assert.True(before > 8f, $"speed {before}");
        f.Seconds(0.5f);
        Assert.True(enemy.isDead);
        Assert.Equal(1, f.World.Gm.enemiesDefeated);
        Assert.Equal(0, f.World.BloodCount());
        // The throttle is still held, so some loss is allowed but no dead stop: from 10 m/s the
        // car must still do more than 7 half a second later.
        Assert.True(f.Controller.ForwardSpeed > before * 0.7f, $"slowed from {before} to {f.Controller.ForwardSpeed}");
        f.World.Rt.Input.SetVirtualAxis("Vertical", 0f);
    }
}
