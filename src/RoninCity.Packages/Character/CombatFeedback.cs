using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// What a landed blow does besides the damage: the victim learns the blow's kind and direction (its reaction, blood and
/// fall follow them), its body flashes, the game clock stops for a few frames, and a heavy blow shakes the camera.
/// </summary>
public static class CombatFeedback
{
    /// <summary>
    /// Hit-stop of an ordinary blow and of a heavy one, in real seconds: about four and nine frames at 60 a second. The
    /// heavy one is long enough to be seen as a stop rather than a stutter.
    /// </summary>
    public const float HitStop = 0.07f, HeavyHitStop = 0.15f;
    public const float HeavyShake = 0.6f;

    /// <summary>
    /// <paramref name="striker"/> landed a blow of <paramref name="kind"/> on <paramref name="victim"/>, travelling
    /// along <paramref name="direction"/>. Call it before the victim's damage code, which reads the blow.
    /// </summary>
    public static void Landed(Component striker, SceneObject victim, Vector3 direction, HitKind kind, bool heavy, float hitStop = -1f)
    {
        victim.GetComponent<HitReaction>()?.Receive(kind, direction);
        victim.GetComponent<SkinnedMeshRenderer>()?.Flash();
        striker.Runtime.Time.Hold(hitStop >= 0f ? hitStop : heavy ? HeavyHitStop : HitStop);
        if (heavy) CameraShake.Add(striker, HeavyShake);
    }

    /// <summary>Plays the sound of a blow of <paramref name="kind"/> once on the victim's audio source, over what it plays.</summary>
    public static void PlayHitSound(SceneObject victim, HitKind kind)
    {
        var audio = victim.GetComponent<AudioSource>();
        var rt = victim.Runtime;
        if (audio != null && rt != null) audio.PlayOneShot(rt.Audio.Clip(HitSounds.For(kind)));
    }

    /// <summary>The rotation that sends a blood spray along the blow, a little upwards.</summary>
    public static Quaternion SprayAlong(Vector3 direction)
    {
        var d = new Vector3(direction.X, 0f, direction.Z);
        if (d.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return MathX.LookRotation(Vector3.Normalize(d) + new Vector3(0f, 0.35f, 0f));
    }
}
