using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// One line of the settings screen: a setting stored as a whole number, the values the player steps through and how
/// each reads. Stepping writes the preference at once (everything that applies a setting reads it from there).
/// </summary>
public sealed class SettingRow
{
    public readonly string Label;
    public readonly int[] Values;
    private readonly Func<PreferenceStore, GameLog, int> _get;
    private readonly Action<PreferenceStore, int> _set;
    private readonly Func<int, string> _show;
    /// <summary>Choices wrap round when clicked past the last; a scale (a volume) stops at its ends.</summary>
    public readonly bool Wraps;

    public SettingRow(string label, int[] values, Func<PreferenceStore, GameLog, int> get, Action<PreferenceStore, int> set, Func<int, string> show, bool wraps)
    {
        Label = label;
        Values = values;
        _get = get;
        _set = set;
        _show = show;
        Wraps = wraps;
    }

    /// <summary>A row over one of the shared settings.</summary>
    public static SettingRow Of(string label, PlayerSettings.Setting setting, int[] values, Func<int, string> show, bool wraps) =>
        new(label, values, (p, log) => PlayerSettings.Read(p, setting, log), (p, v) => PlayerSettings.Write(p, setting, v), show, wraps);

    /// <summary>A scale from <paramref name="min"/> to <paramref name="max"/> in steps of <paramref name="step"/>.</summary>
    public static SettingRow Scale(string label, PlayerSettings.Setting setting, int min, int max, int step, string unit)
    {
        var values = new int[(max - min) / step + 1];
        for (int i = 0; i < values.Length; i++) values[i] = min + i * step;
        return Of(label, setting, values, v => v + unit, wraps: false);
    }

    /// <summary>An off/on switch (0 off, 1 on).</summary>
    public static SettingRow Switch(string label, PlayerSettings.Setting setting) =>
        Of(label, setting, [0, 1], v => v == 1 ? "ON" : "OFF", wraps: true);

    /// <summary>Where the stored value sits among <see cref="Values"/> (the nearest one for a value between steps).</summary>
    public int IndexIn(PreferenceStore prefs, GameLog log)
    {
        int v = _get(prefs, log), best = 0;
        for (int i = 1; i < Values.Length; i++)
            if (Math.Abs(Values[i] - v) < Math.Abs(Values[best] - v)) best = i;
        return best;
    }

    public string Shown(PreferenceStore prefs, GameLog log) => _show(Values[IndexIn(prefs, log)]);

    /// <summary>Moves one value up or down and stores it; returns whether it changed.</summary>
    public bool Step(PreferenceStore prefs, GameLog log, int direction)
    {
        int i = IndexIn(prefs, log), n = Values.Length;
        int next = Wraps ? ((i + direction) % n + n) % n : Math.Clamp(i + direction, 0, n - 1);
        if (next == i) return false;
        _set(prefs, Values[next]);
        return true;
    }
}
