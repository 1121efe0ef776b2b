using System.Globalization;
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Screens;

/// <summary>
/// The player's records per level, kept in the preferences beside the unlock count: the fastest win (whole seconds
/// of game time, rounded up) and the most cash picked up in a win. Winning the last level marks the campaign won and
/// asks the menu for its one-time celebration.
/// </summary>
public static class LevelRecords
{
    public const string CampaignCompleteKey = "CampaignComplete";
    public const string CampaignCelebrateKey = "CampaignCelebrate";

    /// <summary>"BestTime3" on NORMAL, "BestTime3Hard" and "BestTime3Story" on the others: records are kept per difficulty.</summary>
    public static string BestTimeKey(int level, DifficultyLevel difficulty = DifficultyLevel.Normal) =>
        "BestTime" + level.ToString(CultureInfo.InvariantCulture) + Difficulty.RecordSuffix(difficulty);

    public static string BestCashKey(int level, DifficultyLevel difficulty = DifficultyLevel.Normal) =>
        "BestCash" + level.ToString(CultureInfo.InvariantCulture) + Difficulty.RecordSuffix(difficulty);

    /// <summary>
    /// Keeps the win's time if it beats the stored one and its cash if more was picked up, and tells what was
    /// stored: the win's own figures as the records keep them, the records after it, and which of them it set.
    /// </summary>
    public static WinRecord RecordWin(PreferenceStore prefs, int level, double seconds, float cash, bool lastLevel)
    {
        int time = Math.Max(1, (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0.0, seconds))));
        int money = (int)Math.Clamp(MathF.Round(cash), 0f, int.MaxValue);
        if (level < 1) return new WinRecord(time, money, time, money, false, false, false);
        var difficulty = Difficulty.Of(prefs);
        int best = prefs.GetInt(BestTimeKey(level, difficulty), 0);
        int bestCash = prefs.GetInt(BestCashKey(level, difficulty), -1);
        // 0 or less, or past the longest record, is no record (absent, or an edited file): any real time beats it.
        bool first = !IsRecord(best);
        bool newTime = first || time < best;
        if (newTime) prefs.SetInt(BestTimeKey(level, difficulty), time);
        bool newCash = money > bestCash;
        if (newCash) prefs.SetInt(BestCashKey(level, difficulty), money);
        if (lastLevel)
        {
            prefs.SetInt(CampaignCompleteKey, 1);
            prefs.SetInt(CampaignCelebrateKey, 1);
        }
        // A first win sets both records, but a first $0 is no feat to announce.
        return new WinRecord(time, money, newTime ? time : best, newCash ? money : Math.Max(0, bestCash), first,
            newTime && !first, newCash && !first && money > 0);
    }

    /// <summary>
    /// The longest time a record can be: 99:59:59. A stored time past it (an edited file) is no record, as 0 is; it
    /// would not fit the level card either.
    /// </summary>
    public const int MaxSeconds = 100 * 3600 - 1;

    /// <summary>Whole seconds as the records show them: "2:05", "59:40", "1:02:05".</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, MaxSeconds);
        return seconds < 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    private static bool IsRecord(int seconds) => seconds is > 0 and <= MaxSeconds;

    /// <summary>The level card's record line, or "" for a level never won: "BEST 2:05\n$250".</summary>
    public static string Describe(PreferenceStore prefs, int level)
    {
        var difficulty = Difficulty.Of(prefs);
        int time = prefs.GetInt(BestTimeKey(level, difficulty), 0);
        if (!IsRecord(time)) return "";
        int cash = Math.Max(0, prefs.GetInt(BestCashKey(level, difficulty), 0));
        return string.Create(CultureInfo.InvariantCulture, $"BEST {Clock(time)}\n${cash}");
    }

    public static bool CampaignWon(PreferenceStore prefs) => prefs.GetInt(CampaignCompleteKey, 0) == 1;
}

/// <summary>
/// A win as the records saw it: its time (whole seconds, rounded up) and cash, the level's records after it, and
/// whether it was the level's first win or beat a standing record.
/// </summary>
public readonly record struct WinRecord(int Seconds, int Cash, int BestSeconds, int BestCash, bool FirstWin, bool NewBestTime, bool NewBestCash);
