using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Walks a character towards <see cref="target"/> through its navigation agent: every frame the agent's destination
/// becomes the target's position, and the agent stops within its stopping distance. With no target the character
/// stands. Switched off, it halts the agent where it is. Arrived within reach, it keeps the character turned
/// towards its target (at the agent's turning speed), so a target that steps round it stays in front of it.
/// </summary>
public sealed class AIControl : Behaviour
{
    /// <summary>Where to walk: a scene object's position; none to stand still.</summary>
    public SceneObject? target;
    /// <summary>Turn towards the target while standing within the agent's stopping distance of it.</summary>
    public bool faceTargetInReach = true;

    private NavMeshAgent? _agent;
    private SceneObject? _lastTarget;

    public NavMeshAgent? agent => _agent ??= GetComponent<NavMeshAgent>();

    private void Update()
    {
        var a = agent;
        if (a == null || !a.IsActiveAndEnabled) return;
        if (target.Exists())
        {
            var to = target!.Transform.Position;
            a.SetDestination(to);
            _lastTarget = target;
            if (faceTargetInReach && a.hasPath && a.remainingDistance <= a.stoppingDistance) Face(to, a.angularSpeed);
        }
        else if (_lastTarget != null || a.hasPath)
        {
            // The target was taken away (or removed): stop where we are.
            _lastTarget = null;
            a.ResetPath();
        }
    }

    private void Face(System.Numerics.Vector3 point, float degreesPerSecond)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(flat), degreesPerSecond * Time.DeltaTime);
    }

    private void OnDisable()
    {
        var a = agent;
        if (a != null && a.IsActiveAndEnabled) a.ResetPath();
        _lastTarget = null;
    }
}
