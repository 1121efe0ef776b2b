using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.RenderTest;

/// <summary>
/// Walks a body of the render test back and forth between two points and swings its limbs (the real rig and its
/// animation clips come from the character code; this keeps the test scene alive on its own).
/// </summary>
public sealed class RenderTestWalker : Behaviour
{
    public Vector3 pointA;
    public Vector3 pointB;
    public float speed = 1.4f;
    /// <summary>Stands still and only sways when false.</summary>
    public bool walking = true;
    public float phase;

    private bool _towardsB = true;
    private Transform? _leftLeg, _rightLeg, _leftArm, _rightArm, _chest;

    private void Start()
    {
        _leftLeg = Transform.FindDeep("LeftLeg");
        _rightLeg = Transform.FindDeep("RightLeg");
        _leftArm = Transform.FindDeep("LeftArm");
        _rightArm = Transform.FindDeep("RightArm");
        _chest = Transform.FindDeep("Chest");
    }

    private void Update()
    {
        float dt = Time.DeltaTime;
        phase += dt * (walking ? speed * 4.2f : 1.6f);
        if (walking)
        {
            var target = _towardsB ? pointB : pointA;
            var pos = Transform.Position;
            var to = target - pos;
            to.Y = 0;
            if (to.Length() < 0.1f) _towardsB = !_towardsB;
            else
            {
                var dir = Vector3.Normalize(to);
                Transform.Position = pos + dir * MathF.Min(speed * dt, to.Length());
                Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(dir), 360f * dt);
            }
        }
        float swing = walking ? MathF.Sin(phase) * 32f : MathF.Sin(phase) * 3f;
        Set(_leftLeg, walking ? swing : 0f, 0);
        Set(_rightLeg, walking ? -swing : 0f, 0);
        Set(_leftArm, -swing * 0.8f, walking ? 0 : 6f);
        Set(_rightArm, swing * 0.8f, walking ? 0 : -6f);
        if (_chest != null) _chest.LocalEulerAngles = new Vector3(walking ? 4f : MathF.Sin(phase * 0.5f) * 1.5f, walking ? MathF.Sin(phase) * 6f : 0, 0);
    }

    private static void Set(Transform? t, float x, float z)
    {
        if (t != null) t.LocalEulerAngles = new Vector3(x, 0, z);
    }
}
