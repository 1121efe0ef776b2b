using System.Collections;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Pedestrians;

/// <summary>
/// A civilian: stands in a pose or walks, cowers under a gunman's aim, stands in panic when hit and runs to one of
/// its safe points five seconds after the latest hit. A safe point may be an enemy, who is then set on the fighter.
/// Protected civilians fail the level when hit. Damage and death are in NPCScript.Damage.cs.
/// </summary>
public sealed partial class NPCScript : KillTriggerCarrier
{
    /// <summary>Closer than this to the target of a flight counts as arrived.</summary>
    private const float ArrivalDistance = 1.0f;

    public GameManager gameManager = null!;
    public bool canBeTargeted = true;
    public bool isTargeted = false;
    public List<SceneObject> safePoints = new();
    public int currentSafePoint = -1;
    [OptionalInContent] public Animator animator = null!;
    private NavMeshAgent nma = null!;
    private HealthManager hm = null!;
    private AIControl aicc = null!;
    private List<SpriteRenderer> s = new();
    public SceneObject? bloodParticle;
    public bool isDead = false;
    public bool isRunToSafe = false;
    public bool canBeHit = true;
    public List<AudioClip> getHitAudio = new();
    public string startAnim = "";
    public List<SceneObject> partners = new();
    public bool partnersAlerted = false;
    public bool levelFailIfKilled;

    private int _panicAfraidIndex = -2, _panicStandIndex = -2;

    /// <summary>What a civilian is doing, as the debug overlay and the tests read it.</summary>
    public enum State { Calm, Pose, Cowering, Panic, Fleeing, Safe, Dead }

    /// <summary>
    /// The civilian's state from its flags, its graph's parameters and its target: fleeing while it runs to a safe point
    /// (after a hit or from a gunman's aim) and safe once within arrival distance of it.
    /// </summary>
    public State CurrentState
    {
        get
        {
            if (isDead) return State.Dead;
            if (isTargeted) return State.Cowering;
            var anim = animator;
            if (anim != null && _panicStandIndex >= 0 && anim.GetBool("PanicStand")) return State.Panic;
            var target = aicc != null ? aicc.target : null;
            if (target.Exists() && safePoints.Contains(target!))
                return Vector3.Distance(Transform.Position, target!.Transform.Position) < ArrivalDistance + 0.5f ? State.Safe : State.Fleeing;
            if (isRunToSafe) return State.Fleeing;
            if (anim != null && startAnim.Length > 0 && anim.GetBool("StartAnim")) return State.Pose;
            return State.Calm;
        }
    }

    private void Start()
    {
        TakeCompanions();
        if (startAnim.Length > 0 && animator != null)
        {
            animator.SetBool("StartAnim", true);
            animator.Play(startAnim);
        }
    }

    // Hits and aims can come before Start (a car on the first frame, a test): the companions are taken on first use too.
    private void TakeCompanions()
    {
        if (GetComponent<Animator>() is { } a) animator = a;
        if (GetComponent<NavMeshAgent>() is { } agent) nma = agent;
        if (GetComponent<AIControl>() is { } control) aicc = control;
        if (GetComponent<HealthManager>() is { } health) hm = health;
        _companions = true;
    }

    private bool _companions;

    private void EnsureCompanions()
    {
        if (!_companions) TakeCompanions();
    }

    private void FixedUpdate()
    {
        HoldWhilePanicking();
        GiveWay(Time.FixedDeltaTime);
        if (!isRunToSafe) StopBesideAMovingSafePoint();
        if (!isRunToSafe || aicc == null) return;
        var target = aicc.target;
        if (!target.Exists()) return;
        if (Vector3.Distance(Transform.Position, target!.Transform.Position) >= ArrivalDistance) return;
        isRunToSafe = false;
        var enemy = target.GetComponent<EnemyAI>();
        if (enemy == null) return; // a plain safe point stays the target: it waits there
        enemy.playerDetected = true;
        if (target.GetComponent<AIControl>() is { } enemyControl) enemyControl.target = gameManager.player;
        aicc.target = null;
    }

