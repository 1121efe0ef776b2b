using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>Sways the menu's camera slowly about where the scene put it, so the city behind the menu is alive.</summary>
public sealed class MenuCameraDrift : Behaviour
{
    /// <summary>Largest turn either way, in degrees.</summary>
    public float yawAmplitude = 4f;
    /// <summary>Seconds for one full sway.</summary>
    public float period = 40f;
    /// <summary>Metres the camera rises and falls.</summary>
    public float bob = 0.4f;

    private Vector3 _basePosition, _baseEuler;
    private float _t;

    private void Awake()
    {
        _basePosition = Transform.LocalPosition;
        _baseEuler = Transform.LocalEulerAngles;
    }

    private void Update()
    {
        // Real time: the menu's fades and the splash run at any time scale, and so does the view.
        _t += Time.UnscaledDeltaTime;
        float phase = period > 0f ? _t / period * 2f * MathF.PI : 0f;
        Transform.LocalEulerAngles = _baseEuler + new Vector3(0f, yawAmplitude * MathF.Sin(phase), 0f);
        Transform.LocalPosition = _basePosition + new Vector3(0f, bob * MathF.Sin(phase * 2f), 0f);
    }
}
