using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>
/// The finisher zone in front of the fighter: the newest target to enter it is the finisher target, and the special
/// button is usable while there is one. When that target leaves, the zone has none, even with older ones still inside.
/// </summary>
public sealed class SpecialAttackZoneScript : Behaviour
{
    public List<string> targetTags = new();
    public Button Special_button = null!;
    public SceneObject? currentTarget;

    private void OnTriggerEnter(Collider other)
    {
        if (!targetTags.Contains(other.SceneObject.Tag)) return;
        currentTarget = other.SceneObject;
        Special_button.interactable = true;
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject != currentTarget) return;
        currentTarget = null;
        Special_button.interactable = false;
    }
}
