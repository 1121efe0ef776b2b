using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>Switches an object on a number of game seconds after this one comes on (the consent question waits for the menu).</summary>
public sealed class SwitchOnAfter : Behaviour
{
    public SceneObject target = null!;
    public float seconds;

    private void Start() => StartSequence(nameof(Wait_));

    private IEnumerator Wait_()
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        if (target.Exists()) target.SetActive(true);
    }
}
