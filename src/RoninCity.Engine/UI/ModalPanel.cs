namespace RoninCity.Engine;

/// <summary>
/// Marks a panel that takes the keyboard while it is up (a question, a page to read): shortcut keys reach only the
/// buttons inside the newest open modal panel, so the same key on a button behind it does nothing.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    private void OnEnable() => UISystem.Of(Runtime).Modals.Add(this);
    private void OnDisable() => UISystem.Of(Runtime).Modals.Remove(this);
}
