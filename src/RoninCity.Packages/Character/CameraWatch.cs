using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Packages.Character;

/// <summary>
/// Watches the view the player gets, frame by frame, as the run summary's <c>camera</c> figures. A frame counts when
/// game time runs and the picture comes from the fighter's follow camera or the car camera. Per frame:
/// whether the subject (the fighter's chest, or at the wheel the car) is inside the view with nothing solid on the
/// line to it; whether the camera sits inside a collider; and, on foot, whether the view's yaw turned by more than a
/// tenth of a degree without look input within two seconds of a change in the move or look input.
/// </summary>
public sealed class CameraWatch : IEngineSystem
{
    /// <summary>Height of the fighter's chest and of the car's middle above their origins.</summary>
    public const float ChestHeight = 1.3f, CarMiddle = 0.8f;
    /// <summary>Yaw that counts as a turn, and seconds after an input change in which a turn of its own counts.</summary>
    public const float TurnThreshold = 0.1f, InputWindow = 2f;
    private const float InsideRadius = 0.05f;
    private static readonly int Solid = Physics.DefaultRaycastLayers & ~Layers.Mask("Strike", "Vision");

    private readonly Runtime _rt;
    private Camera? _lastCamera;
    private float _lastYaw, _sinceInput = float.MaxValue;
    private Vector2 _lastMove;

    private CameraWatch(Runtime rt) => _rt = rt;

    /// <summary>The runtime's watch, added on first use.</summary>
    public static CameraWatch Of(Runtime rt) => rt.GetOrAddSystem(r => new CameraWatch(r));

    /// <summary>Frames counted.</summary>
    public long Frames { get; private set; }
    /// <summary>Counted frames in which the subject was in view and not hidden.</summary>
    public long VisibleFrames { get; private set; }
    /// <summary>Counted frames with the camera inside a collider.</summary>
    public long InsideFrames { get; private set; }
    /// <summary>Counted on-foot frames in which the camera turned itself soon after the player's input changed.</summary>
    public long AutoTurnFrames { get; private set; }

    /// <summary>Share of counted frames with the subject in view, or 1 before any frame counted.</summary>
    public double FighterVisible => Frames == 0 ? 1.0 : (double)VisibleFrames / Frames;

    void IEngineSystem.AfterLateUpdate()
    {
        var input = _rt.Input;
        var move = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        bool looked = input.LookDelta != Vector2.Zero;
        if (looked || move != _lastMove) _sinceInput = 0f;
        else _sinceInput += _rt.Time.UnscaledDeltaTime;
        _lastMove = move;

        if (_rt.Time.TimeScale <= 0f || !View(out var cam, out var subject, out bool onFoot))
        {
            _lastCamera = null;
            return;
        }
        Frames++;
        var eye = cam.Transform.Position;
        var point = subject.Position + new Vector3(0f, onFoot ? ChestHeight : CarMiddle, 0f);
        // From inside a wall nothing is seen, though a ray starting there meets no surface.
        bool inside = Physics.CheckSphere(eye, InsideRadius, Solid);
        if (inside) InsideFrames++;
        else if (InView(cam, point) && !Blocked(eye, point, subject)) VisibleFrames++;

        var f = cam.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        if (onFoot && cam == _lastCamera && !looked && _sinceInput <= InputWindow && MathF.Abs(OrbitCamera.DeltaAngle(_lastYaw, yaw)) > TurnThreshold)
            AutoTurnFrames++;
        _lastCamera = cam;
        _lastYaw = yaw;
    }

    /// <summary>Forgets the counts (tests; a run counts from its start).</summary>
    public void Reset()
    {
        Frames = VisibleFrames = InsideFrames = AutoTurnFrames = 0;
        _lastCamera = null;
    }

    // The camera drawing the picture, if it is a follow camera with a live subject.
    private bool View(out Camera cam, out Transform subject, out bool onFoot)
    {
        var list = _rt.CameraList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.targetTexture.Length > 0) continue;
            if (c.GetComponent<VehicleCamera>() is { IsActiveAndEnabled: true, target: { } car } && car.Exists())
            {
                (cam, subject, onFoot) = (c, car, false);
                return true;
            }
            if (c.GetComponent<OrbitCamera>() is { IsActiveAndEnabled: true, target: { } fighter } && fighter.Exists() && fighter.SceneObject.ActiveInHierarchy)
            {
                (cam, subject, onFoot) = (c, fighter, true);
                return true;
            }
        }
        (cam, subject, onFoot) = (null!, null!, false);
        return false;
    }

    private bool InView(Camera cam, Vector3 point)
    {
        var t = cam.Transform;
        var d = point - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        if (z <= cam.nearClipPlane) return false;
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = _rt.Screen.Height > 0 ? cam.Aspect((float)_rt.Screen.Width / _rt.Screen.Height) : 16f / 9f;
        return MathF.Abs(Vector3.Dot(d, t.Right)) <= z * tanHalf * aspect && MathF.Abs(Vector3.Dot(d, t.Up)) <= z * tanHalf;
    }

    // Anything solid on the line from the camera to the point hides it, unless it is part of the subject itself.
    private static bool Blocked(Vector3 eye, Vector3 point, Transform subject)
    {
        if (!Physics.Linecast(eye, point, out var hit, Solid)) return false;
        for (var t = hit.collider.Transform; t != null; t = t.Parent) if (t == subject) return false;
        return true;
    }
}
