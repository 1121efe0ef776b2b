using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Pedestrians;
using RoninCity.Packages.Character;

namespace RoninCity.Game.World;

/// <summary>
/// Keeps an escorted pedestrian (the cousin) at the fighter's heels: he walks after the leader and stops a few
/// metres short, runs to catch up when left behind, makes for the safe house by himself once he is near it, and once
/// the house has lifted his protection he stays at its spot. Hit or dead, he stops following (his own panic and flight take over).
/// </summary>
public sealed class EscortFollow : Behaviour, IContentChecked
{
    public SceneObject leader = null!;
    /// <summary>Where he goes once safe: a point inside the safe house.</summary>
    public SceneObject? home;
    /// <summary>Stops this far from the leader, out of reach of the fighter's swings.</summary>
    public float followDistance = 3.5f;
    /// <summary>Farther than this from the leader he runs; nearer he walks.</summary>
    public float runDistance = 8f;
    /// <summary>Within this of his spot in the safe house he sees the door and goes in by himself.</summary>
    public float homeReach = 7f;
    public float walkSpeed = 0.45f;
    public float runSpeed = 1f;

    private NPCScript? _npc;
    private AIControl? _control;
    private NavMeshAgent? _agent;
    private bool _home;

    /// <summary>True once he has been sent into the safe house.</summary>
    public bool IsHome => _home;

    private void Start()
    {
        _npc = GetComponent<NPCScript>();
        _control = GetComponent<AIControl>();
        _agent = GetComponent<NavMeshAgent>();
    }

    private void Update()
    {
        if (_control == null || _agent == null || _home) return;
        if (_npc != null && (_npc.isDead || _npc.isRunToSafe))
        {
            Enabled = false;
            return;
        }
        if (_npc != null && !_npc.levelFailIfKilled)
        {
            // The safe house has taken him in.
            _home = true;
            _control.target = home;
            _agent.stoppingDistance = 0.3f;
            _agent.speed = walkSpeed;
            return;
        }
        if (home.Exists() && Vector3.Distance(home!.Transform.Position, Transform.Position) <= homeReach)
        {
            _control.target = home;
            _agent.stoppingDistance = 0.3f;
            _agent.speed = walkSpeed;
            return;
        }
        if (!leader.Exists()) return;
        if (_control.target != leader) _control.target = leader;
        _agent.stoppingDistance = followDistance;
        var to = leader.Transform.Position - Transform.Position;
        float flat = new Vector2(to.X, to.Z).Length();
        _agent.speed = flat > runDistance ? runSpeed : walkSpeed;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (followDistance < 2f) check.Problem(nameof(followDistance), $"is {followDistance}: closer than 2 m the fighter's own swings reach him");
    }
}
