using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

public sealed partial class EnemyAI : IContentChecked
{
    void IContentChecked.CheckContent(ContentCheck check)
    {
        // The start pose is played by its state's name; a misspelt one leaves the character in the default pose.
        if (startAnim.Length > 0 && GetComponent<Animator>() is { } a && a.ControllerHasState(startAnim, check.ContentRoot) == false)
            check.Problem(nameof(startAnim), $"the animator controller '{a.controller}' has no state '{startAnim}'", "start pose " + a.controller + "/" + startAnim);
    }
}
