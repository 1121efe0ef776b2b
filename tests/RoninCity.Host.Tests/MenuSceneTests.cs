/*
 * Drives the shipped menu scene frame by frame and checks what a player would find at chosen
 * moments. Boot starts the game through the shared MenuBoot, Seconds turns game time into frames
 * of 1/64 s, and input goes in as clicks, key taps or direct controller calls. xUnit builds a new
 * instance of the class for each test, so every test has its own data folder and its own list of
 * opened links. The preferences therefore start fresh, with one level unlocked, unless a test sets
 * them.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Host.Tests;

/// <summary>The shipped menu scene, loaded from content/ the way the executable does, in a throw-away data folder.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private const float Dt = MenuBoot.Dt;
    private readonly MenuBoot _menu = new();

    private GameBootstrap Boot(params string[] args) => _menu.Boot(args);

    private static void Seconds(Runtime rt, float s) => MenuBoot.Seconds(rt, s);

    /// <summary>
    /// Runs after the test body, whose "using var boot" has by then closed the game, so the data
    /// folder is deleted only once the game is done with it.
    /// </summary>
    public void Dispose() => _menu.Dispose();

    [Fact]
    public void With_no_option_the_game_opens_the_menu_whose_splash_hands_over_at_five_seconds()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        var menu = rt.Scenes.FindFirst<MainMenuController>();
        Assert.Null(menu); // switched off under the splash
        Assert.NotNull(rt.Scenes.Find("Canvas/Splash/Disclaimer"));

        rt.Run(1, Dt); // the scene's first frame: the splash starts
        // That is 320 - 1 = 319 frames, which with the starting frame makes 320. The splash must
        // still be up here and gone after the one frame that follows. 1/64 is exact in binary, so
        // the frame times add up without rounding drift.
        Seconds(rt, 5f - Dt);
        Assert.Null(rt.Scenes.FindFirst<MainMenuController>());
        Seconds(rt, Dt);
        menu = rt.Scenes.FindFirst<MainMenuController>();
        Assert.NotNull(menu);
        Assert.Null(rt.Scenes.Find("Canvas/Splash"));
        Assert.True(menu!.MMPanel.ActiveSelf);
        Assert.Equal(10, menu.allLevels.Count);
        Assert.Equal(1, menu.LevelsUnlocked);
        Assert.True(menu.allLevels[0].GetComponent<Button>()!.interactable);
        Assert.False(menu.allLevels[1].GetComponent<Button>()!.interactable);
        Assert.False(menu.highQ.interactable);
        Assert.Contains(SoundBank.Clips, c => c.Item1 == menu.Button_Sound!.Name); // a sound the game can make

        // Every main-menu item has arrived within a second, each with a shortcut.
        Seconds(rt, 1f);
        foreach (var item in menu.MMItems) Assert.True(item.ActiveSelf, item.Name);
        var ui = UISystem.Of(rt);
        foreach (var name in new[] { "PlayButton", "SettingsButton", "MoreGamesButton", "RateButton", "PrivacyButton", "ValdrinButton" })
            Assert.NotEqual(Key.None, ui.FindButton(name)!.shortcut);
    }

    [Fact]
    public void The_menu_links_open_the_shipped_pages_and_level_one_opens_through_the_loading_screen()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        // 416 frames: past the five-second splash and the second in which the menu items arrive,
        // so the buttons can be clicked.
        Seconds(rt, 6.5f);
        var ui = UISystem.Of(rt);

        Assert.True(ui.Click("PrivacyButton"));
        Assert.True(ui.Click("RateButton"));
        Assert.True(ui.Click("MoreGamesButton"));
        // The opener notes a link and reports success, so no browser starts. The list keeps click
        // order, which is why entry 0 below is the privacy page.
        Assert.Equal(3, _menu.Opened.Count);
        Assert.All(_menu.Opened, u => Assert.StartsWith("file://", u));
        foreach (var u in _menu.Opened) Assert.True(File.Exists(new Uri(u).LocalPath), u);
        var policy = File.ReadAllText(new Uri(_menu.Opened[0]).LocalPath);
        // The policy has to name what the game stores. The log name comes from the constant, so
        // renaming the log without updating the page fails here.
        foreach (var stored in new[] { "preferences.json", "LevelsUnlocked", "Graphics", "Screenshot", GameBootstrap.LogFileName, "simulated" })
            Assert.Contains(stored, policy);

        // Enter is the play button's shortcut on the main menu; the two seconds let level select
        // replace it and its tiles arrive.
        rt.Input.TapKey(Key.Enter);
        Seconds(rt, 2f);
        var level1 = ui.FindButton("Level1");
        Assert.NotNull(level1);
        Assert.True(level1!.IsClickable);
        Assert.False(ui.FindButton("Level2")!.IsClickable);
        Assert.True(rt.Scenes.Find("Canvas/Mainmenu/LSPanel/Level2/Lock") != null);
        Assert.Null(rt.Scenes.Find("Canvas/Mainmenu/LSPanel/Level1/Lock"));

        rt.Input.TapKey(Key.Alpha1);
        // 1.05 * 64 = 67.2, rounded to 67 frames: the loading screen is still showing its hints.
        // Another 64 frames must be enough to reach level 1.
        Seconds(rt, 1.05f);
        Assert.NotNull(rt.Scenes.Find("Canvas/Mainmenu/Loading/hints"));
        Seconds(rt, 1f);
        Assert.Equal(1, rt.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void A_level_without_a_scene_file_shows_the_error_on_the_menu_and_keeps_the_preferences()
    {
        using var boot = Boot();
        var rt = boot.Runtime;
        // Unlocks all ten levels so the stored value differs from a fresh start, which makes a
        // lost or reset preference file visible in the comparison at the end.
        rt.Prefs.SetInt("LevelsUnlocked", 10);
        Seconds(rt, 6.5f);
        // Taken before the failed load; the file must already be on disk by now, or this read
        // throws.
        var before = File.ReadAllText(rt.Prefs.FilePath!);
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        menu.PlayButton();
        Seconds(rt, 2f);

        // Called on the controller directly, since the menu has only ten tiles and none leads to
        // 11.
        menu.LoadLevel(11); // no such scene file: every level has one now
        Seconds(rt, 2.1f);
        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        var error = rt.Scenes.Find("Canvas/Mainmenu/LoadError");
        Assert.NotNull(error);
        Assert.StartsWith("Level 11 could not be opened", error!.GetComponentInChildren<Text>()!.text);
        // A failed load has to put the player back on level select with the loading screen gone,
        // not leave them waiting on it.
        Assert.True(menu.LSPanel.ActiveSelf);
        Assert.False(menu.loading.ActiveSelf);
        Assert.Equal(before, File.ReadAllText(rt.Prefs.FilePath!));
    }
}
