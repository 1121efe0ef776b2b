using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>
/// The fighter's gun and blade thrower. For now a shot is only its sound: the ray that hurts what it meets, and the
/// thrown blades, come with the gun. The firing pose and the animation events that call <see cref="Fire"/> are in place.
/// </summary>
public sealed class PlayerWeaponScript : Behaviour
{
    public List<string> enemyTags = new();
    public int damage;
    public AudioClip? fireSound;
    public SceneObject? bladeMesh;
    public SceneObject? fireRaycastOrigin;

    private AudioSource? _audio;

    /// <summary>One shot: the shot's sound, over whatever the fighter's audio source already plays.</summary>
    public void Fire()
    {
        _audio ??= GetComponent<AudioSource>();
        if (fireSound != null) _audio?.PlayOneShot(fireSound);
    }
}
