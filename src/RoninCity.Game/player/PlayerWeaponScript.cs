using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.Player;

/// <summary>
/// The fighter's gun and blade thrower. A shot is an instant ray from the muzzle point along its forward: the first
/// solid thing it meets takes the shot, so a wall shields whoever stands behind it. A throw launches one blade from
/// the same point. The flash and the spark are only for the eye.
/// </summary>
public sealed class PlayerWeaponScript : Behaviour
{
    public const float BladeSpeed = 20f;

    public List<string> enemyTags = new();
    public int damage;
    public AudioClip? fireSound;
    public SceneObject? bladeMesh;
    public SceneObject? fireRaycastOrigin;
    /// <summary>Shown at <see cref="flashPoint"/> for each shot (the gun's barrel, which the aim point need not be).</summary>
    public SceneObject? muzzleFlash;
    public Transform? flashPoint;
    /// <summary>Spawned where a shot lands, facing back along the ray.</summary>
    public SceneObject? hitEffect;

    private AudioSource? _audio;

    /// <summary>One shot where the muzzle points; it does not turn the fighter and ignores hit locks.</summary>
    public void Fire()
    {
        _audio ??= GetComponent<AudioSource>();
        if (fireSound != null) _audio?.PlayOneShot(fireSound);
        if (muzzleFlash.Exists() && flashPoint.Exists()) Instantiate(muzzleFlash!, flashPoint!.Position, flashPoint.Rotation, flashPoint);

        var muzzle = fireRaycastOrigin!.Transform;
        if (!Physics.Raycast(muzzle.Position, muzzle.Forward, out var hit)) return;
        if (hitEffect.Exists()) Instantiate(hitEffect!, hit.point, MathX.LookRotation(hit.normal));
        var struck = hit.collider.SceneObject;
        if (!enemyTags.Contains(struck.Tag)) return;
        if (struck.Tag == "Enemy") struck.GetComponent<EnemyAI>()!.GetHit(damage, true);
        else if (struck.Tag == "Pedestrian") return; // bystanders are never shot, whatever the tag list says
        else if (struck.Tag == "NPC") HurtPedestrian(struck);
    }

    /// <summary>One blade from the muzzle point, flying straight along the muzzle's forward.</summary>
    public void ThrowBladeAttack()
    {
        var muzzle = fireRaycastOrigin!.Transform;
        var blade = Instantiate(bladeMesh!, muzzle.Position, muzzle.Rotation);
        blade.GetComponent<Rigidbody>()!.velocity = blade.Transform.Forward * BladeSpeed;
    }

    private void HurtPedestrian(SceneObject pedestrian) => pedestrian.GetComponent<NPCScript>()!.GetHit(damage, true);
}
