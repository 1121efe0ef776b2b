using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

/// <summary>
/// One ray-cast wheel of a <see cref="VehicleController"/>: placed in the car prefab where the tyre rests on level ground,
/// with its suspension mounted <see cref="mountHeight"/> above that, and carrying the tyre's picture as a child. The
/// controller moves it up and down with the suspension, turns it with the steering and spins it with the road.
/// </summary>
public sealed class VehicleWheel : Component, IContentChecked
{
    public float radius = 0.34f;
    /// <summary>Height of the suspension's mount on the body above the wheel's resting place, metres.</summary>
    public float mountHeight = 0.3f;
    /// <summary>How far the wheel hangs below its mount at full extension, metres.</summary>
    public float suspensionDistance = 0.38f;
    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float spring = 36000f;
    /// <summary>Damper rate, newtons per metre per second.</summary>
    public float damper = 3600f;
    public bool steered;
    public bool driven = true;
    /// <summary>The handbrake locks this wheel and lets it slide sideways.</summary>
    public bool handbrake;

    // Set by the controller each step; read by tests and the debug overlay.
    public bool IsGrounded { get; internal set; }
    public float Compression { get; internal set; }
    public float Load { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Collider? GroundCollider { get; internal set; }

    internal Vector3 Mount;
    internal bool MountKnown;
    /// <summary>False after a reset or a pause: the damper then has no last compression to measure speed from.</summary>
    internal bool HasHistory;
    internal float SpinDegrees;
    internal float SteerDegrees;

    internal void CaptureMount()
    {
        if (MountKnown) return;
        Mount = Transform.LocalPosition + Vector3.UnitY * mountHeight;
        MountKnown = true;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        // Smaller than a go-kart's, the body rests on the kerbs and the car never moves.
        check.Within(nameof(radius), radius, 0.15f, 5f, "metres of tyre");
        check.Within(nameof(mountHeight), mountHeight, 0f, 5f, "metres above the wheel's resting place");
        check.Within(nameof(suspensionDistance), suspensionDistance, 0f, 5f, "metres of travel");
        check.Within(nameof(spring), spring, 0f, 1e7f, "newtons per metre");
        check.Within(nameof(damper), damper, 0f, 1e6f, "newtons per metre per second");
    }
}
