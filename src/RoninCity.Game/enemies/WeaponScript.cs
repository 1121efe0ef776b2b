using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>One enemy gun: its damage, its report and its muzzle flash (which puts itself out, see DisableMe).</summary>
public sealed class WeaponScript : Behaviour
{
    public int damage;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;

    private AudioSource? _audio;

    /// <summary>The report, over whatever the gun already plays, and the flash; civilians in earshot run.</summary>
    public void Fire()
    {
        _audio ??= GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();
        if (fireSound != null) _audio?.PlayOneShot(fireSound);
        muzzleFlash?.SetActive(true);
        Pedestrians.Gunfire.Alarm(Runtime, Transform.Position);
    }
}
