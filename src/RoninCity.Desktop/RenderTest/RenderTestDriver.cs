using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.RenderTest;

/// <summary>Drives the render test's car along its road and back, turning its wheels' worth of nothing but the body.</summary>
public sealed class RenderTestDriver : Behaviour
{
    public Vector3 pointA;
    public Vector3 pointB;
    public float speed = 6f;

    private bool _towardsB = true;

    private void Update()
    {
        var target = _towardsB ? pointB : pointA;
        var pos = Transform.Position;
        var to = target - pos;
        if (to.Length() < 0.2f) { _towardsB = !_towardsB; return; }
        var dir = Vector3.Normalize(to);
        Transform.Position = pos + dir * MathF.Min(speed * Time.DeltaTime, to.Length());
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(dir), 90f * Time.DeltaTime);
    }
}
