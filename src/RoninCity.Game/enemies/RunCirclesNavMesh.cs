using System.Collections;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Enemies;

/// <summary>
/// Walks a character (an enemy or a civilian) along its waypoints by pointing its AI control at one after another:
/// round and round, or once (ending early at <see cref="stopWaypoint"/> when <see cref="allowStop"/> is set). While it
/// walks, the agent stops within 1 of each waypoint; the stopping distance it had before is kept in
/// <see cref="nmaStoppingDistance"/> for whoever ends the walk. After each arrival, arrivals are ignored for 2 s.
/// </summary>
public sealed class RunCirclesNavMesh : Behaviour
{
    /// <summary>The agent's stopping distance while walking the waypoints.</summary>
    public const float PatrolStoppingDistance = 1f;

    public float speed;
    public bool repeatWaypoints = true;
    public bool allowStop;
    public List<SceneObject> waypoint = new();
    public int currentWaypoint;
    public int stopWaypoint;
    public bool triggerHit = false;
    [OptionalInContent] public NavMeshAgent nma = null!;
    [OptionalInContent] public AIControl aicc = null!;
    public float nmaStoppingDistance;

    /// <summary>The walk is over: the last waypoint of a one-way walk was reached.</summary>
    public bool Finished { get; private set; }

    private void OnEnable()
    {
        if (!TakeCompanions()) return;
        currentWaypoint = 0;
        Finished = false;
        nma.speed = speed;
        nmaStoppingDistance = nma.stoppingDistance;
        nma.stoppingDistance = PatrolStoppingDistance;
        aicc.target = Waypoint(0);
    }

    private void Start()
    {
        if (!TakeCompanions()) return;
        nma.speed = speed;
        currentWaypoint = 0;
        aicc.target = Waypoint(0);
    }

    // The references are level data; a character that leaves them empty walks with its own agent and AI control.
    private bool TakeCompanions()
    {
        nma ??= GetComponent<NavMeshAgent>()!;
        aicc ??= GetComponent<AIControl>()!;
        return nma != null && aicc != null;
    }

    private SceneObject? Waypoint(int index) => (uint)index < (uint)waypoint.Count ? waypoint[index] : null;

    private void FixedUpdate()
    {
        if (nma == null || aicc == null || waypoint.Count == 0 || !nma.IsActiveAndEnabled) return;
        if (RemainingDistance() > nma.stoppingDistance) return;
        if (triggerHit) return;
        triggerHit = true;
        int last = waypoint.Count - 1;
        if (repeatWaypoints)
        {
            GoTo(currentWaypoint < last ? currentWaypoint + 1 : 0);
            return;
        }
        if (currentWaypoint >= last)
        {
            aicc.target = null;
            StartSequence(nameof(ResetTriggerHit));
            Finished = true;
            Enabled = false;
            if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        }
        else if (allowStop)
        {
            aicc.target = Waypoint(stopWaypoint);
            StartSequence(nameof(ResetTriggerHit));
            Enabled = false;
        }
        else GoTo(currentWaypoint + 1);
    }

    private void GoTo(int next)
    {
        currentWaypoint = next;
        aicc.target = Waypoint(next);
        StartSequence(nameof(ResetTriggerHit));
    }

    /// <summary>
    /// The agent's remaining path distance; until the AI control has handed the agent the new waypoint (it does so in
    /// its update, after this step) the straight distance to the target stands in, so a walk does not count as arrived
    /// before it has begun.
    /// </summary>
    private float RemainingDistance()
    {
        if (nma.hasPath || nma.pathPending) return nma.remainingDistance;
        var target = aicc.target;
        if (!target.Exists()) return nma.remainingDistance;
        var delta = target!.Transform.Position - Transform.Position;
        return new Vector2(delta.X, delta.Z).Length();
    }

    // Runs to its end even when the walk was switched off meanwhile.
    private IEnumerator ResetTriggerHit()
    {
        yield return Wait.Seconds(2f);
        triggerHit = false;
    }

    /// <summary>Level data: in one-way mode, end the walk at the stop waypoint (true) or go on to the end (false).</summary>
    public void isStop(bool no) => allowStop = no;

    /// <summary>Level data: the waypoint where a stopping walk ends.</summary>
    public void SetStopPoint(int no) => stopWaypoint = no;
}
