using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// Esc on the menu: a screen that shows its own Esc button (back, close, stay) gets the key through that button;
/// otherwise Esc closes the settings, and on the main menu asks whether to quit. Nothing happens while one of the
/// <see cref="blockers"/> is up (a question the player must answer, the loading screen).
/// </summary>
public sealed class MenuBack : Behaviour
{
    public MainMenuController menu = null!;
    /// <summary>The "quit the game?" question.</summary>
    public SceneObject quitDialog = null!;
    public List<SceneObject> blockers = new();

    private void Update()
    {
        // Through the UI's view of presses, so the pad's B and an Esc kept through a fade count too.
        var ui = UISystem.Of(Runtime);
        if (!ui.KeyPressed(Key.Escape)) return;
        for (int i = 0; i < blockers.Count; i++) if (blockers[i].Exists() && blockers[i].ActiveInHierarchy) return;
        if (ui.ShortcutUsed(Key.Escape)) return;
        for (int i = 0; i < ui.Buttons.Count; i++)
        {
            var b = ui.Buttons[i];
            if (b.shortcut == Key.Escape && b.IsClickable && ui.TakesShortcuts(b)) return;
        }
        if (IsOpen(menu.SettingsPanel)) menu.Settings();
        else if (menu.MMPanel.ActiveSelf && !menu.LSPanel.ActiveSelf && !IsOpen(quitDialog)) menu.AskQuit();
        else return;
        ui.TakeKey(Key.Escape);
    }

    private static bool IsOpen(SceneObject panel) =>
        panel.GetComponent<UITween>() is { } t ? t.IsOpen : panel.ActiveSelf;
}
