using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.Player;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A gunman's weapon manager: a thin aim ray along the gun in hand tells the enemy controller whether it rests on a
/// target and remembers what it rests on; the firing animation's event then lands the shot on that at once. A civilian
/// under the ray is frightened, and after two seconds of steady aim sent running.
/// </summary>
public class WeaponManagerScript : Behaviour
{
    public List<WeaponScript> weapons = new();
    public int currentWeapon;
    public List<string> captiveTags = new();
    public List<string> enemyTags = new();
    public bool lookingAtCaptive = false;
    public bool lookingAtEnemy = false;
    public SceneObject? lastTarget;

    private const float AimRadius = 0.1f;
    private const float AimRange = 100f;

    /// <summary>The gun in hand, or null when the list has none at that index.</summary>
    public WeaponScript? CurrentGun => currentWeapon >= 0 && currentWeapon < weapons.Count && weapons[currentWeapon].Exists() ? weapons[currentWeapon] : null;

    private void FixedUpdate()
    {
        var gun = CurrentGun;
        if (gun == null) return;
        var t = gun.Transform;
        // Into empty sky nothing changes: the gunman keeps its last target.
        if (!Physics.SphereCast(t.Position, AimRadius, t.Forward, out var hit, AimRange)) return;
        var met = hit.collider.SceneObject;
        if (captiveTags.Contains(met.Tag))
        {
            if (lookingAtEnemy) lastTarget = null;
            lookingAtEnemy = false;
            var captive = met.GetComponentInParent<NPCScript>();
            // A civilian already running for safety is left alone.
            if (captive == null || !captive.canBeTargeted) return;
            if (!lookingAtCaptive) StartSequence(nameof(StillLookingAtCaptive), hit);
            lastTarget = met;
            lookingAtCaptive = true;
            captive.StartPanicAfraid();
        }
        else if (enemyTags.Contains(met.Tag))
        {
            LeaveCaptive();
            lastTarget = met;
            lookingAtEnemy = true;
        }
        else
        {
            if (lookingAtEnemy) lastTarget = null;
            lookingAtEnemy = false;
            LeaveCaptive();
        }
    }

    private void LeaveCaptive()
    {
        StopSequence(nameof(StillLookingAtCaptive));
        if (lookingAtCaptive)
        {
            if (lastTarget.Exists()) lastTarget!.GetComponentInParent<NPCScript>()?.OutOfAim();
            lastTarget = null;
        }
        lookingAtCaptive = false;
    }

    // Keeps the hit it started with: the civilian first aimed at runs, even if the aim has moved to another since.
    private IEnumerator StillLookingAtCaptive(RaycastHit hit)
    {
        yield return Wait.Seconds(2f);
        if (lookingAtCaptive) LookingAtCaptiveAction(hit);
    }

    /// <summary>Sends the civilian of the hit running to one of its safe points.</summary>
    public void LookingAtCaptiveAction(RaycastHit hit)
    {
        if (hit.collider.Exists()) hit.collider.SceneObject.GetComponentInParent<NPCScript>()?.RunToSafePoint();
    }

    /// <summary>Asks the firing animation for a shot; the animation's event fires it.</summary>
    public virtual void FireButton() => GetComponent<Animator>()?.SetTrigger("Fire");

    /// <summary>Animation event: the shot. It needs no line of fire now; it lands on whatever the aim last rested on.</summary>
    public void Fire()
    {
        var gun = CurrentGun;
        if (gun == null) return;
        gun.Fire();
        if (!lastTarget.Exists()) return;
        switch (lastTarget!.Tag)
        {
            case "Enemy":
                lastTarget.GetComponent<EnemyAI>()?.GetHit(gun.damage, true);
                break;
            case "NPC":
                lastTarget.GetComponentInParent<NPCScript>()?.GetHit(gun.damage, true);
                break;
            case "Player":
            case "OtherPlayer":
                var fighter = lastTarget.GetComponent<PlayerScript>()?.vtdc ?? lastTarget.GetComponent<FighterController>();
                // A shot already on its way when a finisher began goes wide: nobody shoots a man locked in a grapple.
                if (!EnemyAI.Helpless(lastTarget) && ShotLands()) fighter?.CustomDamage(gun.damage);
                break;
        }
    }

    // On an easier difficulty some shots at the fighter go wide; NORMAL and HARD land every one, as the level was tuned.
    private bool ShotLands()
    {
        float share = Difficulty.Tuning(Runtime).ShotsLanding;
        return share >= 1f || Random.Value < share;
    }

    /// <summary>Animation event kept for the firing clips; nothing to do.</summary>
    public void SetAnimatorFireBoolFalse() { }
}
