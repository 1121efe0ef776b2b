using System.Globalization;
using System.Text;
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Screens;

/// <summary>
/// The medals kept per level and difficulty ("Medals3", "Medals3Hard", "Medals3Story": the bits of <see cref="Medal"/>),
/// awarded when a level is won and never taken back.
/// </summary>
public static class LevelMedals
{
    public static string Key(int level, DifficultyLevel difficulty) =>
        "Medals" + level.ToString(CultureInfo.InvariantCulture) + Difficulty.RecordSuffix(difficulty);

    /// <summary>
    /// The medals the level's offer holds, in the order they are shown. The offer is what this build of the level
    /// can give; stored bits of medals the level no longer offers are kept but not shown.
    /// </summary>
    public static readonly Medal[] Order = [Medal.Time, Medal.Cash, Medal.Unhurt, Medal.Unseen, Medal.CousinSafe];

    /// <summary>A win's medals: those earned now, and all kept after it.</summary>
    public readonly record struct Award(Medal Offered, Medal Earned, Medal Kept, Medal New);

    /// <summary>Keeps the medals a won attempt earned (with those won before) and tells which are new.</summary>
    public static Award RecordWin(PreferenceStore prefs, int level, RunMedals? run, double seconds, float cash, float medalSeconds)
    {
        if (level < 1 || run == null) return default;
        var key = Key(level, Difficulty.Of(prefs));
        var before = (Medal)Math.Max(0, prefs.GetInt(key, 0));
        var earned = run.Earned(seconds, cash, medalSeconds);
        var kept = before | earned;
        if (kept != before) prefs.SetInt(key, (int)kept);
        return new Award(run.Offered, earned, kept & run.Offered, earned & ~before);
    }

    public static Medal Kept(PreferenceStore prefs, int level) =>
        (Medal)Math.Max(0, prefs.GetInt(Key(level, Difficulty.Of(prefs)), 0));

    public static string Name(Medal medal) => medal switch
    {
        Medal.Time => "TIME",
        Medal.Cash => "ALL CASH",
        Medal.Unhurt => "UNHURT",
        Medal.Unseen => "UNSEEN",
        Medal.CousinSafe => "COUSIN SAFE",
        _ => "",
    };

    /// <summary>The complete screen's medal line: each offered medal with whether it is held, "+" for one new this run.</summary>
    public static string Line(in Award award, float medalSeconds)
    {
        var b = new StringBuilder("MEDALS  ");
        foreach (var m in Order)
        {
            if ((award.Offered & m) == 0) continue;
            bool held = (award.Kept & m) != 0;
            b.Append(held ? "[x] " : "[ ] ").Append(Name(m));
            if (m == Medal.Time) b.Append(" (").Append(LevelRecords.Clock((int)medalSeconds)).Append(')');
            if ((award.New & m) != 0) b.Append(" NEW");
            b.Append("   ");
        }
        return b.ToString().TrimEnd();
    }

    /// <summary>A level card's count: "MEDALS 2" (the card has no room for their names); "" with none.</summary>
    public static string Count(Medal kept)
    {
        int n = 0;
        foreach (var m in Order) if ((kept & m) != 0) n++;
        return n == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"MEDALS {n}");
    }
}
