using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Character;

namespace RoninCity.Game.World;

/// <summary>
/// The controls of the dialog panel that trigger volumes open: its "Next" turns the page of the volume that opened
/// it, the OK button shows once the last page is up ("Next" hides itself there), and closing the panel gives the
/// fighter back the controls the volume froze.
/// </summary>
public sealed class DialogPanel : Behaviour
{
    /// <summary>The panel's next-page button (its child "Next").</summary>
    public SceneObject? next;
    /// <summary>The button that closes the panel, shown on the last page.</summary>
    public SceneObject? ok;

    private TriggerActionScript? _volume;

    /// <summary>The volume whose pages the panel shows now.</summary>
    public TriggerActionScript? Volume => _volume;

    public void OpenedBy(TriggerActionScript volume) => _volume = volume;

    /// <summary>The "Next" button: the next page of the volume that opened the panel.</summary>
    public void NextPage()
    {
        if (_volume.Exists()) _volume!.UpdatePointText();
    }

    private void OnEnable()
    {
        if (ok.Exists()) ok!.SetActive(!next.Exists() || !next!.ActiveSelf);
    }

    // Esc (or the pad's B) puts a tip away as a desk player expects, whatever page it is on; the press is the
    // panel's, so it opens no pause screen behind it.
    private void Update()
    {
        var ui = UISystem.Of(Runtime);
        if (!ui.KeyPressed(Key.Escape)) return;
        ui.TakeKey(Key.Escape);
        ui.TakeKey(Key.GamepadB);
        CloseDialog();
    }

    private void LateUpdate()
    {
        if (!ok.Exists()) return;
        bool last = !next.Exists() || !next!.ActiveSelf;
        if (ok!.ActiveSelf != last) ok.SetActive(last);
    }

    /// <summary>The OK button: closes the panel and lets the fighter move again.</summary>
    public void CloseDialog()
    {
        UIController.Toggle(SceneObject);
        var gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();
        if (_volume.Exists()) gm?.uicontroller?.MarkRead(_volume!.TipKey);
        var controller = gm?.player.GetComponent<FighterMotor>();
        if (controller == null || controller.isDead) return;
        controller.timeScale = 1f;
        // An older-style volume locks the fighter's movement as it opens its story; reading it is what lets him go.
        controller.lockMovement = false;
    }
}
