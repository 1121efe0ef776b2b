using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Tests.Enemies;
using RoninCity.Game.Vehicles;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Tests.Vehicles;

/// <summary>
/// A started level on flat ground (the enemy fixture's) with the cameras a level has (the fighter's camera with the
/// radar camera hung under it, the car camera off), the HUD's door buttons, and the car prefab parked east-facing
/// south of the fighter, its door volume on the north side. The door's lists hold a plain object and a tweened
/// panel in each direction.
/// </summary>
internal sealed class DriveFixture
{
    public readonly EnemyFixture World = new();
    public readonly SceneObject Car;
    public readonly EnterCar Door;
    public readonly Rigidbody Body;
    public readonly SceneObject DrivingPanel;
    public readonly SceneObject OnFootPanel;
    public readonly SceneObject Stop;

    public DriveFixture()
    {
        var rt = World.Rt;
        rt.MakeCurrent();
        var gm = World.Gm;
        var ui = World.Level.Ui;
        gm.player_Cam.AddComponent<Camera>();
        gm.player_Cam.AddComponent<AudioListener>();
        gm.player_Cam.Transform.Position = new Vector3(0, 3, -4);
        gm.minimapCam.AddComponent(new Camera { orthographic = true, targetTexture = "RadarTexture" });
        gm.minimapCam.AddComponent(new miniCameraScript { MiniMapTarget = gm.player.Transform });
        gm.minimapCam.Transform.SetParent(gm.player_Cam.Transform, false);
        gm.minimapCam.Transform.LocalPosition = new Vector3(0, 0, 15);
        gm.car_Cam.AddComponent<Camera>();
        gm.car_Cam.AddComponent<VehicleCamera>();
        ui.EnterCarDoor_UI.AddComponent<CarDoorButton>();
        ui.ExitCarDoor_UI.AddComponent<CarDoorButton>();
        ui.vehicleControls.SetActive(false);

        DrivingPanel = Panel("DrivingPanel", ui.InGameUI.Transform, open: false);
        OnFootPanel = Panel("OnFootPanel", ui.InGameUI.Transform, open: true);

        Car = SceneObject.Instantiate(World.Content.GetPrefab("vehicles/Car"), new Vector3(0, 0.02f, -6f), MathX.Euler(0, 90, 0));
        Body = Car.GetComponent<Rigidbody>()!;
        Door = Car.Transform.Find("doorCollider")!.SceneObject.GetComponent<EnterCar>()!;
        Door.carControllers = new() { gm.car_Cam };
        Door.enabledObjects_Enter = new() { ui.vehicleControls, DrivingPanel };
        Door.disabledObjects_Enter = new() { ui.controls, ui.EnterCarDoor_UI, OnFootPanel };
        Door.enabledObjects_Exit = new() { ui.controls, OnFootPanel };
        Door.disabledObjects_Exit = new() { ui.vehicleControls, ui.ExitCarDoor_UI, DrivingPanel };
        ui.ExitCarDoor_UI.GetComponent<CarDoorButton>()!.currentCar = Door.SceneObject;

        Stop = World.Scene.CreateObject("CarStop");
        Stop.Transform.Position = new Vector3(30, 1.25f, -6);
        Stop.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(7, 2.5f, 4) });
        Stop.AddComponent(new CarStop { carDoorButton = ui.ExitCarDoor_UI });
        World.Step(5);
    }

    private SceneObject Panel(string name, Transform parent, bool open)
    {
        var o = World.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        o.AddComponent(new UITween { realTime = true, duration = 0.1f, easing = Easing.Linear });
        if (!open) o.SetActive(false);
        return o;
    }

    public UITween Fade => World.Level.Ui.FadePanel.GetComponent<UITween>()!;
    public VehicleController Controller => Car.GetComponent<VehicleController>()!;
    public CarDoorButton EnterButton => World.Level.Ui.EnterCarDoor_UI.GetComponent<CarDoorButton>()!;
    public CarDoorButton ExitButton => World.Level.Ui.ExitCarDoor_UI.GetComponent<CarDoorButton>()!;

    public void Seconds(float s) => World.Seconds(s);

    /// <summary>Gets in through the door button and waits out the change.</summary>
    public void GetIn()
    {
        EnterButton.currentCar = Door.SceneObject;
        EnterButton.enterexit(true);
        Seconds(1.5f);
    }

    public bool Driving => !World.Player.ActiveSelf && !Body.isKinematic && Controller.Enabled;
}
