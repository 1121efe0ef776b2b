using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>Turns its object about the vertical axis and bobs it gently, so a pickup catches the eye.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bobHeight = 0.08f;
    public float bobSeconds = 1.6f;

    private Vector3 _rest;

    private void Start() => _rest = Transform.LocalPosition;

    private void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Time.DeltaTime, e.Z);
        if (bobHeight <= 0f || bobSeconds <= 0f) return;
        float phase = (float)(Time.Time % bobSeconds / bobSeconds) * MathF.Tau;
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f);
    }
}
