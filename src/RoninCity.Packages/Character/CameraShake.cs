using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// A small shake added on top of wherever the camera's own controller put it this frame (it runs after it, in the
/// same late update), fading in real time so it also plays during a hit-stop. <see cref="Add"/> reaches every
/// camera that has one.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Largest offset in metres at full strength.</summary>
    public float maxOffset = 0.09f;
    /// <summary>Strength lost per second.</summary>
    public float decay = 2.2f;
    public float frequency = 24f;

    /// <summary>Current strength, 0..1; the offset goes with its square, so small knocks stay small.</summary>
    public float trauma;

    private Vector3 _applied;
    private Vector3 _written;

    /// <summary>Shakes every camera of <paramref name="from"/>'s runtime that carries a shake, by <paramref name="amount"/> (0..1).</summary>
    public static void Add(Component from, float amount)
    {
        var cams = from.Runtime.CameraList;
        for (int i = 0; i < cams.Count; i++)
        {
            var shake = cams[i].GetComponent<CameraShake>();
            if (shake != null && shake.IsActiveAndEnabled) shake.trauma = MathX.Clamp01(shake.trauma + amount);
        }
    }

    private void LateUpdate()
    {
        // Take back last frame's offset unless something has placed the camera since.
        if (Transform.Position == _written) Transform.Position -= _applied;
        _applied = Vector3.Zero;
        if (trauma > 0f)
        {
            float t = (float)Time.UnscaledTime * frequency;
            float k = trauma * trauma * maxOffset;
            _applied = new Vector3(MathF.Sin(t * 1.1f) + 0.5f * MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.7f + 2f), 0f) * k;
            _applied = Vector3.Transform(_applied, Transform.Rotation);
            Transform.Position += _applied;
            trauma = MathF.Max(0f, trauma - decay * Time.UnscaledDeltaTime);
        }
        _written = Transform.Position;
    }
}
