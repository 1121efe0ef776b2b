using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A gunman's weapon manager. For now only what the enemy controller reads and calls: whether the aim rests on a
/// target, and the shot request. The firearms work fills in the guns, the aim ray, captives and the shot itself.
/// </summary>
public class WeaponManagerScript : Behaviour
{
    public bool lookingAtEnemy = false;

    /// <summary>Asks the firing animation for a shot; the animation's event fires it.</summary>
    public virtual void FireButton() => GetComponent<Animator>()?.SetTrigger("Fire");
}
