using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>Switches its object off (or removes it) a set time after every activation: muzzle flashes, short effects.</summary>
public sealed class DisableMe : Behaviour
{
    public bool destroy;
    public float time;

    // Switching the object off ends the running wait; the next activation starts a fresh one.
    private void OnEnable() => StartSequence(nameof(DisableAfterTime));

    private IEnumerator DisableAfterTime()
    {
        yield return Wait.Seconds(time);
        if (destroy) Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
