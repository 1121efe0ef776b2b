using System.Numerics;
using RoninCity.Desktop.Window;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>What the window feeds the engine (letterboxed pointer, keys) reaches the UI or the world as a player expects.</summary>
public class PointerRoutingTests
{
    private sealed class Hud
    {
        /// <summary>
        /// ThrowOnCallbackError makes an exception in a click or tap handler fail the test instead
        /// of leaving only an empty list to explain.
        /// </summary>
        public readonly Runtime Rt = new(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        public readonly List<string> Clicks = new();
        public readonly List<Vector2> WorldTaps = new();
        public readonly Button Attack, Gun;

        public Hud()
        {
            var scene = Rt.Scenes.NewScene(1);
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Attack = MakeButton(scene, canvas, "AttackButton", new Vector2(884, 436), Key.J);
            Gun = MakeButton(scene, canvas, "GunButton", new Vector2(760, 436), Key.L);
            // Gun stays visible and keeps its shortcut, so the tests can tell a refused click from
            // a missing button.
            Gun.interactable = false;
            UISystem.Of(Rt).WorldTap += p => WorldTaps.Add(p);
        }

        /// <summary>
        /// With anchors and pivot at zero, anchoredPosition is the corner the button grows from:
        /// AttackButton covers x 884 to 1000 and y 436 to 552, GunButton x 760 to 876 in the same
        /// rows.
        /// </summary>
        private Button MakeButton(Scene scene, SceneObject canvas, string name, Vector2 topLeft, Key key)
        {
            var o = scene.CreateObject(name, canvas.Transform);
            var r = o.AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.anchoredPosition = topLeft;
            r.sizeDelta = new Vector2(116, 116);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.shortcut = key;
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// One poll of the devices as the window does it: the button's state at the poll, and the presses the display
        /// counted since the last one (a click that came and went in between is written as held, then let go).
        /// </summary>
        public void Poll(Vector2 ui, bool downNow, ref bool downBefore, int presses)
        {
            if (InputMapping.ClickBetweenFrames(downNow, downBefore, presses))
            {
                Rt.Input.SetPointer(ui, true);
                Rt.Input.TapKey(Key.Mouse0);
            }
            downBefore = downNow;
            Rt.Input.SetPointer(ui, downNow);
            Rt.Input.SetKey(Key.Mouse0, downNow);
            Rt.Frame(1f / 60f);
        }

        /// <summary>A mouse click at a window pixel, mapped through the window's letterbox, over two frames.</summary>
        public void ClickWindow(Letterbox box, Vector2 windowPixel)
        {
            var ui = box.WindowToUi(windowPixel);
            bool onPicture = box.Contains(windowPixel);
            // The position is passed on even for a pixel on a bar; only the held flag depends on
            // onPicture. The second frame then releases at the same spot, which completes the
            // click.
            Rt.Input.SetPointer(ui, InputMapping.PointerHeld(true, onPicture));
            Rt.Frame(1f / 60f);
            Rt.Input.SetPointer(ui, false);
            Rt.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// All three rows land on UI point (940, 490), inside AttackButton: 1068 - 128 = 940, and 1880
    /// / 2 = 940 with 980 / 2 = 490.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, 940, 490)]      // no bars
    [InlineData(1280, 576, 1068, 490)]     // bars left and right shift the picture by 128
    [InlineData(2048, 1152, 1880, 980)]    // twice the size
    public void A_click_on_a_button_clicks_it_and_does_not_tap_the_world(int ww, int wh, float x, float y)
    {
        var hud = new Hud();
        hud.ClickWindow(Letterbox.Fit(ww, wh), new Vector2(x, y));
        Assert.Equal(["AttackButton"], hud.Clicks);
        Assert.Empty(hud.WorldTaps);
    }

    [Fact]
    public void A_click_on_no_element_taps_the_world_in_UI_coordinates()
    {
        var hud = new Hud();
        hud.ClickWindow(Letterbox.Fit(1280, 576), new Vector2(128 + 300, 200));
        Assert.Empty(hud.Clicks);
        var tap = Assert.Single(hud.WorldTaps);
        Assert.Equal(new Vector2(300, 200), tap);
    }

    [Fact]
    public void A_click_on_a_letterbox_bar_reaches_neither_UI_nor_world()
    {
        var hud = new Hud();
        // The bars are 128 pixels wide, so x = 40 lies on the left one.
        hud.ClickWindow(Letterbox.Fit(1280, 576), new Vector2(40, 490));
        Assert.Empty(hud.Clicks);
        Assert.Empty(hud.WorldTaps);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_interactable_does_nothing()
    {
        var hud = new Hud();
        // (800, 490) is inside GunButton, which still covers the world there: the press gives no
        // click and no tap either.
        hud.ClickWindow(Letterbox.Fit(1024, 576), new Vector2(800, 490));
        Assert.Empty(hud.Clicks);
        Assert.Empty(hud.WorldTaps);
    }

    [Theory]
    [InlineData(Key.J, true, true, "AttackButton")]
    [InlineData(Key.J, true, false, null)]     // switched off: no click
    [InlineData(Key.L, true, true, null)]      // not interactable: no click
    [InlineData(Key.K, true, true, null)]      // a key no button has
    public void A_shortcut_key_clicks_its_active_interactable_button_once(Key key, bool hold, bool active, string? clicked)
    {
        var hud = new Hud();
        // The active flag is set before the first frame, so the switched-off button never sees the
        // key while active.
        hud.Attack.SceneObject.SetActive(active);
        hud.Rt.Input.SetKey(key, hold);
        hud.Rt.Frame(1f / 60f);
        hud.Rt.Frame(1f / 60f);   // held down: still one click
        Assert.Equal(clicked == null ? [] : [clicked], hud.Clicks);
    }

    [Theory]
    // per poll: the button's state then, and the presses counted since the previous poll; clicks of the button seen
    [InlineData(new[] { false, false, false }, new[] { 0, 1, 0 }, 1)]        // pressed and let go within one frame
    [InlineData(new[] { false, true, false, false }, new[] { 0, 1, 0, 0 }, 1)] // held across a frame: one click, not two
    [InlineData(new[] { false, true, true, false }, new[] { 0, 1, 0, 0 }, 1)]  // held for two frames
    [InlineData(new[] { false, false, false }, new[] { 0, 0, 0 }, 0)]          // nothing pressed
    [InlineData(new[] { false, false, false, false }, new[] { 0, 1, 1, 0 }, 2)] // two quick clicks in two frames
    public void A_click_whose_press_and_release_fall_in_one_frame_still_clicks_once(bool[] down, int[] presses, int clicks)
    {
        var hud = new Hud();
        var over = new Vector2(940, 490);
        bool before = false;
        for (int i = 0; i < down.Length; i++) hud.Poll(over, down[i], ref before, presses[i]);
        hud.Poll(over, false, ref before, 0);
        Assert.Equal(clicks, hud.Clicks.Count(c => c == "AttackButton"));
        Assert.Empty(hud.WorldTaps);
    }
}
