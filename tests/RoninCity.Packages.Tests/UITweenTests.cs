/*
 * Checks how a UI panel opens and closes: its state right after Toggle, its look part of the way
 * and what it ends on. Panel builds a canvas, a panel and its UITween with linear easing, so
 * progress follows time evenly and midway values can be predicted. The tests toggle and then step
 * 0.02 s frames; IsOpen changes at the toggle, while the switch-off waits until the closing has
 * played. The last test needs no scene and samples the easing curves directly.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Packages.Tests;

public class UITweenTests
{
    /// <summary>
    /// The settings are made before the first frame, and that frame runs with the panel on or off
    /// as asked, so the tween begins as open or closed to match.
    /// </summary>
    private static (PackageRig rig, SceneObject panel, UITween tween) Panel(TweenKind kind = TweenKind.Scale, bool active = false,
        float duration = 0.2f, bool realTime = false)
    {
        var rig = new PackageRig();
        var canvas = rig.MakeCanvas();
        var panel = rig.MakeUI("Panel", canvas.Transform, active: active);
        var tween = panel.AddComponent<UITween>();
        tween.kind = kind;
        tween.easing = Easing.Linear;
        tween.duration = duration;
        tween.realTime = realTime;
        rig.Step();
        return (rig, panel, tween);
    }

    /// <summary>
    /// The 0.2 s duration is ten frames: five land near the middle, where 0.3 to 0.7 leaves room
    /// for a frame or two either way, and six more go past the end.
    /// </summary>
    [Fact]
    public void A_switched_off_object_opens_on_toggle_and_closes_then_switches_off_on_the_next()
    {
        var (rig, panel, tween) = Panel();
        Assert.False(tween.IsOpen);

        tween.Toggle();
        Assert.True(panel.ActiveSelf);
        Assert.True(tween.IsOpen);
        Assert.True(tween.IsAnimating);
        // No frame has run yet, so the toggle itself must apply the closed look; otherwise the
        // panel would flash at full size.
        Assert.Equal(0f, panel.Transform.LocalScale.X, 3);
        rig.Step(5);
        Assert.InRange(panel.Transform.LocalScale.X, 0.3f, 0.7f);
        rig.Step(6);
        Assert.False(tween.IsAnimating);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        tween.Toggle();
        Assert.False(tween.IsOpen);
        Assert.True(panel.ActiveSelf); // the closing plays before the switch-off
        rig.Step(5);
        Assert.True(panel.ActiveSelf);
        rig.Step(6);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale); // designed look kept for a direct switch-on
    }

    [Fact]
    public void An_object_that_starts_switched_on_is_open_and_its_first_toggle_closes_it()
    {
        var (rig, panel, tween) = Panel(active: true);
        Assert.True(tween.IsOpen);
        tween.Toggle();
        // 0.3 s is longer than the 0.2 s closing, so the panel must be off by now.
        rig.Step(15);
        Assert.False(panel.ActiveSelf);
        tween.Toggle();
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// The edge matters to the slide checks only; the scale and fade rows carry one because the
    /// table needs a value.
    /// </summary>
    public static TheoryData<TweenKind, SlideEdge> Kinds => new()
    {
        { TweenKind.Scale, SlideEdge.Bottom },
        { TweenKind.Fade, SlideEdge.Bottom },
        { TweenKind.Slide, SlideEdge.Left },
        { TweenKind.Slide, SlideEdge.Right },
        { TweenKind.Slide, SlideEdge.Top },
        { TweenKind.Slide, SlideEdge.Bottom },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Each_kind_starts_from_its_closed_look_and_ends_on_the_designed_one(TweenKind kind, SlideEdge edge)
    {
        var (rig, panel, tween) = Panel(kind);
        tween.edge = edge;
        var rect = panel.GetComponent<RectTransform>()!;
        // Moved after the panel's first frame and away from zero, so a tween that noted its place
        // on that frame, or simply returned to the origin, would fail.
        rect.anchoredPosition = new Vector2(30, -20);

        tween.Toggle();
        // Read before any frame runs, so this is the closed look the opening starts from.
        var start = rect.WorldRect;
        float alpha = CanvasGroup.AlphaOf(panel);
        switch (kind)
        {
            case TweenKind.Scale:
                Assert.Equal(0f, start.Width, 3);
                break;
            case TweenKind.Fade:
                Assert.Equal(0f, alpha, 3);
                break;
            // The slide cases. Y grows downwards here, so beyond the top means the lower side of
            // the rectangle is under 0, and beyond the bottom means its Y is past the canvas
            // height.
            default:
                // Fully beyond the chosen edge of the 1024 x 576 canvas.
                bool outside = edge switch
                {
                    SlideEdge.Left => start.X + start.Width < 0,
                    SlideEdge.Right => start.X > Canvas.ReferenceWidth,
                    SlideEdge.Top => start.Y + start.Height < 0,
                    _ => start.Y > Canvas.ReferenceHeight,
                };
                Assert.True(outside, $"{start} is not beyond the {edge} edge");
                break;
        }

        rig.Step(12);
        // Position, scale and alpha are checked for each kind, so a kind that disturbs a property
        // it does not animate is caught too.
        Assert.Equal(new Vector2(30, -20), rect.anchoredPosition);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(1f, CanvasGroup.AlphaOf(panel), 3);
    }

    /// <summary>
    /// The duration is 0.2 s on the chosen clock. At half speed 0.3 s of real time is only 0.15 s
    /// of game time, so the panel is still moving; 0.5 s gives 0.25 s and it is done.
    /// </summary>
    [Theory]
    // real time?, time scale, seconds of real time, expected to have finished opening
    [InlineData(false, 1f, 0.3f, true)]
    [InlineData(false, 0f, 2f, false)]   // a game-time tween stands still while time is stopped
    [InlineData(true, 0f, 0.3f, true)]   // a real-time one plays on
    [InlineData(false, 0.5f, 0.3f, false)]
    [InlineData(false, 0.5f, 0.5f, true)]
    public void Game_time_and_real_time(bool realTime, float timeScale, float seconds, bool finished)
    {
        var (rig, _, tween) = Panel(realTime: realTime);
        rig.Rt.Time.TimeScale = timeScale;
        tween.Toggle();
        rig.Seconds(seconds);
        Assert.Equal(!finished, tween.IsAnimating);
    }

    [Fact]
    public void Duration_and_time_mode_set_during_an_animation_apply_from_the_next_toggle()
    {
        var (rig, panel, tween) = Panel(duration: 0.2f);
        rig.Rt.Time.TimeScale = 0f;
        tween.realTime = true;
        // Toggle fixes the duration and clock for the animation it starts, so the order matters:
        // real time is chosen before it, and the two changes after it wait for the closing.
        tween.Toggle();
        tween.duration = 5f;
        tween.realTime = false;   // too late for this opening: it keeps real time and 0.2 s
        rig.Seconds(0.3f);
        Assert.False(tween.IsAnimating);

        tween.Toggle();           // the closing uses game time and 5 s, and time is stopped
        // Longer than the 5 s closing in real time, so a panel still animating proves that it
        // waits for the stopped game clock.
        rig.Seconds(6f);
        Assert.True(panel.ActiveSelf);
        Assert.True(tween.IsAnimating);
        rig.Rt.Time.TimeScale = 1f;
        rig.Seconds(5.1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_toggle_during_the_opening_reverses_it_from_where_it_got_to()
    {
        var (rig, panel, tween) = Panel(duration: 1f);
        tween.Toggle();
        rig.Seconds(0.3f);
        float reached = tween.Progress;
        // 0.3 s of a 1 s linear opening is a progress of about 0.3, with some slack for frame
        // steps.
        Assert.InRange(reached, 0.25f, 0.35f);
        tween.Toggle();
        Assert.False(tween.IsOpen);
        // The closing runs down from about 0.3, so it is near 0.1 here and done after 0.2 s more.
        // A closing that started from fully open would need the whole second.
        rig.Seconds(0.2f);
        Assert.True(panel.ActiveSelf);
        Assert.True(tween.Progress < reached);
        rig.Seconds(0.2f); // back at closed after about as long as it had been opening
        Assert.False(panel.ActiveSelf);
        tween.Toggle();    // and a toggle during a closing opens again
        Assert.True(tween.IsOpen);
    }

    [Fact]
    public void A_closing_panel_takes_no_clicks_and_an_opening_one_does()
    {
        var (rig, panel, tween) = Panel(duration: 0.5f);
        int clicks = 0;
        var buttonObj = rig.MakeUI("Ok", panel.Transform, 80, 40);
        var button = buttonObj.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);

        tween.Toggle();
        rig.Step();
        // One frame into a 0.5 s opening the button already works, so clicks do not wait for the
        // animation to end.
        Assert.True(UISystem.Of(rig.Rt).Click("Ok"));
        rig.Seconds(0.6f);
        tween.Toggle();
        rig.Step();
        Assert.False(UISystem.Of(rig.Rt).Click("Ok"));
        // The point is the centre of the 1024 x 576 canvas, where the panel sits. Nothing is hit
        // there, so the closing panel does not block the pointer either.
        Assert.Null(UISystem.Of(rig.Rt).HitTest(new Vector2(512, 288)));
        rig.Seconds(0.6f);
        tween.Toggle();
        rig.Seconds(0.6f);
        Assert.True(UISystem.Of(rig.Rt).Click("Ok"));
        // The opening and the reopened panel each took one click; the refused one must not have
        // reached the listener.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Switched_off_from_outside_mid_animation_it_counts_as_closed_and_opens_fully_again()
    {
        var (rig, panel, tween) = Panel(duration: 1f);
        tween.Toggle();
        rig.Seconds(0.3f);
        // Happens with the scale at about 0.3. The full scale at the end shows that this
        // interrupted size was not taken for the designed one.
        panel.SetActive(false);
        Assert.False(tween.IsOpen);
        Assert.False(tween.IsAnimating);
        tween.Toggle();
        rig.Seconds(1.1f);
        Assert.True(tween.IsOpen);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    /// <summary>
    /// Nothing is visible under an inactive parent, so there is no animation to wait for: each
    /// toggle sets the panel's own switch and final look in the same call.
    /// </summary>
    [Fact]
    public void A_panel_under_a_switched_off_parent_lands_on_its_end_state_at_once()
    {
        var rig = new PackageRig();
        var canvas = rig.MakeCanvas();
        var parent = rig.MakeUI("Parent", canvas.Transform, active: false);
        var panel = rig.MakeUI("Panel", parent.Transform, active: false);
        var tween = panel.AddComponent<UITween>();
        rig.Step();
        tween.Toggle();
        Assert.True(panel.ActiveSelf);
        Assert.False(tween.IsAnimating);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        tween.Toggle();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_button_bound_to_Toggle_by_name_toggles_the_panel()
    {
        // With a duration of 0 each click completes the change at once, so the checks follow with
        // no frame in between.
        var (rig, panel, tween) = Panel(duration: 0f);
        var canvas = panel.Parent!;
        var open = rig.MakeUI("OpenButton", canvas.Transform).AddComponent<Button>();
        // The method is bound by its name as text, so renaming Toggle would still compile and fail
        // only when the button is clicked.
        open.onClick.bindings.Add(new EventBinding(panel, "Toggle"));
        rig.Step();
        open.Click();
        Assert.True(panel.ActiveSelf);
        open.Click();
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.QuadIn)]
    [InlineData(Easing.QuadOut)]
    [InlineData(Easing.QuadInOut)]
    [InlineData(Easing.CubicOut)]
    [InlineData(Easing.CubicInOut)]
    [InlineData(Easing.SineInOut)]
    [InlineData(Easing.BackOut)]
    [InlineData(Easing.ElasticOut)]
    [InlineData(Easing.BounceOut)]
    public void Every_curve_runs_from_0_to_1_without_jumps(Easing easing)
    {
        // Both ends must be exact, so a finished tween lands on its end value without a rounding
        // error.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        float prev = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = EasingCurves.Evaluate(easing, i / 100f);
            // Compares neighbours 0.01 apart and asks for neither a steady rise nor values within
            // 0 to 1, since BackOut and ElasticOut run past 1 on the way.
            Assert.True(MathF.Abs(v - prev) < 0.25f, $"{easing} jumps at {i / 100f}");
            prev = v;
        }
        Assert.Equal(1f, prev, 3);
    }
}
