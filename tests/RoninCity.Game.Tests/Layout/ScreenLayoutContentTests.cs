using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.Layout;

/// <summary>
/// Every shipped screen, from its file, in each state a player meets it in: no two shown buttons overlap (key caps
/// included), no shown button sits under a panel, and every text fits its rectangle and its panel. A new level file
/// or HUD button is checked here as soon as it is added.
/// </summary>
public sealed class ScreenLayoutContentTests
{
    private readonly List<string> _problems = new();

    /// <summary>
    /// Counts up from scene1.json and stops at the first number with no file, so level files must
    /// be numbered without a gap: with 1, 2 and 4 present, only 1 and 2 are tested.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var scenes = Path.Combine(GameRig.RepositoryContent(), "scenes");
        for (int i = 1; File.Exists(Path.Combine(scenes, $"scene{i}.json")); i++) data.Add(i);
        return data;
    }

    private static RealLevel Boot(int level) => new(level);

    /// <summary>
    /// Rounds up to whole frames of 1/60 s, so 0.5 s is 30 frames and a tiny positive time still
    /// runs one.
    /// </summary>
    private static void Run(Runtime rt, float seconds) => rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    /// <summary>
    /// Problems are collected, not asserted, so one run reports all states. UILayoutCheck skips a
    /// panel whose UITween is closed or still moving; the 0.1 s here doesn't wait for a slow one,
    /// so callers run longer first or the panel goes unchecked.
    /// </summary>
    private void Check(Runtime rt, string state)
    {
        Run(rt, 0.1f);
        foreach (var p in UILayoutCheck.Problems(rt)) _problems.Add($"scene{rt.Scenes.CurrentBuildIndex}, {state}: {p}");
    }

    /// <summary>
    /// Callers assert the result where the next state depends on the click; elsewhere a false
    /// return lets the walk go on.
    /// </summary>
    private static bool Click(Runtime rt, string button) => UISystem.Of(rt).Click(button);

    private void AssertClean() => Assert.True(_problems.Count == 0, "Screen layout:\n" + string.Join("\n", _problems));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_state_of_a_level_screen_shows_buttons_apart_and_texts_inside_their_panels(int level)
    {
        using (var boot = Boot(level))
        {
            var rt = boot.Rt;
            // No enemy walks in while the states are gone through.
            var enemies = new List<SceneObject>();
            rt.Scenes.FindAllWithTag("Enemy", enemies);
            foreach (var e in enemies) e.SetActive(false);
            var ui = rt.Scenes.FindFirst<UIController>()!;

            Run(rt, 1f);
            Check(rt, "title card");
            Assert.True(Click(rt, "StartButton"));
            Run(rt, 1.2f);
            Check(rt, "tutorial");
            Click(rt, "TutorialOkButton");
            Run(rt, 1f);
            Assert.True(ui.controls.activeInHierarchy);
            Check(rt, "playing");
            CheckDialogPages(rt);
            // Whichever the level starts with, go through both weapon states, then the gun.
            Click(rt, "WeaponSwitchButton");
            Run(rt, 0.5f);
            Check(rt, "weapon switched");
            Click(rt, "WeaponSwitchButton");
            Run(rt, 0.5f);
            Check(rt, "weapon switched back");
            Click(rt, "GunButton");
            Run(rt, 0.5f);
            Check(rt, "gun drawn");
            ui.EnterCarDoor_UI.SetActive(true);
            ui.blockedAreaText.SetActive(true);
            Check(rt, "by a car, at a blocked area");
            ui.EnterCarDoor_UI.SetActive(false);
            ui.blockedAreaText.SetActive(false);
            ui.controls.SetActive(false);
            ui.vehicleControls.SetActive(true);
            ui.ExitCarDoor_UI.SetActive(true);
            Check(rt, "driving");
            UIController.isSteering = false;
            ui.ChangeDriveInput();
            ui.ChangeDriveInput();
            Check(rt, "driving with the buttons");
            ui.vehicleControls.SetActive(false);
            ui.ExitCarDoor_UI.SetActive(false);
            ui.controls.SetActive(true);
            ui.PauseGame();
            Run(rt, 1f);
            Check(rt, "paused");
            ui.ResumeGame();
            Run(rt, 1f);
            ui.LevelComplete();
            Run(rt, 1f);
            Check(rt, "level complete");
        }
        using (var boot = Boot(level))
        {
            var rt = boot.Rt;
            Click(rt, "StartButton");
            Run(rt, 1f);
            rt.Scenes.FindFirst<UIController>()!.LevelFailed();
            Run(rt, 1f);
            Check(rt, "level failed");
        }
        UIController.isSteering = true;
        AssertClean();
    }

    // Every page of every dialog volume of the level, on its panel, as the player reads it.
    private void CheckDialogPages(Runtime rt)
    {
        var volumes = new List<RoninCity.Game.World.TriggerActionScript>();
        foreach (var root in rt.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(volumes, includeInactive: true);
        foreach (var v in volumes)
        {
            var text = v.PointUI.Transform.Find("PointText")?.SceneObject.GetComponent<Text>();
            if (text == null) continue;
            for (int page = 0; page < v.PointText.Count; page++)
            {
                // As the volume shows a page: with the keys it names written as the player's bindings.
                text.text = KeyBindings.Expand(v.PointText[page], rt.Prefs, rt.Input.LastDevice);
                v.PointUI.Transform.Find("Next")?.SceneObject.SetActive(page + 1 < v.PointText.Count);
                if (!v.PointUI.ActiveSelf) UIController.Toggle(v.PointUI);
                Run(rt, 1f);
                Check(rt, $"dialog '{v.Name}' page {page + 1}");
            }
            UIController.Toggle(v.PointUI);
            Run(rt, 1f);
        }
    }

    [Fact]
    public void Every_state_of_the_menu_shows_buttons_apart_and_texts_inside_their_panels()
    {
        using var boot = Boot(0);
        var rt = boot.Rt;
        Run(rt, 1f);
        Check(rt, "splash");
        Run(rt, 6.5f);
        Check(rt, "advert question");
        Assert.True(Click(rt, "ConsentNo"));
        Run(rt, 0.5f);
        Check(rt, "main menu");
        var menu = rt.Scenes.FindFirst<MainMenuController>()!;
        menu.Settings();
        Run(rt, 1f);
        Check(rt, "settings");
        menu.LowQ();
        Check(rt, "settings, low quality chosen");
        menu.Settings();
        Run(rt, 1f);
        menu.AskQuit();
        Run(rt, 1f);
        Assert.True(menu.quitDialog!.GetComponent<Packages.Tween.UITween>()!.IsOpen);
        Check(rt, "quit question");
        menu.quitDialog!.GetComponent<Packages.Tween.UITween>()!.Toggle();
        Run(rt, 1f);
        Assert.True(Click(rt, "ValdrinButton"));
        Run(rt, 1f);
        Check(rt, "Valdrin's story");
        Assert.True(Click(rt, "StoryClose"));
        Run(rt, 1f);
        // Every page of every linked page, as shown in the game when no browser opens it.
        foreach (var url in new[] { menu.moreGamesUrl, menu.rateUrl, menu.privacyPolicyUrl })
        {
            menu.offlinePage!.Show(url);
            for (int page = 0; page < menu.offlinePage.PageCount; page++)
            {
                Run(rt, 1f);
                Check(rt, $"{url} page {page + 1}");
                menu.offlinePage.NextPage();
            }
            menu.offlinePage.Close();
            Run(rt, 1f);
        }
        menu.PlayButton();
        Run(rt, 3f);
        Check(rt, "level select");
        AssertClean();
    }
}
