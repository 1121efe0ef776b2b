using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>
/// A place where the car may be left: shows the exit button while a driven car is inside it and has slowed to a walking
/// pace (the button brakes it to a halt as the fighter gets out), and hides it again when the car speeds off or leaves.
/// </summary>
public sealed class CarStop : Behaviour, IContentChecked
{
    public SceneObject carDoorButton = null!;
    /// <summary>Speed (m/s) at or below which a car in the bay is offered the exit; a walking pace.</summary>
    public float exitSpeed = 2f;
    /// <summary>Speed (m/s) above which an offered exit is taken back (above <see cref="exitSpeed"/>, so it does not flicker).</summary>
    public float hideSpeed = 3.5f;

    private Rigidbody? _car;
    private bool _shown;

    /// <summary>The car standing in the bay, or null.</summary>
    public Rigidbody? CarInside => _car;

    private void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "PlayerCar") return;
        _car = other.attachedRigidbody;
        _shown = false;
        Offer();
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "PlayerCar") return;
        if (_car != null && other.attachedRigidbody != _car) return;
        _car = null;
        _shown = false;
        carDoorButton.SetActive(false);
    }

    private void FixedUpdate() => Offer();

    // Only a car being driven: a parked one (its body at rest, kinematic) has no driver to let out.
    private void Offer()
    {
        if (_car == null) return;
        if (!_car.Exists() || _car.isKinematic)
        {
            if (!_car.Exists()) _car = null;
            _shown = false;
            return;
        }
        var v = _car.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool show = _shown ? speed <= hideSpeed : speed <= exitSpeed;
        if (show == _shown) return;
        _shown = show;
        carDoorButton.SetActive(show);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.NotNegative(nameof(exitSpeed), exitSpeed);
        check.Within(nameof(hideSpeed), hideSpeed, exitSpeed, 1000f, "at least 'exitSpeed', or the button comes and goes at every bump");
    }
}
