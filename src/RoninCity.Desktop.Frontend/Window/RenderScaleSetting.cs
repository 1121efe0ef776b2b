using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>
/// The render scale the window draws at, read from the preference "RenderScale" each frame so the picture follows
/// the settings screen at once. A stored value that is not 100, 85 or 70 draws at 100 and is named in one warning
/// (again only when it changes); the stored value itself is left as it is.
/// </summary>
public sealed class RenderScaleSetting
{
    private int _seen;
    private bool _read;

    /// <summary>The percentage to draw the 3D picture at: 100, 85 or 70.</summary>
    public int Percent { get; private set; } = RenderScale.Full;

    /// <summary>Reads the preference; true when the percentage changed.</summary>
    public bool Update(Runtime rt)
    {
        int stored = rt.Prefs.GetInt(RenderScale.Key, RenderScale.Full);
        // A flag, not a sentinel value: every int is a value the file can hold.
        if (_read && stored == _seen) return false;
        bool first = !_read;
        _read = true;
        _seen = stored;
        int percent = RenderScale.IsChoice(stored) ? stored : RenderScale.Full;
        if (!RenderScale.IsChoice(stored))
            rt.Log.Warning($"Render scale {stored} in the preferences is not 100, 85 or 70; the 3D picture is drawn at 100 %.");
        else if (!first || percent != RenderScale.Full)
            rt.Log.Info($"Render scale {percent} %: the 3D picture is drawn at {percent} % of the picture's size.");
        bool changed = percent != Percent;
        Percent = percent;
        return changed;
    }
}
