namespace RoninCity.Engine;

/// <summary>
/// The player's render scale, kept in the preference "RenderScale" as a percentage: the 3D picture is drawn at 100, 85
/// or 70 % of the picture's size and scaled up to it, for slow machines; the UI is always drawn at full size.
/// A missing value, or one that is not a choice, reads as 100.
/// </summary>
public static class RenderScale
{
    public const string Key = "RenderScale";
    public const int Full = 100;

    /// <summary>The choices, in the order the settings screen cycles through them.</summary>
    public static ReadOnlySpan<int> Choices => [100, 85, 70];

    public static bool IsChoice(int percent) => percent is 100 or 85 or 70;

    /// <summary>The stored choice; 100 when none is stored or the stored value is not a choice.</summary>
    public static int Read(PreferenceStore prefs)
    {
        int stored = prefs.GetInt(Key, Full);
        return IsChoice(stored) ? stored : Full;
    }

    /// <summary>The choice after <paramref name="percent"/> (100, 85, 70, then 100 again); anything else goes to 85, the one after 100.</summary>
    public static int Next(int percent)
    {
        var choices = Choices;
        int i = choices.IndexOf(IsChoice(percent) ? percent : Full);
        return choices[(i + 1) % choices.Length];
    }
}
