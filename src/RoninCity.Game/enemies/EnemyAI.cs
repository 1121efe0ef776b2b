using System.Collections;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Enemies;

/// <summary>
/// The enemy: whether it knows about the fighter, whether it lives, its punch and hit windows, and the physics-step
/// choice between chasing, punching and aiming. It steers only through the AI control's target, the agent's distances
/// and animation parameters. Damage and death are in EnemyAI.Damage.cs,
/// the kill triggers in KillTriggerCarrier.
/// </summary>
public sealed partial class EnemyAI : KillTriggerCarrier
{
    public enum AlertPartnersAfter { Killed = 0, PlayerDetected = 1, Both = 2, None = 3 }

    public GameManager gameManager = null!;
    public bool playerDetected = false;
    public bool autoTargetPlayer;
    public float reHitTime = 3.0f;
    public bool hitting = false;
    public SceneObject? bloodParticle;
    public SceneObject? forearm;
    public bool isDead = false;
    private NavMeshAgent nma = null!;
    private Animator animator = null!;
    private HealthManager hm = null!;
    private WeaponManagerScript? wms;
    private bool inFightingStance = false;
    public bool canBeHit = true;
    public List<AudioClip> getHitAudio = new();
    private int bulletsPerBurst = 3;
    public string startAnim = "";
    public List<SceneObject> partners = new();
    public AlertPartnersAfter alertPartnersAfter = AlertPartnersAfter.None;
    public bool partnersAlerted = false;
    public bool incrementEnemiesKilled = true;
    /// <summary>
    /// A beaten enemy's body stays in the level (everything that could still act is put to rest) instead of being
    /// switched off 5 seconds after death.
    /// </summary>
    public bool keepBody;
    /// <summary>A gunman's first shot comes this many seconds after he notices the fighter: time to react.</summary>
    public float reactionTime;
    /// <summary>Least time between a gunman's shots, in seconds (0: one may be asked for on every physics step).</summary>
    public float shotInterval;

    private double _nextShotAt;
    private List<SpriteRenderer> s = new();

    /// <summary>Shots left in the current burst (tests read it).</summary>
    internal int BulletsPerBurst => bulletsPerBurst;

    private void Start()
    {
        nma = GetComponent<NavMeshAgent>()!;
        animator = GetComponent<Animator>()!;
        hm = GetComponent<HealthManager>()!;
        wms = GetComponent<WeaponManagerScript>();
        if (autoTargetPlayer)
        {
            // Aware from the start: nothing to be startled by.
            _alertSounded = true;
            _nextShotAt = Time.FixedTime + reactionTime;
            playerDetected = true;
            GetComponent<AIControl>()!.target = gameManager.player;
        }
        if (startAnim.Length > 0)
        {
            animator.SetBool("StartAnim", true);
            animator.Play(startAnim);
        }
    }

    private bool _alertSounded;

    // The shout of an enemy that has just noticed the fighter, once.
    private void SoundAlert()
    {
        _alertSounded = true;
        _nextShotAt = Time.FixedTime + reactionTime;
        var audio = GetComponent<AudioSource>();
        audio?.PlayOneShot(Runtime.Audio.Clip("alert"));
    }

    private void FixedUpdate()
    {
        if (!playerDetected) return;
        if (!_alertSounded) SoundAlert();
        float d = RemainingDistance(), stop = nma.stoppingDistance;
        if (d <= stop)
        {
            if (wms != null)
            {
                animator.SetBool("Aim", true);
                var me = Transform.Position;
                var fighter = gameManager.player.Transform.Position;
                Transform.LookAt(new Vector3(fighter.X, me.Y, fighter.Z));
                if (wms.lookingAtEnemy && bulletsPerBurst >= 1 && !FighterHelpless() && Time.FixedTime >= _nextShotAt)
                {
                    _nextShotAt = Time.FixedTime + shotInterval;
                    if (bulletsPerBurst == 1) StartSequence(nameof(ResetBurstLimit));
                    bulletsPerBurst--;
                    wms.FireButton();
                }
            }
            else
            {
                animator.SetBool("FightStance", true);
                if (!inFightingStance)
                {
                    StartSequence(nameof(StartPunching));
                    inFightingStance = true;
                }
            }
        }
        else if (wms != null) animator.SetBool("Aim", false);
        else animator.SetBool("FightStance", false); // the punching cycle keeps running while it chases
    }

    /// <summary>
    /// The agent's remaining path distance. Until the agent has been handed its first destination (the AI control
    /// does that on its next update) it reads 0; the straight distance to the target stands in, so an enemy that
    /// has only just noticed the fighter does not count as already in reach.
    /// </summary>
    private float RemainingDistance()
    {
        if (nma.hasPath || nma.pathPending || !nma.IsActiveAndEnabled) return nma.remainingDistance;
        var target = GetComponent<AIControl>()?.target;
        if (!target.Exists()) return nma.remainingDistance;
        var delta = target!.Transform.Position - Transform.Position;
        return new Vector2(delta.X, delta.Z).Length();
    }

    private IEnumerator StartPunching()
    {
        if (isDead) yield break;
        yield return Wait.Seconds(reHitTime);
        if (!FighterHelpless()) animator.SetTrigger("Punch");
        yield return Wait.Seconds(reHitTime);
        if (!FighterHelpless()) animator.SetTrigger("HitStick");
        StartSequence(nameof(StartPunching));
    }

    /// <summary>
    /// The fighter is locked in a finisher with one of them: the others hold back (no punch, no shot) rather than
    /// beat a man who cannot defend himself.
    /// </summary>
    public static bool Helpless(SceneObject? fighter)
    {
        if (!fighter.Exists()) return false;
        var ps = fighter!.GetComponent<Player.PlayerScript>();
        return ps != null && ps.IsFinishing;
    }

    private bool FighterHelpless() => Helpless(gameManager != null ? gameManager.player : null);

    private IEnumerator ResetBurstLimit()
    {
        yield return Wait.Seconds(5f * Difficulty.Tuning(Runtime).BurstPause);
        // Back to one shot, not a full burst: after the first burst a gunman fires at most once per 5 s.
        bulletsPerBurst = 1;
    }

    /// <summary>The player's strike lands: no second strike for 0.4 s.</summary>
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

    /// <summary>Animation event: the fist flies; the hit window stays open 1.5 s unless a hit closes it first.</summary>
    public void SetHittingTrue()
    {
        hitting = true;
        StartSequence(nameof(SetHittingFalse));
    }

    private IEnumerator SetHittingFalse()
    {
        yield return Wait.Seconds(1.5f);
        hitting = false;
    }

    /// <summary>Animation event: a scripted death.</summary>
    public void CallGetHitFromAnimator() => GetHit(1000, false);

    /// <summary>Switches the enemy off (and with it every timed sequence it runs), or lays the body to rest.</summary>
    public void Disable()
    {
        if (keepBody) Rest();
        else SceneObject.SetActive(false);
    }

    private void OnTap() => gameManager.player.Transform.LookAt(Transform.Position);

    private void OnCollisionEnter(Collision collision)
    {
        // The player's car kills outright, without blood, and sounds like a car striking a body.
        if (collision.gameObject.Tag != "PlayerCar") return;
        if (!isDead) GetComponent<HitReaction>()?.Receive(HitKind.Vehicle, Transform.Position - collision.gameObject.Transform.Position);
        GetHit(1000, false);
    }
}
