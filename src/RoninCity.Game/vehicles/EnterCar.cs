using System.Collections;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Vehicles;

/// <summary>
/// The car's door volume: offers the enter button to the fighter standing in it, and runs the fade-to-black change
/// between walking and driving (the fighter hidden and carried, the cameras swapped, the radar moved to the car, the
/// car's body and driving components woken, the HUD's lists switched).
/// </summary>
public sealed partial class EnterCar : Behaviour
{
    [OptionalInContent] public UIController uicontroller = null!;
    [OptionalInContent] public GameManager gm = null!;
    public List<SceneObject> carControllers = new();
    public List<SceneObject> enabledObjects_Enter = new();
    public List<SceneObject> disabledObjects_Enter = new();
    public List<SceneObject> enabledObjects_Exit = new();
    public List<SceneObject> disabledObjects_Exit = new();

    private const float FadeSeconds = 0.7f;
    private const float RestingFadeSeconds = 3f;

    private bool _changing;

    /// <summary>True while a change between walking and driving is under way (a second tap is ignored then).</summary>
    public bool IsChanging => _changing;

    private void Awake()
    {
        gm = Scenes.Find("GameManager")?.GetComponent<GameManager>()!;
        uicontroller = Scenes.Find("UIController")?.GetComponent<UIController>()!;
        // A car set down in a scene without a level spine (a test scene) stays a parked prop.
        if (gm == null || uicontroller == null) Log.Warning($"'{Transform.Root.SceneObject.Name}': no GameManager or UIController in the scene; its door stays shut.");
        else if (gm.minimapCam == null)
        {
            Log.Warning($"'{Transform.Root.SceneObject.Name}': the GameManager has no 'minimapCam' (the radar camera that moves to the car); its door stays shut.");
            gm = null!;
        }
    }

    // A change cut short by this object going away must not leave the door refusing every later tap.
    private void OnDisable() => _changing = false;

    /// <summary>True when a door-button tap would start a change now.</summary>
    public bool Ready => !_changing && gm != null && uicontroller != null;

