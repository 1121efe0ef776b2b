using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Taking a lost level again: TRY AGAIN starts straight at play, with no title card and without the tutorial and
/// tips read in the tries before (the RetryTips setting brings them back); a level opened any other way is a fresh
/// start with everything shown.
/// </summary>
public sealed class LevelRetryTests
{
    // Where level 5 places its stealth tip (a few steps up from the start).
    private static readonly Vector3 StealthTip = new(0, 0.12f, -35);

    // Level 5 begun, its first tip read, then lost to the lane camera: the failed screen is up.
    private static RealLevel LoseLevel5AfterReading(int? retryTips)
    {
        var run = new RealLevel(5, prefs => { if (retryTips is int v) prefs.SetInt(PlayerSettings.RetryTips.Key, v); });
        run.Begin();
        run.Place(StealthTip);
        run.Frames(3);
        Assert.True(run.ReadDialog(), "the tip did not open the first time");
        LevelFailureTests.StandInView(run, "Cameras/LaneCamera/CameraMount/Head/CameraVision");
        Assert.True(run.RunUntilFailed());
        return run;
    }

    [Theory]
    [InlineData(null, false)]  // the default: what was read stays read
    [InlineData(0, false)]
    [InlineData(1, true)]      // tips on every try
    public void Try_again_starts_at_play_and_skips_what_was_read_unless_the_setting_brings_it_back(int? retryTips, bool shownAgain)
    {
        using var run = LoseLevel5AfterReading(retryTips);
        Assert.True(run.Click("RestartButton"));
        run.Frames(3);

        var ui = run.Ui;
        Assert.False(RealLevel.Open(ui.levelTitle));                  // never a title card on a retry
        Assert.Equal(shownAgain, RealLevel.Open(ui.Tutorial_Intro_Panel));
        Assert.Equal(shownAgain ? 0f : 1f, run.Rt.Time.TimeScale);  // straight at play, or held by the tutorial
        if (shownAgain) Assert.True(run.Click("TutorialOkButton"));
        run.Seconds(0.6f);
        Assert.Equal(1f, run.Rt.Time.TimeScale);

        run.Place(StealthTip);
        run.Frames(3);
        var dialog = ui.InGameUI.Transform.Find("DialogPanel")!.SceneObject;
        Assert.Equal(shownAgain, RealLevel.Open(dialog));
        Assert.Equal(shownAgain ? 0f : 1f, run.Rt.Time.TimeScale);
        if (!shownAgain) Assert.Equal(1f, run.Fighter.GetComponent<FighterMotor>()!.timeScale);  // not frozen by a shut tip
    }

    [Fact]
    public void A_level_opened_afresh_after_a_retry_shows_its_title_tutorial_and_tips_again()
    {
        using var run = LoseLevel5AfterReading(null);
        Assert.True(run.Click("RestartButton"));
        run.Frames(3);
        Assert.True(run.Attempt().IsRetry);
        // Back to the menu, then the level again as level select opens it.
        run.Ui.GoToMainMenu();
        run.Frames(3);
        Assert.Equal(0, run.Rt.Scenes.CurrentBuildIndex);
        run.Rt.Scenes.LoadScene(5);
        run.Frames(3);
        Assert.Equal(5, run.Rt.Scenes.CurrentBuildIndex);
        Assert.False(run.Attempt().IsRetry);
        Assert.True(RealLevel.Open(run.Ui.levelTitle));
        run.Begin();
        run.Place(StealthTip);
        run.Frames(3);
        Assert.True(run.ReadDialog(), "the tip did not open on a fresh start");
    }
}

internal static class RealLevelAttempt
{
    public static LevelAttempt Attempt(this RealLevel run) => LevelAttempt.For(run.Rt.Scenes);
}
