using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The fighter's follow camera: orbits the target with the mouse (Input.LookDelta), follows it, and pulls in when a
/// wall stands between the target and the camera. It carries the audio listener, so sounds are heard from the camera.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Transform? target;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float pivotHeight = 1.5f;
    /// <summary>How much lower the camera looks while the target fighter crouches.</summary>
    public float crouchPivotDrop = 0.5f;
    public float distance = 4.2f;
    public float minDistance = 0.6f;
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float sensitivity = 0.2f;
    public float yaw;
    public float pitch = 15f;
    public float minPitch = -30f;
    public float maxPitch = 70f;
    /// <summary>How fast the camera follows, per second (0 snaps).</summary>
    public float followSharpness = 12f;
    /// <summary>Radius of the probe that keeps the camera off walls.</summary>
    public float collisionRadius = 0.2f;
    /// <summary>Layers that block the view; the target's own layer is left out so the fighter never pushes the camera in.</summary>
    public int obstacleLayers = Physics.DefaultRaycastLayers;

    private Vector3 _pivot;
    private FighterController? _fighter;
    private bool _placed;

    /// <summary>How far the camera stands from the pivot now (shorter than <see cref="distance"/> when a wall is close).</summary>
    public float currentDistance { get; private set; }

    private void Awake()
    {
        if (GetComponent<AudioListener>() == null) SceneObject.AddComponent<AudioListener>();
    }

    private void LateUpdate()
    {
        if (target == null || !target.Exists()) return;
        var look = Input.LookDelta;
        yaw = MathX.Wrap360(yaw + look.X * sensitivity);
        pitch = Math.Clamp(pitch + look.Y * sensitivity, minPitch, maxPitch);

        if (_fighter == null || _fighter.SceneObject != target.SceneObject) _fighter = target.SceneObject.GetComponent<FighterController>();
        float height = _fighter != null && _fighter.isCrouching ? pivotHeight - crouchPivotDrop : pivotHeight;
        var wanted = target.Position + new Vector3(0f, height, 0f);
        float k = followSharpness <= 0f || !_placed ? 1f : MathX.Clamp01(followSharpness * Time.UnscaledDeltaTime);
        _pivot = _placed ? Vector3.Lerp(_pivot, wanted, k) : wanted;
        _placed = true;

        var rotation = MathX.Euler(pitch, yaw, 0f);
        var back = -Vector3.Transform(MathX.Forward, rotation);
        float d = distance;
        int mask = obstacleLayers & ~(1 << target.SceneObject.Layer);
        if (Physics.SphereCast(_pivot, collisionRadius, back, out var hit, distance, mask))
            d = Math.Clamp(hit.distance, minDistance, distance);
        currentDistance = d;
        Transform.SetPositionAndRotation(_pivot + back * d, rotation);
    }
}
