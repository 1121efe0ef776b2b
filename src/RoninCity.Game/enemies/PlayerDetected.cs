using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A vision volume: a trigger in front of an enemy, behind it or on a camera, that decides when its owner notices the
/// fighter. Front, camera and run-on-sight volumes need a clear line from the owner's eye to the fighter; rear volumes
/// go by contact alone. Every volume acts once, then switches its own object off.
/// </summary>
public sealed class PlayerDetected : Behaviour
{
    public enum VisionType { FrontVision = 0, RearVision = 1, Camera = 2, RunOnSight = 3 }

    /// <summary>Where a volume stands, for the debug overlay and the tests.</summary>
    public enum VisionState { Idle, Watching, Fired }

    private static readonly Vector3 EyeHeight = new(0f, 1.3f, 0f);
    private static readonly Vector3 FighterHeight = new(0f, 0.6f, 0f);

    public SceneObject parentEnemyObject = null!;
    public VisionType visionType = VisionType.FrontVision;
    public SceneObject? caughtText;
    public SceneObject? runOnSightTarget;
    private PlayerScript? playerScript;
    public bool castLine = false;
    public RaycastHit hit;

    private bool _fired;
    private float _clearFor;

    /// <summary>Idle, watching (the line test runs) or fired (the volume has acted and stays off).</summary>
    public VisionState State => _fired ? VisionState.Fired : castLine ? VisionState.Watching : VisionState.Idle;

    /// <summary>Whether the last line test reached the fighter (for the overlay's colour).</summary>
    public bool LastLineClear => hit.collider != null && hit.collider.CompareTag("Player");

    /// <summary>The two ends of the line test as it stands now: the owner's eye and the fighter's middle.</summary>
    public bool TryGetLine(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        if (!parentEnemyObject.Exists() || !playerScript.Exists()) return false;
        from = parentEnemyObject.Transform.Position + EyeHeight;
        to = playerScript!.Transform.Position + FighterHeight;
        return true;
    }

    private void OnEnable() => _fired = false;

    private void Start()
    {
        var gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();
        playerScript = gm != null && gm.player.Exists() ? gm.player.GetComponent<PlayerScript>() : null;
    }

    private void FixedUpdate()
    {
        if (!castLine || !TryGetLine(out var from, out var to)) { _clearFor = 0f; return; }
        // Walls, cars and anything else solid in between block the sight.
        bool clear = Physics.Linecast(from, to, out hit) && hit.collider.CompareTag("Player");
        _clearFor = clear ? _clearFor + Time.FixedDeltaTime : 0f;
        // An easier difficulty gives the fighter a moment in plain view before the alarm; NORMAL gives none.
        if (clear && _clearFor >= Difficulty.Tuning(Runtime).NoticeSeconds) AlertEnemy();
    }

    private void OnTriggerEnter(Collider other)
    {
        if (visionType != VisionType.RearVision && other.CompareTag("Player")) castLine = true;
    }

    private void OnTriggerExit(Collider other)
    {
        if (visionType != VisionType.RearVision && other.CompareTag("Player")) castLine = false;
    }

    private void OnTriggerStay(Collider other)
    {
        if (visionType != VisionType.RearVision || !other.CompareTag("Player") || !parentEnemyObject.Exists()) return;
        // A crouching fighter slips past a back turned to him, and so does one in police clothes.
        Packages.Character.FighterMotor? controller = playerScript?.vtdc;
        controller ??= other.SceneObject.GetComponent<Packages.Character.FighterMotor>();
        if (controller != null && controller.isCrouching) return;
        if (other.SceneObject.Name == "PoliceDisguise") return;
        TurnOnPlayer(other.SceneObject);
        Fire();
    }

    /// <summary>The line test reached the fighter: react as this kind of volume does.</summary>
    public void AlertEnemy()
    {
        // A volume whose owner the level left unset (or that has been removed) has nobody to alert.
        if (!parentEnemyObject.Exists()) return;
        switch (visionType)
        {
            case VisionType.FrontVision:
                TurnOnPlayer(hit.collider.SceneObject);
                Fire();
                break;
            case VisionType.RearVision:
                break;
            case VisionType.Camera:
                Caught(1);
                if (parentEnemyObject.GetComponent<AIControl>() != null) TurnOnPlayer(hit.collider.SceneObject);
                Fire();
                break;
            case VisionType.RunOnSight:
                Caught(2);
                var ai = parentEnemyObject.GetComponent<AIControl>();
                if (ai != null)
                {
                    // The watcher runs for help: no fight, no alert of partners.
                    parentEnemyObject.GetComponent<Animator>()?.SetBool("StartAnim", false);
                    ai.target = runOnSightTarget;
                    var agent = parentEnemyObject.GetComponent<NavMeshAgent>();
                    if (agent != null) agent.speed = 1.0f;
                }
                Fire();
                break;
        }
    }

    private void Caught(int delay)
    {
        var cause = visionType == VisionType.Camera ? FailCause.SeenByCamera : FailCause.SeenByLookout;
        Scenes.Find("GameManager")?.GetComponent<GameManager>()?.FailLevel(cause, delay);
        if (caughtText.Exists())
        {
            // Says which watcher it was; it stays up until the failed screen takes the HUD away.
            if (caughtText!.GetComponent<Text>() is { } text) text.text = FailCauseText.Caught(cause);
            caughtText.SetActive(true);
        }
        Log.Info(parentEnemyObject.Name);
    }

    /// <summary>The owner leaves its patrol and start pose, makes for the fighter, wakes its partners and closes in slowly.</summary>
    private void TurnOnPlayer(SceneObject fighter)
    {
        var owner = parentEnemyObject;
        var agent = owner.GetComponent<NavMeshAgent>();
        var patrol = owner.GetComponent<RunCirclesNavMesh>();
        if (patrol != null && patrol.Enabled)
        {
            // The patrol walks with a short stopping distance; give back the one the enemy fights with.
            if (agent != null) agent.stoppingDistance = patrol.nmaStoppingDistance;
            patrol.Enabled = false;
        }
        owner.GetComponent<Animator>()?.SetBool("StartAnim", false);
        var ai = owner.GetComponent<AIControl>();
        if (ai != null) ai.target = fighter;
        var enemy = owner.GetComponent<EnemyAI>();
        if (enemy != null)
        {
            enemy.playerDetected = true;
            enemy.AlertPartners();
        }
        if (agent != null) agent.speed = 0.8f;
    }

    private void Fire()
    {
        RunMedals.Of(Runtime)?.Noticed();
        _fired = true;
        SceneObject.SetActive(false);
    }
}
