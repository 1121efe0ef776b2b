/*
 * Drives a looping AudioSource from the state of a car. Awake looks up the VehicleController and
 * the AudioSource once, OnEnable starts the loop, Update sets pitch and volume anew each frame,
 * and OnDisable stops the sound. Without a source these steps do nothing; without a controller the
 * loop still plays, but Update leaves it alone.
 */
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

/// <summary>The engine's hum: a looping clip on the car whose pitch and loudness rise with the revs and the throttle.</summary>
public sealed class VehicleEngineSound : Behaviour, IContentChecked
{
    public AudioClip? engineClip;
    public float idlePitch = 0.7f;
    public float maxPitch = 2.0f;
    public float idleVolume = 0.35f;
    public float fullVolume = 0.9f;

    private VehicleController? _car;
    private AudioSource? _source;

    /// <summary>The pitch the engine is heard at now.</summary>
    public float Pitch => _source?.pitch ?? idlePitch;

    private void Awake()
    {
        _car = GetComponent<VehicleController>();
        _source = GetComponent<AudioSource>();
    }

    private void OnEnable()
    {
        if (_source == null) return;
        if (engineClip != null) _source.clip = engineClip;
        _source.loop = true;
        _source.Play();
    }

    private void OnDisable() => _source?.Stop();

    private void Update()
    {
        if (_car == null || _source == null) return;
        // Maps idleRpm..maxRpm to 0..1; the floor of 1 avoids dividing by zero when the two are
        // equal. Idling at 1000 with a maximum of 6000, 3500 rpm gives 0.5 and a pitch of 1.35.
        float revs = Math.Clamp((_car.EngineRpm - _car.idleRpm) / MathF.Max(_car.maxRpm - _car.idleRpm, 1f), 0f, 1f);
        _source.pitch = idlePitch + (maxPitch - idlePitch) * revs;
        // The larger value wins, so full throttle in either direction is loud even at idle revs.
        _source.volume = idleVolume + (fullVolume - idleVolume) * MathF.Max(revs, MathF.Abs(_car.throttleInput));
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        check.Within(nameof(idlePitch), idlePitch, 0.01f, 10f);
        check.Within(nameof(maxPitch), maxPitch, 0.01f, 10f);
        check.Within(nameof(idleVolume), idleVolume, 0f, 1f);
        check.Within(nameof(fullVolume), fullVolume, 0f, 1f);
    }
}
