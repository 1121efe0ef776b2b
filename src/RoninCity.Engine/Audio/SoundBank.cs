namespace RoninCity.Engine;

/// <summary>
/// The game's sound clips: names and lengths, known to headless code and the window alike. The desktop synthesises
/// the samples with <see cref="SoundSynth"/> at start-up; no sound files are shipped or downloaded.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>Every clip with its length in seconds. "car_engine" and the "amb_" sounds of places loop seamlessly.</summary>
    public static readonly IReadOnlyList<(string Name, float Length)> Clips =
    [
        ("swing1", 0.28f), ("swing2", 0.3f), ("swing3", 0.34f),
        ("sword_hit", 0.45f), ("punch", 0.22f), ("kick", 0.26f),
        ("gunshot", 0.5f), ("blade_throw", 0.3f), ("blade_hit", 0.25f),
        ("ui_click", 0.06f), ("pickup", 0.28f), ("car_engine", 1f), ("footstep", 0.12f),
        ("alert", 0.3f), ("level_complete", 0.9f), ("level_failed", 0.9f),
        ("wood_knock", 0.22f), ("no_target", 0.14f), ("car_crash", 0.5f),
        ("watched", 0.36f),
        ("amb_fountain", 3f), ("amb_radio", 4f),
    ];

    /// <summary>Registers every clip in <paramref name="audio"/> (a runtime's audio model does this when it is made).</summary>
    public static void RegisterAll(AudioModel audio)
    {
        foreach (var (name, length) in Clips) audio.Register(new AudioClip(name, length));
    }

    /// <summary>Number of samples of a clip of <paramref name="length"/> seconds.</summary>
    public static int SampleCount(float length) => (int)MathF.Round(length * SampleRate);
}
