using RoninCity.Host;
using RoninCity.Host.Autoplay;
using RoninCity.Engine;
using RoninCity.Game.World;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Level 2's stall keeper, an older-style volume (TriggerActionScript_Old) with a typewriter story: walked into by the
/// bot on its way to the square, then read page by page here as a player would.
/// </summary>
public sealed class StoryDialogTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private RealLevel? _level;

    public void Dispose()
    {
        _level?.Dispose();
        RoninCity.Game.Ads.AdsManager.Instance = null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stall_keeper_types_each_page_before_next_works_holds_the_fighter_and_lets_him_go_after_the_last(bool byEnter)
    {
        _level = new RealLevel(2, options: o => o with { Autoplay = true });
        var rt = _level.Rt;
        var panel = rt.Scenes.Find("StoryDialog")!.Transform.Find("StoryPanel")!.SceneObject;
        var volume = rt.Scenes.Find("Dialogs/StallKeeper")!;
        var bot = new AutoplayBot(playOnThroughEndScreens: false);
        for (int i = 0; i < 60 * 60 && !panel.ActiveSelf; i++)
        {
            bot.BeforeFrame(rt);
            rt.Frame(Dt);
        }
        Assert.True(panel.ActiveSelf, "the fighter never reached the stall keeper");

        var pages = volume.GetComponent<TriggerActionScript_Old>()!.PointText;
        var text = panel.Transform.Find("PointText")!.SceneObject.GetComponent<Text>()!;
        var next = panel.Transform.Find("Next")!.SceneObject;
        var ok = panel.Transform.Find("OK")!.SceneObject;
        var fighter = rt.Scenes.Find("Level/Player")!.GetComponent<FighterMotor>()!;
        Assert.False(volume.ActiveSelf);                                   // it acts once
        Assert.Equal(0f, rt.Time.TimeScale);                              // the world waits while it is read
        Assert.True(fighter.lockMovement);

        for (int page = 0; page < pages.Count; page++)
        {
            // Typing: a part of the page, and NEXT not usable yet, for as long as the letters take (real time).
            rt.Frame(Dt);
            Assert.InRange(text.text.Length, 1, pages[page].Length - 1);
            if (next.ActiveSelf) Assert.False(next.GetComponent<Button>()!.IsClickable);
            // One letter a 0.03 s wait, and a wait always ends on a later frame: two frames a letter at 60 a second.
            for (int f = 0; f < pages[page].Length * 3 && text.text.Length < pages[page].Length; f++) rt.Frame(Dt);
            rt.Run(3, Dt);    // the last letter's wait
            Assert.Equal(pages[page], text.text);
            if (page < pages.Count - 1)
            {
                Press(rt, next, byEnter);
                rt.Frame(Dt);
                Assert.True(text.text.Length < pages[page + 1].Length, "NEXT did not turn to the next page");
                Assert.StartsWith(text.text, pages[page + 1]);
                continue;
            }
            Assert.False(next.ActiveSelf);                                 // the last page: GOT IT in its place
            Assert.True(ok.ActiveSelf);
        }

        Press(rt, ok, byEnter);
        rt.Run(30, Dt);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.False(fighter.lockMovement);
        Assert.Equal(1f, fighter.timeScale);
    }

    // A player either taps Enter (the focused page turner's key) or clicks the button.
    private static void Press(Runtime rt, SceneObject button, bool byEnter)
    {
        if (!byEnter) { Assert.True(button.GetComponent<Button>()!.Click()); return; }
        rt.Input.TapKey(Key.Enter);
        rt.Frame(Dt);
    }
}