    private void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if ((tag != "Player" && tag != "PlayerCar") || uicontroller == null) return;
        uicontroller.EnterCarDoor_UI.SetActive(true);
        uicontroller.EnterCarDoor_UI.GetComponent<CarDoorButton>()!.currentCar = SceneObject;
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || uicontroller == null) return;
        uicontroller.EnterCarDoor_UI.SetActive(false);
        uicontroller.EnterCarDoor_UI.GetComponent<CarDoorButton>()!.currentCar = null;
    }

    public void EnterExitCar(bool enter)
    {
        // A tap during a change would start a second fade over the first and swap everything back and forth: ignored.
        if (!Ready) return;
        StartSequence(nameof(EnterExit_Car_Transition), enter);
    }

    public IEnumerator EnterExit_Car_Transition(bool enter)
    {
        _changing = true;
        var fade = uicontroller.FadePanel.GetComponent<UITween>()!;
        // Getting out: the car is braked to a halt under the fade and stays where it stops.
        if (!enter) Transform.Root.SceneObject.GetComponent<VehicleStandardInput>()?.StopForExit();
        gm.minimapCam.SetActive(false);
        fade.duration = FadeSeconds;
        fade.Toggle();
        for (float left = FadeSeconds; left > 0f; left -= ChangeDelta()) yield return Wait.NextFrame;

        gm.minimapCam.SetActive(true);
        SwitchAll(enter ? enabledObjects_Enter : enabledObjects_Exit, true);
        SwitchAll(enter ? disabledObjects_Enter : disabledObjects_Exit, false);
        fade.Toggle();
        if (enter) gm.player.Transform.SetParent(Transform, keepWorld: true);
        else
        {
            // Out beside the car where it stands, on the ground it stands on, facing the way it does.
            var p = gm.player.Transform;
            p.SetParent(null, keepWorld: true);
            var f = Transform.Root.Forward;
            p.SetPositionAndRotation(ExitPlace(), MathX.Euler(0f, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 0f));
        }
        DriveMode(Transform.Root.SceneObject, enter);
        for (float left = FadeSeconds; left > 0f; left -= ChangeDelta()) yield return Wait.NextFrame;

        fade.duration = RestingFadeSeconds;
        _changing = false;
    }

    // A change runs on game time, so a pause holds it. A screen that stops game time while the picture is dark (a
    // tip whose volume the fighter walked into at the door, the end of the level) lies under the fade, which takes
    // every press: held on game time, the fade would never lift and nothing could be pressed again.
    private float ChangeDelta() => uicontroller.IsHeld || uicontroller.LevelEnded ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;

    private readonly List<Collider> _blocking = new();

    /// <summary>
    /// Where the fighter steps out: at the driver's door, or, when something stands there (a van pulled up alongside,
    /// a wall), on the other side, behind or in front of the car; the door when every side is blocked.
    /// </summary>
    public Vector3 ExitPlace()
    {
        var car = Transform.Root;
        var local = car.InverseTransformPoint(Transform.Position);
        float ground = car.Position.Y;
        Span<Vector3> places = [new(local.X, 0f, local.Z), new(-local.X, 0f, local.Z), new(0f, 0f, -3.3f), new(0f, 0f, 3.3f)];
        for (int i = 0; i < places.Length; i++)
        {
            var w = car.TransformPoint(places[i]);
            w.Y = ground;
            if (IsClear(w, car)) return w;
        }
        var door = Transform.Position;
        return new Vector3(door.X, ground, door.Z);
    }

    private bool IsClear(Vector3 feet, Transform car)
    {
        _blocking.Clear();
        Physics.OverlapSphere(feet + new Vector3(0f, 0.95f, 0f), 0.45f, _blocking);
        for (int i = 0; i < _blocking.Count; i++)
            if (_blocking[i].Transform.Root != car) { _blocking.Clear(); return false; }
        _blocking.Clear();
        return true;
    }

    // A panel with a tween opens or closes by it, in whichever list it stands; anything else is simply switched.
    private static void SwitchAll(List<SceneObject> list, bool on)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var tween = o.GetComponent<UITween>();
            if (tween != null) tween.Toggle();
            else o.SetActive(on);
        }
    }

    public void DriveMode(SceneObject car, bool enter)
    {
        var playerCam = gm.player_Cam;
        var radarCam = gm.minimapCam;
        var radar = radarCam.GetComponent<miniCameraScript>()!;
        var body = car.GetComponent<Rigidbody>()!;
        if (enter)
        {
            gm.player.SetActive(false);
            SetCamera(playerCam, false);
            gm.car_Cam.GetComponent<VehicleCamera>()?.SetTarget(Transform.Root);
            radar.MiniMapTarget = car.Transform;
            HangRadar(radarCam, car.Transform, Vector3.Zero, new Vector3(90, 0, 0));
            for (int i = 0; i < carControllers.Count; i++) carControllers[i].SetActive(true);
            body.isKinematic = false;
            VehicleSwitch.SetEnabled(car, true);
        }
        else
        {
            gm.player.SetActive(true);
            HangRadar(radarCam, playerCam.Transform, new Vector3(0, 0, 15), new Vector3(34, 0, 0));
            radar.MiniMapTarget = gm.player.Transform;
            for (int i = 0; i < carControllers.Count; i++) carControllers[i].SetActive(false);
            body.isKinematic = true;
            VehicleSwitch.SetEnabled(car, false);
            SetCamera(playerCam, true);
        }
    }

    private static void HangRadar(SceneObject radarCam, Transform parent, Vector3 localPosition, Vector3 localEuler)
    {
        var t = radarCam.Transform;
        t.SetParent(null, keepWorld: true);
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = localPosition;
        t.LocalEulerAngles = localEuler;
    }

    private static void SetCamera(SceneObject holder, bool on)
    {
        var cam = holder.GetComponent<Camera>();
        if (cam != null) cam.Enabled = on;
        var ears = holder.GetComponent<AudioListener>();
        if (ears != null) ears.Enabled = on;
    }
}
