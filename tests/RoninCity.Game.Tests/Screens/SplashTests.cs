/*
 * Times the splash sequence against the menu it finally opens. Splash builds the splash objects on
 * the canvas of a closed MenuFixture, and the test then steps frame by frame and notes when each
 * watched state changes.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Screens;

public class SplashTests
{
    private static (MenuFixture m, SceneObject splash, SceneObject fade, SceneObject disclaimer) Splash()
    {
        var m = new MenuFixture(menuActive: false);
        var splash = m.Scene.CreateObject("Splash", m.Canvas.Transform);
        var disclaimer = m.Scene.CreateObject("Disclaimer", splash.Transform);
        disclaimer.AddComponent<Text>().text = "A work of fiction.";
        var fade = m.Scene.CreateObject("SplashFade", splash.Transform);
        fade.AddComponent<RectTransform>();
        fade.AddComponent<Image>();
        var tween = fade.AddComponent<UITween>();
        tween.kind = TweenKind.Fade;
        tween.duration = 0.5f;
        fade.AddComponent<PlayUIAnim>();
        var l = new loading { Mainmenu = m.Menu, fadePanel = fade, disclaimer = disclaimer };
        splash.AddComponent(l);
        return (m, splash, fade, disclaimer);
    }

    [Fact]
    public void The_splash_toggles_its_fade_at_0_2_3_and_4_seconds_drops_the_disclaimer_at_3_and_opens_the_menu_at_5()
    {
        var (m, splash, fade, disclaimer) = Splash();
        m.Rt.Time.TimeScale = 0f;
        var tween = fade.GetComponent<UITween>()!;
        bool wasOpen = tween.IsOpen;
        m.Step(); // the splash starts in this frame
        Assert.Equal(1f, m.Rt.Time.TimeScale);
        // Zero is taken after the starting frame, so a toggle made in that frame counts as time 0.
        double t0 = m.Rt.Time.Time;
        var toggles = new List<double>();
        if (tween.IsOpen != wasOpen) toggles.Add(0);
        wasOpen = tween.IsOpen;
        double disclaimerGone = -1, menuOpened = -1;

        // Runs a second past the menu's opening, so an extra toggle in that time would also be
        // caught. The times can be compared exactly because 1/64 s frames add up without rounding
        // error.
        while (m.Rt.Time.Time - t0 < 6)
        {
            m.Step();
            double t = m.Rt.Time.Time - t0;
            if (tween.IsOpen != wasOpen) toggles.Add(t);
            wasOpen = tween.IsOpen;
            if (disclaimerGone < 0 && !disclaimer.ActiveSelf) disclaimerGone = t;
            if (menuOpened < 0 && m.Menu.ActiveSelf) menuOpened = t;
        }

        Assert.Equal(new double[] { 0, 2, 3, 4 }, toggles);
        Assert.Equal(3, disclaimerGone);
        Assert.Equal(5, menuOpened);
        Assert.True(m.MMPanel.ActiveSelf);
        Assert.False(splash.ActiveSelf);
        Assert.True(m.Controller.IsActiveAndEnabled);
    }
}
