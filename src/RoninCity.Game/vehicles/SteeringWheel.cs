using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>
/// The on-screen steering wheel: a finger (or the mouse) dragged round its centre turns it up to
/// ±<see cref="maximumSteeringAngle"/>; let go, it springs back to straight ahead in game time.
/// Screen positions are the UI's (y grows downwards), so the wheel's "up" is (0, -1).
/// </summary>
public sealed class SteeringWheel : Behaviour, IContentChecked
{
    public Graphic UI_Element = null!;
    private RectTransform rectT = null!;
    private Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    private float wheelAngle;
    private float wheelPrevAngle;
    private bool wheelBeingHeld;

    private const float DeadZonePixels = 20f;
    private static readonly Vector2 ScreenUp = new(0f, -1f);

    /// <summary>The wheel's centre on screen, as measured at start.</summary>
    public Vector2 CenterPoint => centerPoint;
    public bool IsHeld => wheelBeingHeld;

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    private void Start()
    {
        rectT = UI_Element.GetComponent<RectTransform>()!;
        InitEventsSystem();
        UpdateRect();
    }

    public void InitEventsSystem()
    {
        var trigger = UI_Element.GetComponent<PointerEventTrigger>() ?? (PointerEventTrigger)UI_Element.SceneObject.AddComponent(new PointerEventTrigger());
        trigger.PointerDown += PressEvent;
        trigger.Drag += DragEvent;
        trigger.PointerUp += ReleaseEvent;
    }

    public void UpdateRect()
    {
        var r = rectT.WorldRect;
        centerPoint = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private float FingerAngle(Vector2 p)
    {
        var d = p - centerPoint;
        float len = d.Length();
        if (len < 1e-5f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(ScreenUp, d / len), -1f, 1f)) * MathX.Rad2Deg;
    }

    public void PressEvent(PointerEventData e)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = FingerAngle(e.position);
    }

    public void DragEvent(PointerEventData e)
    {
        var p = e.position;
        float a = FingerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerEventData e)
    {
        DragEvent(e);
        wheelBeingHeld = false;
    }

    private void Update()
    {
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > 1e-4f)
        {
            float step = wheelReleasedSpeed * Time.DeltaTime * 10f;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else if (wheelAngle > 0f) wheelAngle -= step;
            else wheelAngle += step;
        }
        rectT.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        // The wheel's share of full lock is its angle over this one.
        check.Within(nameof(maximumSteeringAngle), maximumSteeringAngle, 1f, 3600f, "degrees the wheel turns each way");
        check.NotNegative(nameof(wheelReleasedSpeed), wheelReleasedSpeed);
    }
}
