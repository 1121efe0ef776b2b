namespace RoninCity.Engine;

/// <summary>
/// The player's volumes as gains for the sound output: sound effects play at master x effects, music at master x
/// music, each from the preferences in percent (read through <see cref="PlayerSettings.Read"/>, so a damaged value
/// plays at its default). Read every frame: a slider moves what is heard at once.
/// </summary>
public static class VolumeMix
{
    /// <summary>The gain of sound effects, 0..1.</summary>
    public static float Effects(PreferenceStore prefs, GameLog? log = null) =>
        Percent(prefs, PlayerSettings.MasterVolume, log) * Percent(prefs, PlayerSettings.EffectsVolume, log);

    /// <summary>The gain of music, 0..1.</summary>
    public static float Music(PreferenceStore prefs, GameLog? log = null) =>
        Percent(prefs, PlayerSettings.MasterVolume, log) * Percent(prefs, PlayerSettings.MusicVolume, log);

    private static float Percent(PreferenceStore prefs, PlayerSettings.Setting s, GameLog? log) => PlayerSettings.Read(prefs, s, log) / 100f;
}
