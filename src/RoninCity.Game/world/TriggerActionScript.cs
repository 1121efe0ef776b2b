using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Character;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.World;

/// <summary>
/// An invisible volume that scripts a level: when an object with one of the activator tags enters or leaves, it
/// switches listed objects on or off, or opens a tweened panel (a dialog) and freezes the fighter while it is read.
/// </summary>
public sealed class TriggerActionScript : Behaviour, IContentChecked
{
    public enum Action { Enable = 0, Disable = 1 }

    public SceneObject PointUI = null!;
    public List<string> PointText = new();
    private int text_Index = 0;
    public List<string> activatorTags = new();
    public List<SceneObject> triggerEnterActionObjects = new();
    /// <summary>
    /// Matched by index, so a panel in the object list still needs a filler entry here when other
    /// objects follow it: door, panel, lamp take Enable, anything, Disable. Objects beyond the end
    /// of this list are left alone, except panels, which ignore their entry.
    /// </summary>
    [PartnerList(nameof(triggerEnterActionObjects))]
    public List<Action> trtriggerEnterActionList = new();
    public bool disableOnTriggerEnter;
    public List<SceneObject> triggerExitActionObjects = new();
    [PartnerList(nameof(triggerExitActionObjects))]
    public List<Action> trtriggerExitActionList = new();
    public bool disableOnTriggerExit;
    public GameManager gameManager = null!;

    /// <summary>The key this volume's tip is remembered under once read: its place in the level.</summary>
    public string TipKey => _tipKey ??= SceneObject.Path;
    private string? _tipKey;

    /// <summary>The page on the dialog now.</summary>
    public int PageIndex => text_Index;

    private void OnTriggerEnter(Collider other)
    {
        var entering = other.SceneObject;
        if (!activatorTags.Contains(entering.Tag)) return;
        for (int i = 0; i < triggerEnterActionObjects.Count; i++)
        {
            var obj = triggerEnterActionObjects[i];
            if (!obj.Exists()) continue;
            if (obj.GetComponent<UITween>() != null)
            {
                // Read in an earlier try at this level: the tip stays shut and the fighter walks on.
                if (obj == PointUI && gameManager.uicontroller != null && gameManager.uicontroller.SkipRead(TipKey)) continue;
                var controller = gameManager.player.GetComponent<FighterMotor>();
                if (controller != null) controller.timeScale = 0f;
                if (obj == PointUI) ShowPage(obj);
                UIController.Toggle(obj);
                // A plain diagnostic line: who opened the panel.
                Log.Info(entering.Name);
                continue;
            }
            if (i < trtriggerEnterActionList.Count) Apply(obj, trtriggerEnterActionList[i]);
        }
        if (disableOnTriggerEnter) SceneObject.SetActive(false);
    }

    private void OnTriggerExit(Collider other)
    {
        if (!activatorTags.Contains(other.SceneObject.Tag)) return;
        for (int i = 0; i < triggerExitActionObjects.Count; i++)
        {
            var obj = triggerExitActionObjects[i];
            // Leaving has no panel branch: an object with a UITween is switched plainly here,
            // without a toggle or a change to timeScale.
            if (obj.Exists() && i < trtriggerExitActionList.Count) Apply(obj, trtriggerExitActionList[i]);
        }
        if (disableOnTriggerExit) SceneObject.SetActive(false);
    }

    private static void Apply(SceneObject obj, Action action)
    {
        if (action == Action.Enable) obj.SetActive(true);
        else if (action == Action.Disable) obj.SetActive(false);
    }

    // One dialog panel can serve every volume of a level: it opens on this volume's page, with its pages to go.
    private void ShowPage(SceneObject panel)
    {
        if (text_Index < PointText.Count && panel.Transform.Find("PointText")?.SceneObject.GetComponent<Text>() is { } text)
            text.text = KeyBindings.Expand(PointText[text_Index], Prefs, Input.LastDevice);
        panel.Transform.Find("Next")?.SceneObject.SetActive(text_Index + 1 < PointText.Count);
        panel.GetComponent<DialogPanel>()?.OpenedBy(this);
    }

    /// <summary>The dialog's next-page button.</summary>
    public void UpdatePointText()
    {
        gameManager.uicontroller.PlayButtonPress();
        if (text_Index >= PointText.Count - 1) return;
        text_Index++;
        var text = PointUI.Transform.Find("PointText")?.SceneObject.GetComponent<Text>();
        if (text != null) text.text = KeyBindings.Expand(PointText[text_Index], Prefs, Input.LastDevice);
        if (text_Index + 1 == PointText.Count) PointUI.Transform.Find("Next")?.SceneObject.SetActive(false);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        bool trigger = false;
        foreach (var c in SceneObject.Components) if (c is Collider { isTrigger: true }) trigger = true;
        if (!trigger) check.Problem(null, $"'{SceneObject.Name}' has no trigger collider (a collider with 'isTrigger'), so nothing ever enters it");
        if (activatorTags.Count == 0 && (triggerEnterActionObjects.Count > 0 || triggerExitActionObjects.Count > 0))
            check.Problem(nameof(activatorTags), "is empty, so nothing sets the volume off");
        // Only a PointUI in the enter list reaches ShowPage, so its pages matter only then.
        if (PointUI != null && triggerEnterActionObjects.Contains(PointUI))
        {
            if (PointText.Count == 0) check.Problem(nameof(PointText), "is empty, but the volume opens its dialog: it would show another volume's page");
            else if (PointUI.Transform.Find("PointText")?.SceneObject.GetComponent<Text>() == null)
                check.Problem(nameof(PointUI), $"'{PointUI.Name}' has no child \"PointText\" with a Text, so the dialog's pages cannot show");
        }
    }
}
