using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Vehicles;

/// <summary>
/// The car's input: every physics step reads the steering wheel (or, in button mode, the "Horizontal" axis) and the
/// pedal axes, and hands steer, throttle, brake and handbrake to the car's controller; the reset key puts the car
/// back on its wheels. Enabled only while the fighter drives, so a parked car receives nothing. The keys and the pad's
/// stick ("Horizontal" from the devices) steer in wheel mode too: the wheel is for the mouse and touch.
/// </summary>
public sealed class VehicleStandardInput : Behaviour, IContentChecked
{
    public VehicleController? target;
    public SceneObject steering = null!;
    public bool continuousForwardAndReverse = true;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string handbrakeAxis = "Jump";
    public Key resetVehicleKey = Key.Enter;
    private bool m_doReset;

    private SteeringWheel? _wheel;
    private bool _stopping;

    /// <summary>True from <see cref="StopForExit"/> until the input is next enabled: the car is being brought to a halt.</summary>
    public bool Stopping => _stopping;

    private void OnEnable()
    {
        if (target == null) target = GetComponent<VehicleController>();
        _stopping = false;
    }

    /// <summary>The fighter is getting out: from now on the pedals and the wheel are let go and every brake is on.</summary>
    public void StopForExit() => _stopping = true;

    private void Update()
    {
        // Return also closes dialogs: a press a dialog's button took, or one made while a dialog holds the world,
        // is the dialog's and never rights the car as well.
        if (target == null || Time.TimeScale == 0f) return;
        var ui = UISystem.Of(Runtime);
        if (ui.KeyPressed(ResetKey(pad: false)) || ui.KeyPressed(ResetKey(pad: true))) m_doReset = true;
    }

    // The player's binding wins; a car whose content names another key than the usual one keeps its own.
    private Key ResetKey(bool pad) =>
        pad ? KeyBindings.Get(Prefs, KeyBindings.RightCar, pad: true)
            : resetVehicleKey == KeyBindings.RightCar.DefaultKey ? KeyBindings.Get(Prefs, KeyBindings.RightCar, pad: false) : resetVehicleKey;

    private void FixedUpdate()
    {
        if (target == null) return;
        if (_stopping)
        {
            target.steerInput = target.throttleInput = 0f;
            target.brakeInput = target.handbrakeInput = 1f;
            m_doReset = false;
            return;
        }
        float pedal = Input.GetAxis(throttleAndBrakeAxis);
        float forward = Math.Clamp(pedal, 0f, 1f);
        float reverse = Math.Clamp(-pedal, 0f, 1f);
        float handbrake = Math.Clamp(Input.GetAxis(handbrakeAxis), 0f, 1f);

        float steer;
        if (RunState.Of(Runtime).IsSteering)
        {
            if (_wheel == null && steering.Exists()) _wheel = steering.GetComponent<SteeringWheel>();
            float wheel = _wheel != null ? _wheel.GetClampedValue() : 0f;
            steer = Math.Clamp(wheel + Input.GetAxis("Horizontal"), -1f, 1f);
        }
        else steer = Input.GetAxis("Horizontal");

        float throttle, brake;
        if (continuousForwardAndReverse)
        {
            float v = target.ForwardSpeed;
            if (v > 0.1f) { throttle = forward; brake = reverse; }
            else if (reverse > 0.1f) { throttle = -reverse; brake = 0f; }
            else if (forward > 0.1f)
            {
                // Rolling backwards: stop the roll before driving forward.
                if (v < -0.1f) { throttle = 0f; brake = forward; }
                else { throttle = forward; brake = 0f; }
            }
            else { throttle = 0f; brake = 0f; }
        }
        else if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) { throttle = -reverse; brake = 0f; }
        else { throttle = forward; brake = reverse; }

        target.steerInput = steer;
        target.throttleInput = throttle;
        target.brakeInput = brake;
        target.handbrakeInput = handbrake;

        if (m_doReset)
        {
            target.ResetVehicle();
            m_doReset = false;
        }
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        foreach (var (field, axis) in new[] { (nameof(steerAxis), steerAxis), (nameof(throttleAndBrakeAxis), throttleAndBrakeAxis), (nameof(handbrakeAxis), handbrakeAxis) })
            if (!InputState.AxisNames.Contains(axis))
                check.Problem(field, $"'{axis}' is not an input axis ({string.Join(", ", InputState.AxisNames)}); the car would read nothing from it");
    }
}