    // A flight from a gun that ends at an enemy raises no alarm there, but the civilian stops beside him: left with
    // a man for a target, he would trail the enemy into the fight and cower at the fighter's elbow.
    private void StopBesideAMovingSafePoint()
    {
        if (aicc == null || !aicc.target.Exists()) return;
        var target = aicc.target!;
        if (target.GetComponent<EnemyAI>() == null || !safePoints.Contains(target)) return;
        if (Vector3.Distance(Transform.Position, target.Transform.Position) < ArrivalDistance + 0.4f) aicc.target = null;
    }

    // The cowering and panic poses root the civilian to the spot: its agent holds while either is up.
    private void HoldWhilePanicking()
    {
        if (nma == null || animator == null) return;
        if (_panicAfraidIndex == -2)
        {
            _panicAfraidIndex = animator.GetParameterIndex("PanicAfraid");
            _panicStandIndex = animator.GetParameterIndex("PanicStand");
        }
        bool hold = (_panicAfraidIndex >= 0 && animator.GetBool("PanicAfraid")) || (_panicStandIndex >= 0 && animator.GetBool("PanicStand"));
        if (nma.isStopped != hold) nma.isStopped = hold;
    }

    /// <summary>A gunman's aim rests on it: it cowers (called on every physics step of the aim).</summary>
    public void StartPanicAfraid()
    {
        EnsureCompanions();
        isTargeted = true;
        animator?.SetBool("PanicAfraid", true);
    }

    /// <summary>
    /// A shot close by: a civilian who can still be frightened runs for a safe point, as under a held aim. The
    /// protected, the dead and those already running or panicking where they were hit are left as they are.
    /// </summary>
    public void HearGunfire()
    {
        if (isDead || !canBeTargeted || isRunToSafe || levelFailIfKilled || safePoints.Count == 0) return;
        EnsureCompanions();
        if (animator != null && _panicStandIndex >= 0 && animator.GetBool("PanicStand")) return;
        RunToSafePoint();
    }

    /// <summary>The gunman's aim has left it.</summary>
    public void OutOfAim() => StopPanicAfraid();

    public void StopPanicAfraid()
    {
        EnsureCompanions();
        isTargeted = false;
        animator?.SetBool("PanicAfraid", false);
    }

    /// <summary>Runs to one of its safe points (never the one it ran to last, when it has a choice); no gunman frightens it again.</summary>
    public void RunToSafePoint()
    {
        EnsureCompanions();
        canBeTargeted = false;
        animator?.SetBool("PanicStand", false);
        StopPanicAfraid();
        int chosen = ChooseSafePoint();
        animator?.SetBool("PanicStand", false);
        animator?.SetBool("PanicAfraid", false);
        if (chosen < 0) return; // nowhere to run: it stays where it is
        EndPatrol();
        if (aicc != null) aicc.target = safePoints[chosen];
        if (nma != null) nma.speed = 1f;
    }

    private int ChooseSafePoint()
    {
        int count = safePoints.Count;
        if (count == 0) return -1;
        if (count == 1) return 0;
        int pick;
        do pick = Random.Range(0, count);
        while (pick == currentSafePoint);
        currentSafePoint = pick;
        return pick;
    }

    // A civilian on a waypoint walk would be led back onto it at the next waypoint: fleeing ends the walk, and the agent
    // gets back the stopping distance it had before the walk began.
    private void EndPatrol()
    {
        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol == null || !patrol.Enabled) return;
        if (nma != null) nma.stoppingDistance = patrol.nmaStoppingDistance;
        patrol.Enabled = false;
    }

    private IEnumerator runToSafe()
    {
        yield return Wait.Seconds(5f);
        isRunToSafe = true;
        RunToSafePoint();
    }

    /// <summary>The fighter's sword lands: no second strike for 0.4 s.</summary>
    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(nameof(CanBeHit));
    }

    private IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(0.4f);
        canBeHit = true;
    }

    /// <summary>Animation event: a scripted death.</summary>
    public void CallGetHitFromAnimator() => GetHit(1000, false);

    // The player's car kills outright, without blood, whichever of the two is the trigger.
    private void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerCar") RunDown(other.SceneObject);
    }

    private void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.Tag == "PlayerCar") RunDown(collision.gameObject);
    }

    private void RunDown(SceneObject car)
    {
        if (!isDead) GetComponent<HitReaction>()?.Receive(HitKind.Vehicle, Transform.Position - car.Transform.Position);
        GetHit(1000, false);
    }
}
