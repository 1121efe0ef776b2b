using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>STORY, NORMAL and HARD: the preference "Difficulty" (0, 1, 2; NORMAL when missing or out of range).</summary>
public enum DifficultyLevel { Story = 0, Normal = 1, Hard = 2 }

/// <summary>
/// What a difficulty changes: only how the fight feels, never a rule a level is built on. NORMAL is the game as it
/// was tuned, every factor 1.
/// </summary>
/// <param name="DamageTaken">Times the damage of every enemy blow and shot the fighter takes.</param>
/// <param name="Recovery">Times the health the fighter gets back each second once he is left alone.</param>
/// <param name="NoticeSeconds">How long a watcher's line to the fighter must stay clear before it raises the alarm.</param>
/// <param name="ShotsLanding">The share of a gunman's shots at the fighter that hit him.</param>
/// <param name="BurstPause">Times the pause between a gunman's bursts.</param>
public readonly record struct DifficultyTuning(float DamageTaken, float Recovery, float NoticeSeconds, float ShotsLanding, float BurstPause);

public static class Difficulty
{
    private static readonly DifficultyTuning[] Tunings =
    [
        new(DamageTaken: 0.5f, Recovery: 2f, NoticeSeconds: 0.75f, ShotsLanding: 0.6f, BurstPause: 1.5f),
        new(DamageTaken: 1f, Recovery: 1f, NoticeSeconds: 0f, ShotsLanding: 1f, BurstPause: 1f),
        new(DamageTaken: 1.25f, Recovery: 0.8f, NoticeSeconds: 0f, ShotsLanding: 1f, BurstPause: 0.8f),
    ];

    private static readonly string[] Names = ["STORY", "NORMAL", "HARD"];

    /// <summary>The difficulty in force (read each time: the settings screen changes it at once).</summary>
    public static DifficultyLevel Of(PreferenceStore prefs, GameLog? log = null) =>
        (DifficultyLevel)PlayerSettings.Read(prefs, PlayerSettings.Difficulty, log);

    public static DifficultyTuning Tuning(DifficultyLevel level) => Tunings[(int)level];

    public static DifficultyTuning Tuning(Runtime rt) => Tuning(Of(rt.Prefs, rt.Log));

    public static string Name(DifficultyLevel level) => Names[(int)level];

    /// <summary>The next difficulty, as a toggle cycles them: STORY, NORMAL, HARD, STORY.</summary>
    public static DifficultyLevel Next(DifficultyLevel level) => (DifficultyLevel)(((int)level + 1) % 3);

    /// <summary>
    /// The suffix of the records kept per difficulty: none for NORMAL, so the records kept before difficulties
    /// existed stay the NORMAL ones.
    /// </summary>
    public static string RecordSuffix(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Story => "Story",
        DifficultyLevel.Hard => "Hard",
        _ => "",
    };

    /// <summary>An enemy's blow as the difficulty deals it: never less than 1 for a blow that hurt at all.</summary>
    public static int Scale(int damage, in DifficultyTuning tuning) =>
        damage <= 0 ? damage : Math.Max(1, (int)MathF.Round(damage * tuning.DamageTaken, MidpointRounding.AwayFromZero));
}
