using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Pedestrians;

public sealed partial class NPCScript
{
    private static readonly Vector3 BloodOffset = new(0.007f, 1.37f, -0.13f);

    /// <summary>
    /// Every damage to this civilian comes through here: a protected one fails the level (on every hit), the partners
    /// hear of the first hit, it stands in panic and flees five seconds after the latest hit; at 0 health it dies. Its
    /// death is never counted as a kill. A dead civilian takes no more hits.
    /// </summary>
    public void GetHit(int damage, bool showBlood)
    {
        if (isDead) return;
        EnsureCompanions();
        if (levelFailIfKilled) gameManager.FailLevel(FailCause.CousinHurt, 1);
        if (levelFailIfKilled) RunMedals.Of(Runtime)?.CousinStruck();
        if (!partnersAlerted)
        {
            AlertPartnerList();
            partnersAlerted = true;
        }
        StopSequence(nameof(runToSafe));
        isRunToSafe = false;
        StartSequence(nameof(runToSafe));

        if (animator != null)
        {
            animator.SetBool("StartAnim", false);
            animator.SetBool("PanicStand", true);
            animator.SetTrigger("GetHit");
        }

        var health = hm;
        if (health == null) return; // no health record: it panics, but nothing can hurt it
        if (health.health > 0)
        {
            if (showBlood && bloodParticle.Exists())
                Instantiate(bloodParticle!, Transform.Position + BloodOffset, Quaternion.Identity);
            health.health -= damage;
            // A striker that said what the blow was (the car) gets that blow's sound.
            if (GetComponent<HitReaction>() is { } blow && blow.TakePending(out var kind, out _)) CombatFeedback.PlayHitSound(SceneObject, kind);
            else if (getHitAudio.Count > 0)
                GetComponent<AudioSource>()?.PlayOneShot(getHitAudio[Random.Range(0, getHitAudio.Count)]);
        }
        if (health.health > 0) return;
        Die();
    }

    private void AlertPartnerList()
    {
        for (int i = 0; i < partners.Count; i++)
        {
            var partner = partners[i];
            if (!partner.Exists()) continue;
            var npc = partner.GetComponent<NPCScript>();
            if (npc != null)
            {
                // It stands in panic where it is, dead or not; only something else sends it running.
                npc.StopSequence(nameof(runToSafe));
                npc.isRunToSafe = false;
                var anim = npc.animator ?? partner.GetComponent<Animator>();
                anim?.SetBool("StartAnim", false);
                anim?.SetBool("PanicStand", true);
                continue;
            }
            var enemy = partner.GetComponent<EnemyAI>();
            if (enemy == null) continue;
            if (partner.GetComponent<AIControl>() is { } control) control.target = gameManager.player;
            enemy.playerDetected = true;
        }
    }

    private void Die()
    {
        StopSequence(nameof(runToSafe));
        isDead = true;
        SceneObject.Tag = "Untagged";
        // A civilian's death does not move the kill count: the rules read it as it stands.
        RunSpawnGroup(gameManager);
        RunEnableGroup(gameManager);
        RunDisableGroup(gameManager);
        animator?.SetBool("Dead", true);

        var patrol = GetComponent<RunCirclesNavMesh>();
        if (patrol != null) patrol.Enabled = false;
        if (GetComponent<AIControl>() is { } control) control.Enabled = false;
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.speed = 0f;
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
        Enabled = false;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (agent != null) agent.Enabled = false;

        s.Clear();
        SceneObject.GetComponentsInChildren(s);
        for (int i = 0; i < s.Count; i++)
            if (s[i].SceneObject.Name == "radarSprite") s[i].SceneObject.SetActive(false);
    }
}
