using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Walks a character towards <see cref="target"/> through its navigation agent: every frame the agent's destination
/// becomes the target's position, and the agent stops within its stopping distance. With no target the character
/// stands. Switched off, it halts the agent where it is.
/// </summary>
public sealed class AIControl : Behaviour
{
    /// <summary>Where to walk: a scene object's position; none to stand still.</summary>
    public SceneObject? target;

    private NavMeshAgent? _agent;
    private SceneObject? _lastTarget;

    public NavMeshAgent? agent => _agent ??= GetComponent<NavMeshAgent>();

    private void Update()
    {
        var a = agent;
        if (a == null || !a.IsActiveAndEnabled) return;
        if (target.Exists())
        {
            a.SetDestination(target!.Transform.Position);
            _lastTarget = target;
        }
        else if (_lastTarget != null || a.hasPath)
        {
            // The target was taken away (or removed): stop where we are.
            _lastTarget = null;
            a.ResetPath();
        }
    }

    private void OnDisable()
    {
        var a = agent;
        if (a != null && a.IsActiveAndEnabled) a.ResetPath();
        _lastTarget = null;
    }
}
