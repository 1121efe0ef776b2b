using System.Collections;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Enemies;

public sealed partial class EnemyAI
{
    private static readonly Vector3 BloodOffset = new(0.007f, 1.37f, -0.13f);

    /// <summary>
    /// Every damage to this enemy comes through here: it wakes up, alerts its partners (once, when so set), bleeds,
    /// cries out and loses health; at 0 it dies. Hits on a dead enemy repeat the death steps from the disable group on.
    /// </summary>
    public void GetHit(int damage, bool showBlood)
    {
        var anim = Anim;
        anim.SetBool("StartAnim", false);
        if (alertPartnersAfter is AlertPartnersAfter.Killed or AlertPartnersAfter.Both && !partnersAlerted)
        {
            AlertPartnerList();
            partnersAlerted = true;
        }
        hitting = false;
        anim.SetTrigger("GetHit");
        var ai = GetComponent<AIControl>();
        if (ai != null) ai.target = gameManager.player;
        playerDetected = true;

        // A striker that says what the blow was (and which way it went) gets that blow's sound and a spray along it.
        var blow = GetComponent<HitReaction>();
        bool known = blow != null && blow.TakePending(out _, out _);
        var health = Health;
        if (health.health > 0)
        {
            if (showBlood && bloodParticle.Exists())
                Instantiate(bloodParticle!, Transform.Position + BloodOffset, known ? CombatFeedback.SprayAlong(blow!.lastDirection) : Quaternion.Identity);
            health.health -= damage;
            if (known) CombatFeedback.PlayHitSound(SceneObject, blow!.lastKind);
            else if (getHitAudio.Count > 0)
                GetComponent<AudioSource>()?.PlayOneShot(getHitAudio[Random.Range(0, getHitAudio.Count)]);
        }
        if (health.health > 0) return;
        Die(health, anim);
    }

    private void Die(Level.HealthManager health, Animator anim)
    {
        hitting = false;
        health.health = 0;
        if (!isDead)
        {
            isDead = true;
            SceneObject.Tag = "Untagged";
            NoteDefeat();
            if (incrementEnemiesKilled) gameManager.EnemyKilled();
            RunSpawnGroup(gameManager);
            RunEnableGroup(gameManager);
        }
        // Runs on every hit that finds the enemy dead, against the count of that moment.
        RunDisableGroup(gameManager);

        if (forearm.Exists())
        {
            var box = forearm!.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            var fist = forearm.GetComponent<HitCheck>();
            if (fist != null) fist.Enabled = false;
        }
        anim.SetBool("Dead", true);
        ShutDown();

        s.Clear();
        SceneObject.GetComponentsInChildren(s);
        for (int i = 0; i < s.Count; i++)
            if (s[i].SceneObject.Name == "radarSprite") s[i].SceneObject.SetActive(false);
        Invoke(nameof(Disable), 5f);
    }

    /// <summary>
    /// A retry from a checkpoint: this enemy was beaten before it, so he counts and his kill triggers act as they did,
    /// but he is simply gone, with no blow, sound or body.
    /// </summary>
    public void RestoreDefeated()
    {
        if (isDead) return;
        isDead = true;
        Health.health = 0;
        SceneObject.Tag = "Untagged";
        NoteDefeat();
        if (incrementEnemiesKilled) gameManager.EnemyKilled();
        RunSpawnGroup(gameManager);
        RunEnableGroup(gameManager);
        RunDisableGroup(gameManager);
        ShutDown();
        SceneObject.SetActive(false);
    }

    // Tests build enemies without a level manager; the record is the level's, so no level, no record.
    private void NoteDefeat()
    {
        var gm = (Level.GameManager?)gameManager;
        if (gm != null) gm.NoteDefeated(SceneObject);
    }

    // The body lies on: no collider of it (vision volumes, fists, the capsule) can be touched again, the gun's aim is
    // off and its sequences end; only the animator (holding the fall) and the renderers go on.
    private void Rest()
    {
        _rest.Clear();
        SceneObject.GetComponentsInChildren(_rest, includeInactive: true);
        for (int i = 0; i < _rest.Count; i++) _rest[i].Enabled = false;
        _rest.Clear();
        var gun = GetComponent<WeaponManagerScript>();
        if (gun != null) gun.Enabled = false;
        StopAllSequences();
    }

    private readonly List<Collider> _rest = new();

    // Movement, collision and the physics-step rule stop; the body stays where it fell until Disable. A waypoint walk
    // ends first, leaving the agent's stopping distance at the walk's 1.
    private void ShutDown()
    {
        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol != null) patrol.Enabled = false;
        var ai = GetComponent<AIControl>();
        if (ai != null) ai.Enabled = false;
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.speed = 0f;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        if (agent != null) agent.Enabled = false;
    }

    /// <summary>A vision volume caught the player: alert the partners when this enemy is set to do so on detection.</summary>
    public void AlertPartners()
    {
        // Leaves partnersAlerted alone: with Both the partners hear it again at the first hit.
        if (alertPartnersAfter is AlertPartnersAfter.PlayerDetected or AlertPartnersAfter.Both) AlertPartnerList();
    }

    private void AlertPartnerList()
    {
        for (int i = 0; i < partners.Count; i++)
        {
            var partner = partners[i];
            if (!partner.Exists()) continue;
            var npc = partner.GetComponent<Pedestrians.NPCScript>();
            if (npc != null)
            {
                // A civilian partner leaves its pose and its panic; what it does next is its own business.
                if (!npc.isDead)
                {
                    var anim = npc.animator ?? partner.GetComponent<Animator>();
                    anim?.SetBool("StartAnim", false);
                    anim?.SetBool("PanicStand", false);
                }
                continue;
            }
            var enemy = partner.GetComponent<EnemyAI>();
            if (enemy == null || enemy.isDead) continue;
            var ai = partner.GetComponent<AIControl>();
            if (ai != null)
            {
                // While the fighter drives nothing active is tagged "Player": the partner keeps its old target.
                var player = Scenes.FindWithTag("Player");
                if (player != null) ai.target = player;
            }
            enemy.playerDetected = true;
            partner.GetComponent<Animator>()?.SetBool("StartAnim", false);
        }
    }

    // Nothing in the game starts this; level data may, by name. It takes none of the death steps.
    private IEnumerator StartGettingHit()
    {
        yield return Wait.Seconds(4f);
        Anim.SetTrigger("GetHit");
        var health = Health;
        if (health.health > 0) health.health -= 50;
        if (health.health <= 0) Anim.SetBool("Dead", true);
        StartSequence(nameof(StartGettingHit));
    }

    // Hits can arrive before Start (a car on the first frame, a test): take the parts on first use.
    private Animator Anim => animator ??= GetComponent<Animator>()!;
    private Level.HealthManager Health => hm ??= GetComponent<Level.HealthManager>()!;
}
