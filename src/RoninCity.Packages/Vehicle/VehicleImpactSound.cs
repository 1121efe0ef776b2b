using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Vehicle;

/// <summary>
/// The knock of the car hitting something (a barrier, a wall, a prop, a person): a crash sound as loud as the impact
/// is hard, and a shake of the camera that follows the car, as hard. Soft touches below <see cref="minimumSpeed"/> are silent.
/// </summary>
public sealed class VehicleImpactSound : Behaviour, IContentChecked
{
    public AudioClip? crashClip;
    /// <summary>Impact speed (m/s along the contact) below which nothing is heard, and at which the sound is at full volume.</summary>
    public float minimumSpeed = 1.5f, fullSpeed = 14f;
    /// <summary>How hard the cameras shake (0..1 of their full shake) per m/s of impact, and the most a knock shakes them.</summary>
    public float shakePerSpeed = 0.03f, maxShake = 0.6f;

    private VehicleController? _car;
    private AudioSource? _source;
    private double _lastAt = double.NegativeInfinity;
    private float _lastSpeed;

    /// <summary>Knocks heard since the car was last driven.</summary>
    public int Knocks { get; private set; }

    private void Awake()
    {
        _car = GetComponent<VehicleController>();
        _source = GetComponent<AudioSource>();
    }

    private void OnEnable()
    {
        if (_car != null) _car.Impact += OnImpact;
        Knocks = 0;
    }

    private void OnDisable()
    {
        if (_car != null) _car.Impact -= OnImpact;
    }

    private void OnImpact(float speed, Collider other)
    {
        if (speed < minimumSpeed) return;
        // One crash, not a rattle: the contacts of one blow come in over a few steps.
        double now = Time.Time;
        if (now - _lastAt < 0.15 && speed <= _lastSpeed) return;
        _lastAt = now;
        _lastSpeed = speed;
        Knocks++;
        float loud = Math.Clamp((speed - minimumSpeed) / MathF.Max(fullSpeed - minimumSpeed, 0.1f), 0.15f, 1f);
        _source?.PlayOneShot(crashClip ?? Runtime.Audio.Clip("car_crash"), loud);
        CameraShake.Add(this, Math.Clamp(speed * shakePerSpeed, 0f, maxShake));
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.NotNegative(nameof(minimumSpeed), minimumSpeed);
        check.Within(nameof(fullSpeed), fullSpeed, minimumSpeed, 1000f, "above 'minimumSpeed'");
        check.NotNegative(nameof(shakePerSpeed), shakePerSpeed);
        check.Within(nameof(maxShake), maxShake, 0f, 1f, "a share of the camera's full shake");
    }
}
