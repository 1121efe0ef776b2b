using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>
/// The player's window mode: a window, or borderless full screen. Kept in <see cref="PlayerSettings.WindowMode"/> and,
/// for the menu's own FULL SCREEN switch, in the older preference "FullScreen" (1 on); whichever of the two changed
/// last wins and the other is written to match, so the next start opens the same way. F11 flips it.
/// </summary>
public sealed class FullScreenSetting
{
    public const string Key = "FullScreen";
    private int _applied = -1, _seenOld = -1, _seenMode = -1;

    public void Update(Runtime rt, bool togglePressed)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int want = Decide(rt.Prefs, rt.Log, togglePressed, full);
        if (want == _applied) return;
        _applied = want;
        if ((want == 1) != full) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>1 for borderless full screen, 0 for a window; writes both preferences to agree.</summary>
    public int Decide(PreferenceStore prefs, GameLog log, bool togglePressed, bool fullNow)
    {
        int old = prefs.GetInt(Key, 0) == 1 ? 1 : 0;
        int mode = PlayerSettings.Read(prefs, PlayerSettings.WindowMode, log);
        int want;
        if (togglePressed) want = fullNow ? 0 : 1;
        else if (_seenOld < 0) want = old == 1 || mode == 1 ? 1 : 0;
        else if (old != _seenOld) want = old;
        else if (mode != _seenMode) want = mode;
        else want = mode;
        if (old != want) prefs.SetInt(Key, want);
        if (mode != want) PlayerSettings.Write(prefs, PlayerSettings.WindowMode, want);
        _seenOld = _seenMode = want;
        return want;
    }
}
