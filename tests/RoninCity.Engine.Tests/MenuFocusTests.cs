using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// The keyboard and pad over a menu screen: the focus walks the buttons by position, Enter or A presses the focused
/// one (and nothing else), B stands for Esc, a value control steps with Left/Right; a press that lands while a
/// screen animates is kept and acted on once, when it has settled.
/// </summary>
public sealed class MenuFocusTests
{
    private sealed class Animating : Behaviour
    {
        public int frames;
        private void Update()
        {
            if (frames-- > 0) UISystem.Of(Runtime).NoteAnimating();
        }
    }

    private readonly TestRig _rig = new();
    private readonly List<string> _clicks = new();

    private Button MakeButton(SceneObject parent, string name, float x, float y, Key shortcut = Key.None)
    {
        var o = _rig.Make(name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(120, 40);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.shortcut = shortcut;
        b.onClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    // A two-by-three grid:  A B / C D / E F, with Back on Esc off to the side.
    private SceneObject Grid()
    {
        var canvas = _rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = _rig.Make("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<MenuScreen>();
        string[] names = ["A", "B", "C", "D", "E", "F"];
        for (int i = 0; i < names.Length; i++) MakeButton(panel, names[i], 100 + (i % 2) * 200, 100 + (i / 2) * 80);
        MakeButton(panel, "Back", 700, 400, Key.Escape);
        _rig.Step();
        return panel;
    }

    private void Press(Key k)
    {
        _rig.Rt.Input.TapKey(k);
        _rig.Step();
    }

    private string? Focused => UISystem.Of(_rig.Rt).Focused?.Name;

    public static TheoryData<bool> Devices() => new() { false, true };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_focus_walks_the_grid_by_position_and_the_press_goes_to_the_focused_button_only(bool pad)
    {
        Grid();
        Key up = pad ? Key.GamepadUp : Key.Up, down = pad ? Key.GamepadDown : Key.Down, right = pad ? Key.GamepadRight : Key.Right;
        Key press = pad ? Key.GamepadA : Key.Enter, back = pad ? Key.GamepadB : Key.Escape;

        Assert.Null(Focused);
        Press(down);                       // the first move shows the focus on the top-left button
        Assert.Equal("A", Focused);
        Assert.True(UISystem.Of(_rig.Rt).FocusVisible);
        Press(down);
        Assert.Equal("C", Focused);
        Press(right);
        Assert.Equal("D", Focused);
        Press(down);
        Assert.Equal("F", Focused);
        Press(down);                       // nothing further down in that column but Back, off to the right
        Assert.Equal("Back", Focused);
        Press(up);
        Assert.Equal("F", Focused);
        Press(press);
        Assert.Equal(["F"], _clicks);
        Press(back);                       // Esc (or B) still works the Esc button, wherever the focus is
        Assert.Equal(["F", "Back"], _clicks);
    }

    [Fact]
    public void Enter_on_a_focused_button_is_not_also_another_buttons_Enter_shortcut_and_a_stepper_keeps_left_and_right()
    {
        var panel = Grid();
        var start = MakeButton(panel, "Start", 100, 400, Key.Enter);
        var b = UISystem.Of(_rig.Rt).FindButton("B")!;
        int stepped = 0;
        b.SceneObject.AddComponent<FocusStepper>().Step += d => stepped += d;
        _rig.Step();

        Press(Key.Down);
        Assert.Equal("Start", Focused);    // a screen opens its focus on the button Enter presses
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Right);
        Assert.Equal("B", Focused);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(1, stepped);
        Assert.Equal("B", Focused);
        Press(Key.Enter);
        Assert.Equal(["B"], _clicks);
        Assert.DoesNotContain("Start", _clicks);
    }

    [Fact]
    public void Without_a_menu_screen_the_arrows_move_no_focus_and_the_pad_stands_in_for_nothing()
    {
        var canvas = _rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        MakeButton(canvas, "Hud", 10, 10, Key.Escape);
        _rig.Step();
        Press(Key.Down);
        Press(Key.GamepadB);
        Assert.Null(Focused);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_key_pressed_while_a_screen_animates_is_acted_on_once_when_it_settles_and_a_plain_miss_is_dropped()
    {
        var canvas = _rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var tile = MakeButton(canvas, "Level1", 100, 100, Key.Alpha1);
        tile.SceneObject.SetActive(false);
        var fade = _rig.Make("Fade");
        var anim = fade.AddComponent<Animating>();
        _rig.Step();

        // Nothing animates: a key no button takes is gone.
        Press(Key.Alpha1);
        tile.SceneObject.SetActive(true);
        _rig.Step(5);
        Assert.Empty(_clicks);

        // During the fade the tile is not there yet; the press waits for the fade to end.
        tile.SceneObject.SetActive(false);
        anim.frames = 30;
        _rig.Step(2);
        Press(Key.Alpha1);
        _rig.Step(10);
        tile.SceneObject.SetActive(true);
        _rig.Step(10);
        Assert.Empty(_clicks);             // still animating
        _rig.Step(15);
        Assert.Equal(["Level1"], _clicks);
        _rig.Step(10);
        Assert.Equal(["Level1"], _clicks);
    }

    [Fact]
    public void A_kept_press_that_waits_longer_than_its_life_is_dropped()
    {
        var canvas = _rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var tile = MakeButton(canvas, "Level1", 100, 100, Key.Alpha1);
        tile.SceneObject.SetActive(false);
        var anim = _rig.Make("Fade").AddComponent<Animating>();
        anim.frames = (int)(UISystem.KeptPressLife / 0.02f) + 50;
        _rig.Step();
        Press(Key.Alpha1);
        tile.SceneObject.SetActive(true);
        _rig.Step(anim.frames + 10);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_rebinding_takes_the_next_key_of_its_kind_and_nothing_else_sees_it_and_esc_or_a_tap_cancels()
    {
        Grid();
        var ui = UISystem.Of(_rig.Rt);
        var got = new List<Key>();
        ui.CaptureNextKey(pad: false, got.Add);
        Press(Key.GamepadA);               // a pad button is not what the keyboard side waits for
        Assert.True(ui.Capturing);
        Press(Key.Escape);
        Assert.Equal([Key.None], got);     // cancelled, and the Esc button behind did not click
        Assert.Empty(_clicks);

        ui.CaptureNextKey(pad: true, got.Add);
        Press(Key.N);
        Assert.True(ui.Capturing);
        Press(Key.GamepadY);
        Assert.Equal([Key.None, Key.GamepadY], got);

        ui.CaptureNextKey(pad: false, got.Add);
        _rig.Rt.Input.SetPointer(new Vector2(500, 500), true);
        _rig.Step();
        _rig.Rt.Input.SetPointer(new Vector2(500, 500), false);
        _rig.Step();
        Assert.False(ui.Capturing);
        Assert.Equal([Key.None, Key.GamepadY, Key.None], got);
        Assert.Empty(_clicks);
    }
}
