using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.Player;

/// <summary>
/// The fighter's gun and blade thrower. A shot is an instant ray from the muzzle point: the first solid thing it meets
/// takes the shot, so a wall shields whoever stands behind it. With aim help, a shot goes to the chest of the nearest
/// enemy in clear view inside a narrow cone of the fighter's facing, else straight ahead. A throw launches one blade
/// from the same point. The flash, the tracer and the spark are only for the eye.
/// </summary>
public sealed partial class PlayerWeaponScript : Behaviour
{
    public const float BladeSpeed = 20f;
    /// <summary>How far a shot that meets nothing is drawn.</summary>
    public const float OpenRange = 60f;
    private const float ChestHeight = 1.25f;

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
    /// <summary>A streak from the barrel to where the shot lands, stretched along its local +Z (1 unit long as made).</summary>
    public SceneObject? tracer;
    /// <summary>Half-angle in degrees of the aim help's cone about the fighter's facing; 0 aims straight ahead only.</summary>
    public float aimAssistAngle;
    /// <summary>Farthest enemy the aim help turns a shot to.</summary>
    public float aimAssistRange = 30f;

    private AudioSource? _audio;
    private readonly List<SceneObject> _candidates = new();

    /// <summary>
    /// Where the next shot goes: the chest of the nearest living enemy in clear view inside the aim help's cone
    /// (<paramref name="target"/> is then that enemy), else the first thing straight ahead, else open air.
    /// </summary>
    public Vector3 AimPoint(out SceneObject? target)
    {
        var muzzle = fireRaycastOrigin!.Transform;
        var origin = muzzle.Position;
        target = aimAssistAngle > 0f ? AssistTarget(origin, muzzle.Forward) : null;
        if (target != null) return target.Transform.Position + new Vector3(0f, ChestHeight, 0f);
        return Physics.Raycast(origin, muzzle.Forward, out var hit) ? hit.point : origin + muzzle.Forward * OpenRange;
    }

    private SceneObject? AssistTarget(Vector3 origin, Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return null;
        flat = Vector3.Normalize(flat);
        float cosLimit = MathF.Cos(aimAssistAngle * MathX.Deg2Rad);
        _candidates.Clear();
        Scenes.FindAllWithTag("Enemy", _candidates);
        SceneObject? best = null;
        float bestD = aimAssistRange;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var e = _candidates[i];
            if (e.GetComponent<EnemyAI>() is not { isDead: false }) continue;
            var chest = e.Transform.Position + new Vector3(0f, ChestHeight, 0f);
            var to = chest - origin;
            var toFlat = new Vector3(to.X, 0f, to.Z);
            float d = toFlat.Length();
            if (d < 0.2f || d >= bestD || Vector3.Dot(toFlat / d, flat) < cosLimit) continue;
            if (!InClearView(origin, chest, e)) continue;
            best = e;
            bestD = d;
        }
        _candidates.Clear();
        return best;
    }

    // Help never shoots through a wall: the line to the chest must meet that enemy first, or nothing at all.
    private static bool InClearView(Vector3 from, Vector3 to, SceneObject enemy)
    {
        if (!Physics.Linecast(from, to, out var hit)) return true;
        var struck = hit.collider.SceneObject;
        return struck == enemy || struck.Transform.IsChildOf(enemy.Transform);
    }

    /// <summary>
    /// One shot toward <see cref="AimPoint"/>; it ignores hit locks. With the help's target it also turns the fighter
    /// the little way to face him, so the arm points where the shot went.
    /// </summary>
    public void Fire()
    {
        if (roundsLeft == 0) { RefuseShot(); return; }
        if (roundsLeft > 0) roundsLeft--;
        ShowRoundCount();
        _audio ??= GetComponent<AudioSource>();
        if (fireSound != null) _audio?.PlayOneShot(fireSound);
        if (muzzleFlash.Exists() && flashPoint.Exists()) Instantiate(muzzleFlash!, flashPoint!.Position, flashPoint.Rotation, flashPoint);
        Pedestrians.Gunfire.Alarm(Runtime, Transform.Position);

        var origin = fireRaycastOrigin!.Transform.Position;
        var aim = AimPoint(out var helped);
        var direction = MathX.SafeNormalize(aim - origin);
        if (direction == Vector3.Zero) direction = fireRaycastOrigin.Transform.Forward;
        if (helped != null) FaceFlat(helped.Transform.Position);

        bool landed = Physics.Raycast(origin, direction, out var hit);
        DrawTracer(landed ? hit.point : origin + direction * OpenRange);
        if (!landed) return;
        if (hitEffect.Exists()) Instantiate(hitEffect!, hit.point, MathX.LookRotation(hit.normal));
        var struck = hit.collider.SceneObject;
        if (!enemyTags.Contains(struck.Tag)) return;
        if (struck.Tag == "Enemy") struck.GetComponent<EnemyAI>()!.GetHit(damage, true);
        else if (struck.Tag == "Pedestrian") return; // bystanders are never shot, whatever the tag list says
        else if (struck.Tag == "NPC") HurtPedestrian(struck);
    }

    private void DrawTracer(Vector3 end)
    {
        if (!tracer.Exists()) return;
        var start = flashPoint.Exists() ? flashPoint!.Position : fireRaycastOrigin!.Transform.Position;
        var along = end - start;
        float length = along.Length();
        if (length < 0.05f) return;
        var streak = Instantiate(tracer!, start, MathX.LookRotation(along / length));
        var scale = streak.Transform.LocalScale;
        streak.Transform.LocalScale = new Vector3(scale.X, scale.Y, length);
    }

    private void FaceFlat(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
    }

    /// <summary>One blade from the muzzle point, flying straight along the muzzle's forward; none once they are out.</summary>
    public void ThrowBladeAttack()
    {
        if (bladesLeft == 0) return;
        var muzzle = fireRaycastOrigin!.Transform;
        var blade = Instantiate(bladeMesh!, muzzle.Position, muzzle.Rotation);
        blade.GetComponent<Rigidbody>()!.velocity = blade.Transform.Forward * BladeSpeed;
        Arm(blade);
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(Runtime.Audio.Clip("blade_throw"));
        if (bladesLeft > 0) bladesLeft--;
        ShowBladeCount();
    }

    private void HurtPedestrian(SceneObject pedestrian) => pedestrian.GetComponent<NPCScript>()!.GetHit(damage, true);
}
