/*
 * Feeds MonkeyRoutes a hand-written history of presses, scene changes and quits, then asks it
 * which buttons leave and which lead home. Times are plain seconds supplied by the test, so no
 * game or clock runs. Presses are reported before the change or quit they may have caused, because
 * blame looks back over the last BlameSeconds.
 */
using RoninCity.Host.Monkey;

namespace RoninCity.Host.Tests;

/// <summary>How the monkey learns which buttons leave a scene and which lead back to the one it was started in.</summary>
public sealed class MonkeyRoutesTests
{
    // The way to the menu: pause, then the menu button, then presses on while the screen fades and the menu loads.
    private static void LeaveThroughPause(MonkeyRoutes r, ref double t, bool intoHome = false)
    {
        // Each call moves t on by 2.5 s, and the ref parameter lets the caller carry on from there
        // so that time never runs backwards.
        r.Pressed("PauseButton", t);
        r.Pressed("MainMenuButton", t += 0.8);
        r.Pressed("ResumeButton", t += 0.5);
        r.SceneChanged(intoHome, t += 1.2);
    }

    [Fact]
    public void A_button_blamed_for_every_press_leaves_and_one_pressed_on_the_way_out_does_not()
    {
        var r = new MonkeyRoutes();
        double t = 0;
        LeaveThroughPause(r, ref t);
        Assert.False(r.Leaves("MainMenuButton"), "once may be chance");
        // Six harmless pauses bring PauseButton and ResumeButton to 1 + 6 + 1 = 8 presses by the
        // end, with at most 2 blamed, while MainMenuButton is blamed for 2 of 2.
        for (int i = 0; i < 6; i++) { r.Pressed("PauseButton", t += 1); r.Pressed("ResumeButton", t += 1); }
        LeaveThroughPause(r, ref t);
        Assert.True(r.Leaves("MainMenuButton"));
        Assert.False(r.Leaves("PauseButton"), "paused far more often than it left");
        Assert.False(r.Leaves("ResumeButton"));
    }

    [Fact]
    public void Presses_long_before_a_change_are_not_blamed()
    {
        var r = new MonkeyRoutes();
        for (double t = 0; t < 40; t += 10)
        {
            // ThrowButton comes 2 * BlameSeconds + 0.1 before the change, outside the window;
            // NextLevelButton comes BlameSeconds - 0.4 before it, inside.
            r.Pressed("ThrowButton", t);
            r.Pressed("NextLevelButton", t + MonkeyRoutes.BlameSeconds + 0.5);
            r.SceneChanged(false, t + 2 * MonkeyRoutes.BlameSeconds + 0.1);
        }
        Assert.False(r.Leaves("ThrowButton"));
        Assert.True(r.Leaves("NextLevelButton"));
    }

    [Fact]
    public void The_button_that_quit_leaves_at_once_and_leads_home_as_does_the_way_into_the_home_scene()
    {
        var r = new MonkeyRoutes();
        r.Pressed("ThrowButton", 0);
        r.Pressed("QuitButton", MonkeyRoutes.BlameSeconds);
        r.Pressed("QuitYes", MonkeyRoutes.BlameSeconds + 1);
        // Quit names the button that did it, so one time is enough. ThrowButton is BlameSeconds +
        // 1 old by now and gets no share, while QuitButton, one second old, counts as part of the
        // way home.
        r.Quit("QuitYes", MonkeyRoutes.BlameSeconds + 1);
        Assert.True(r.Leaves("QuitYes"));
        Assert.False(r.Leaves("QuitButton"), "it only asked");
        Assert.True(r.LeadsHome("QuitYes"));
        Assert.True(r.LeadsHome("QuitButton"));
        Assert.False(r.LeadsHome("ThrowButton"));

        double t = 50;
        r.Pressed("Level1", t);
        r.SceneChanged(intoHome: true, t + 1);
        Assert.True(r.LeadsHome("Level1"));
        Assert.False(r.LeadsHome("PauseButton"));

        r.Pressed("Level1", 80);
        // Without this the press half a second before the change would be blamed, giving 2 of 2,
        // which was enough for MainMenuButton above.
        r.Forget();                                  // a new session: nothing pressed before it is blamed
        r.SceneChanged(false, 80.5);
        Assert.False(r.Leaves("Level1"), "blamed once, pressed twice");
    }
}
