using System.Globalization;
using RoninCity.Engine;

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

    public static string BestTimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    public static string BestCashKey(int level) => "BestCash" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps the win's time if it beats the stored one and its cash if more was picked up.</summary>
    public static void RecordWin(PreferenceStore prefs, int level, double seconds, float cash, bool lastLevel)
    {
        if (level < 1) return;
        int time = (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0.0, seconds)));
        int best = prefs.GetInt(BestTimeKey(level), 0);
        // 0 or less is no record (absent, or an edited file): any real time beats it.
        if (best <= 0 || time < best) prefs.SetInt(BestTimeKey(level), Math.Max(1, time));
        int money = (int)Math.Clamp(MathF.Round(cash), 0f, int.MaxValue);
        if (money > prefs.GetInt(BestCashKey(level), -1)) prefs.SetInt(BestCashKey(level), money);
        if (!lastLevel) return;
        prefs.SetInt(CampaignCompleteKey, 1);
        prefs.SetInt(CampaignCelebrateKey, 1);
    }

    /// <summary>The level card's record line, or "" for a level never won: "BEST 2:05\n$250".</summary>
    public static string Describe(PreferenceStore prefs, int level)
    {
        int time = prefs.GetInt(BestTimeKey(level), 0);
        if (time <= 0) return "";
        int cash = Math.Max(0, prefs.GetInt(BestCashKey(level), 0));
        return string.Create(CultureInfo.InvariantCulture, $"BEST {time / 60}:{time % 60:00}\n${cash}");
    }

    public static bool CampaignWon(PreferenceStore prefs) => prefs.GetInt(CampaignCompleteKey, 0) == 1;
}
