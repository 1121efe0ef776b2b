using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The screens, as a player gets through them: an advert is closed with its own button once that works, the buttons
/// that start a level or close a dialog are pressed, the second chance is taken once on a failed screen, and from the
/// main menu the newest playable level is opened through level select. While any of that is under way the fighter
/// stands still.
/// </summary>
public sealed class ScreenSkill : IBotSkill
{
    // Buttons a player presses to get a level going or a dialog out of the way, in the order they are tried.
    private static readonly string[] StartAndDialogButtons = ["ConsentNo", "StartButton", "TutorialOkButton", "OkButton", "CloseButton", "ContinueButton", "Next", "OK"];
    private static readonly string[] LevelCards = ["Level10", "Level9", "Level8", "Level7", "Level6", "Level5", "Level4", "Level3", "Level2", "Level1"];

    /// <summary>Real seconds a level card's level gets to open before the bot counts it as not playable.</summary>
    private const double LevelOpenSeconds = 15;
    /// <summary>Real seconds the bot looks at the main menu before pressing Play.</summary>
    private const double MenuLookSeconds = 2;

    private readonly bool _playOn;
    private readonly HashSet<string> _levelsThatBounced = new();
    private bool _secondChanceTried;
    private double _menuSeenAt = -1;
    private string? _levelTried;
    private double _levelTriedAt;

    /// <param name="playOn">Go on from the end screens to the next level (or try again), as the window's bot does.</param>
    public ScreenSkill(bool playOn) => _playOn = playOn;

    public bool Act(BotFrame f)
    {
        var rt = f.Runtime;
        // A level reached is not one that bounced back to the menu.
        if (rt.Scenes.CurrentBuildIndex > 0) _levelTried = null;
        // An advert covers the game: close it with its own button once that works, and touch nothing else.
        if (AdSimulation.Of(rt).Current is { } ad)
        {
            f.StandStill();
            f.SetActivity("waiting out an advert", null);
            if (f.Now >= f.NextClick && ad.IsClickable(AdPresentation.CloseButtonName) && ad.Click(AdPresentation.CloseButtonName))
            {
                f.NextClick = f.Now + BotFrame.ClickInterval;
                f.SetActivity("closed an advert", null);
            }
            return true;
        }
        if (!PressScreenButtons(f)) return false;
        f.StandStill();
        return true;
    }

    /// <summary>Clicks one screen button if one wants pressing; true when the screens have the game's attention.</summary>
    private bool PressScreenButtons(BotFrame f)
    {
        var rt = f.Runtime;
        var ui = UISystem.Of(rt);
        if (f.Now < f.NextClick) return false;
        foreach (var name in StartAndDialogButtons)
            if (Press(f, ui, name)) return true;

        string state = RunSummary.LevelState(rt);
        if (state != "failed") _secondChanceTried = false;
        if (state is "complete" or "failed")
        {
            // A fall is worth one video: the second chance is tried once on each failed screen.
            if (state == "failed" && !_secondChanceTried && Press(f, ui, "SecondChanceButton"))
            {
                _secondChanceTried = true;
                return true;
            }
            if (_playOn) Press(f, ui, state == "complete" ? "NextLevelButton" : "RestartButton");
            return true;
        }
        // Started on the menu (headless too), the bot goes through level select as a player does.
        if (rt.Scenes.CurrentBuildIndex == 0) return PlayFromMenu(f, ui);
        return false;
    }

    /// <summary>
    /// True while the failed screen still offers a second chance the bot means to take, or its video is under way: a
    /// headless run does not end at that screen yet.
    /// </summary>
    public bool GoesOnAfterFailing(Runtime rt)
    {
        if (AdSimulation.Of(rt).Current != null) return true;
        // Revived: the failed screen is on its way out and the level runs on.
        if (rt.Scenes.FindFirst<RoninCity.Game.Screens.UIController>() is { LevelEnded: false }) return true;
        if (_secondChanceTried) return false;
        return UISystem.Of(rt).FindButton("SecondChanceButton") is { IsClickable: true };
    }

    // From the menu: the play button, then the newest unlocked level that has not bounced back to the menu.
    private bool PlayFromMenu(BotFrame f, UISystem ui)
    {
        double now = f.Now;
        if (_levelTried != null)
        {
            if (now - _levelTriedAt < LevelOpenSeconds) return true;    // still loading it
            _levelsThatBounced.Add(_levelTried);
            _levelTried = null;
        }
        // A player takes the menu in for a moment (its banner comes up meanwhile) before pressing Play.
        if (ui.FindButton("PlayButton") is { IsClickable: true })
        {
            if (_menuSeenAt < 0) _menuSeenAt = now;
            if (now - _menuSeenAt < MenuLookSeconds) return true;
        }
        else _menuSeenAt = -1;
        if (Press(f, ui, "PlayButton")) { _menuSeenAt = -1; return true; }
        foreach (var card in LevelCards)
        {
            if (_levelsThatBounced.Contains(card) || !Press(f, ui, card)) continue;
            _levelTried = card;
            _levelTriedAt = now;
            return true;
        }
        return false;
    }

    private static bool Press(BotFrame f, UISystem ui, string name)
    {
        var b = ui.FindButton(name);
        if (b == null || !b.IsClickable || !b.Click()) return false;
        f.NextClick = f.Now + BotFrame.ClickInterval;
        f.SetActivity("pressed " + name, null);
        return true;
    }
}
