using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Drives a kinematic vehicle (the van of the chase) along its waypoints in order, turning along the road. It
/// keeps ahead of whoever chases it (on foot or by car): it pulls away once the chaser comes within <see cref="startDistance"/>, and
/// waits with its engine running while he is more than <see cref="waitDistance"/> behind. A waypoint that is switched
/// off is road still closed: it waits there until the waypoint comes on. At the last waypoint it stops (a road block
/// there may take it away).
/// </summary>
public sealed class RouteDriver : Behaviour, IContentChecked
{
    public List<SceneObject> waypoints = new();
    /// <summary>Metres per second on the road.</summary>
    public float speed = 9f;
    public float turnDegreesPerSecond = 120f;
    /// <summary>Who chases it: the fighter, and the car he may drive (the nearest one that is switched on counts).</summary>
    public List<SceneObject> chasers = new();
    public float startDistance = 25f;
    public float waitDistance = 40f;

    private int _next;
    private bool _started;
    private Rigidbody? _body;

    /// <summary>The index of the waypoint it drives to; the count of waypoints once it has arrived.</summary>
    public int NextWaypoint => _next;

    public bool Arrived => _next >= waypoints.Count;

    private void Start() => _body = GetComponent<Rigidbody>();

    private void FixedUpdate()
    {
        if (Arrived) return;
        float dt = Time.FixedDeltaTime;
        float d = NearestChaser();
        if (d < float.MaxValue)
        {
            if (!_started && d > startDistance) return;
            _started = true;
            if (d > waitDistance) return;
        }
        var target = waypoints[_next];
        if (!target.Exists()) { _next++; return; }
        if (!target.ActiveInHierarchy) return;    // the road ahead is still closed
        var pos = Transform.Position;
        var to = target.Transform.Position - pos;
        to.Y = 0f;
        float left = to.Length();
        float step = speed * dt;
        Vector3 next;
        if (left <= step)
        {
            next = new Vector3(target.Transform.Position.X, pos.Y, target.Transform.Position.Z);
            _next++;
        }
        else next = pos + to / left * step;
        var rot = Transform.Rotation;
        if (left > 1e-3f) rot = MathX.RotateTowards(rot, MathX.LookRotation(to), turnDegreesPerSecond * dt);
        if (_body != null && _body.isKinematic)
        {
            _body.MovePosition(next);
            _body.MoveRotation(rot);
        }
        else
        {
            Transform.Position = next;
            Transform.Rotation = rot;
        }
    }

    private float NearestChaser()
    {
        float best = float.MaxValue;
        for (int i = 0; i < chasers.Count; i++)
        {
            var c = chasers[i];
            if (!c.Exists() || !c.ActiveInHierarchy) continue;
            best = MathF.Min(best, Vector3.Distance(c.Transform.Position, Transform.Position));
        }
        return best;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (waypoints.Count == 0) check.Problem(nameof(waypoints), "is empty, so the vehicle never moves");
        if (speed <= 0f) check.Problem(nameof(speed), $"is {speed}, so the vehicle never moves");
    }
}
