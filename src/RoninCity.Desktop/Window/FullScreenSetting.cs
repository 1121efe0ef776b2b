using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>
/// The player's full-screen choice, kept in the preference "FullScreen" (1 on) so the next start opens the same way.
/// F11 and the settings screen's switch change it; the window follows whenever it changes.
/// </summary>
internal sealed class FullScreenSetting
{
    public const string Key = "FullScreen";
    private int _applied = -1;

    public void Update(Runtime rt, bool togglePressed)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (togglePressed) rt.Prefs.SetInt(Key, full ? 0 : 1);
        int want = rt.Prefs.GetInt(Key, 0) == 1 ? 1 : 0;
        if (want == _applied) return;
        _applied = want;
        if ((want == 1) != full) Raylib.ToggleBorderlessWindowed();
    }
}
