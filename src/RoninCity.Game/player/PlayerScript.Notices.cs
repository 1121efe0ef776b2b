using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    public const string BlockedAreaTag = "blockedArea";

    // Once the fighter is down, the enemy it was about to finish stands alert over it.
    private void FixedUpdate()
    {
        var target = saz.currentTarget;
        if (!target.Exists() || vtdc.currentHealth > 0f) return;
        if (target!.GetComponent<HealthManager>()!.health >= 1) target.GetComponent<Animator>()!.CrossFade("Alert", 0.07f);
    }

    // Contacts are not counted: leaving any blocked area hides the notice, even inside another.
    private void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(BlockedAreaTag)) BlockedAreaText()?.SetActive(true);
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(BlockedAreaTag)) BlockedAreaText()?.SetActive(false);
    }

    private SceneObject? BlockedAreaText() => Scenes.Find("UIController")?.GetComponent<UIController>()?.blockedAreaText;
}
