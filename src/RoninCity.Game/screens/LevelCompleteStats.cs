using System.Globalization;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The figures on the level-complete screen: the run's time, cash and enemies, the level's best time and best cash
/// after it, and a line saying when this run set a record. Filled once, when the screen opens.
/// </summary>
public sealed class LevelCompleteStats : Behaviour
{
    /// <summary>"TIME 1:05   CASH $150   ENEMIES 8 / 8".</summary>
    public Text figures = null!;
    /// <summary>"BEST TIME 0:59   BEST CASH $200".</summary>
    public Text records = null!;
    /// <summary>"NEW BEST TIME!" and the like; empty when the run set no record.</summary>
    public Text newBest = null!;
    /// <summary>"MEDALS  [x] TIME (1:30)   [ ] ALL CASH   [x] UNHURT NEW"; empty outside a level.</summary>
    [OptionalInContent] public Text? medals;

    /// <summary>Writes the medal line (see <see cref="LevelMedals.Line"/>).</summary>
    public void ShowMedals(string line)
    {
        if (medals != null) medals.text = line;
    }

    /// <summary>Writes the win's figures and records into the screen's texts.</summary>
    public void Show(WinRecord win, int enemies, int levelEnemies)
    {
        figures.text = string.Create(CultureInfo.InvariantCulture,
            $"TIME {LevelRecords.Clock(win.Seconds)}    CASH ${win.Cash}    ENEMIES {enemies} / {levelEnemies}");
        records.text = string.Create(CultureInfo.InvariantCulture,
            $"BEST TIME {LevelRecords.Clock(win.BestSeconds)}    BEST CASH ${win.BestCash}");
        newBest.text = Headline(win);
    }

    /// <summary>The record line for a win: a first clear, a new best time and/or cash, or nothing.</summary>
    public static string Headline(WinRecord win) =>
        win.FirstWin ? "FIRST CLEAR: YOUR RECORDS ARE SET"
        : win.NewBestTime && win.NewBestCash ? "NEW BEST TIME AND CASH!"
        : win.NewBestTime ? "NEW BEST TIME!"
        : win.NewBestCash ? "NEW BEST CASH!"
        : "";
}
