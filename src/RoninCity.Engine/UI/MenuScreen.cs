namespace RoninCity.Engine;

/// <summary>
/// Marks a screen whose buttons the keyboard and pad can walk: while it is the newest open one (or inside the top
/// <see cref="ModalPanel"/>), the arrows, D-pad or stick move a visible focus among its buttons, Enter or A presses the
/// focused one, and B stands for Esc.
/// </summary>
public sealed class MenuScreen : Behaviour
{
    /// <summary>A question with no answer picked for the player (the advert consent): Enter never points at one of its
    /// buttons until he moves the focus there himself.</summary>
    public bool noDefault;

    private void OnEnable() => UISystem.Of(Runtime).Screens.Add(this);
    private void OnDisable() => UISystem.Of(Runtime).Screens.Remove(this);
}
