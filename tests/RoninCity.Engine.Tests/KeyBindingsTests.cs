/*
 * Exercises KeyBindings at two levels. Some tests call it directly on an in-memory preference
 * store, while others build a canvas in a TestRig and check that buttons and tip texts follow the
 * stored keys. In the rig a change takes effect in a fixed order: Bind or ResetAll changes the
 * preferences, ApplyBindings passes them to the UI, and a Step lets input and texts catch up.
 * Keyboard and pad bindings are stored separately for each action, so many checks name the side
 * they read.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// Rebinding: a key another live action uses is refused, actions never live together may share one, the menus' keys
/// are kept; a bound key works the action's button and shows on its cap; damaged stored bindings read as defaults.
/// </summary>
public sealed class KeyBindingsTests
{
    private readonly GameLog _log = new();

    /// <summary>
    /// Columns are the action, the key tried, the expected result and the id of the action in the
    /// way, which is null unless the result is Conflict. Every row starts from default bindings, so
    /// Swing to F collides with Finish, while Crouch to C is Unchanged because C is already its
    /// key.
    /// </summary>
    public static TheoryData<string, Key, KeyBindings.BindResult, string?> Cases() => new()
    {
        { "Swing", Key.N, KeyBindings.BindResult.Bound, null },
        { "Swing", Key.F, KeyBindings.BindResult.Conflict, "Finish" },           // FINISH is live with the sword out
        { "Swing", Key.U, KeyBindings.BindResult.Bound, null },                  // PUNCH only shows with bare fists
        { "Punch", Key.GamepadY, KeyBindings.BindResult.Conflict, "Finish" },
        { "EnterCar", Key.Space, KeyBindings.BindResult.Bound, null },           // the handbrake is only at the wheel
        { "Handbrake", Key.W, KeyBindings.BindResult.Conflict, "MoveForward" },  // moving works at the wheel too
        { "Pause", Key.E, KeyBindings.BindResult.Conflict, "EnterCar" },
        { "Crouch", Key.Up, KeyBindings.BindResult.Reserved, null },              // the arrows walk the menus
        { "Crouch", Key.K, KeyBindings.BindResult.Reserved, null },               // K saves a screenshot
        { "Crouch", Key.C, KeyBindings.BindResult.Unchanged, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rebinding_is_stored_or_refused_naming_the_action_in_the_way(string id, Key key, KeyBindings.BindResult expected, string? conflictWith)
    {
        var prefs = PreferenceStore.InMemory(_log);
        var action = KeyBindings.Find(id)!;
        // The key itself decides which side is read, so a pad key is compared with the pad binding
        // and not the keyboard one.
        var before = KeyBindings.Get(prefs, action, KeyBindings.IsPadKey(key));
        var result = KeyBindings.Bind(prefs, action, key, out var conflict);
        Assert.Equal(expected, result);
        Assert.Equal(conflictWith, conflict?.Id);
        // Only Bound may change the stored value; after a refusal the earlier binding must still
        // be read back.
        Assert.Equal(result == KeyBindings.BindResult.Bound ? key : before, KeyBindings.Get(prefs, action, KeyBindings.IsPadKey(key)));
    }

    [Fact]
    public void Every_default_is_free_of_conflicts()
    {
        var prefs = PreferenceStore.InMemory(_log);
        foreach (var a in KeyBindings.All)
        {
            // Each default is tested against the defaults of the other actions, since the store is
            // empty. A new action whose default clashes with one live at the same time fails here.
            Assert.Null(KeyBindings.ConflictOf(prefs, a, a.DefaultKey));
            Assert.Null(KeyBindings.ConflictOf(prefs, a, a.DefaultPad));
        }
    }

    [Fact]
    public void A_bound_key_clicks_the_actions_button_and_its_cap_shows_it_and_defaults_bring_the_old_key_back()
    {
        var rig = new TestRig();
        var canvas = rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var o = rig.Make("MeleeButton1", canvas.Transform);
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 30);
        var swing = o.AddComponent<Button>();
        swing.shortcut = Key.J;
        swing.action = "Swing";
        int clicks = 0;
        swing.onClick.AddListener(() => clicks++);
        rig.Step();

        Tap(rig, Key.J);
        Assert.Equal(1, clicks);
        Assert.Equal(KeyBindings.BindResult.Bound, KeyBindings.Bind(rig.Rt.Prefs, KeyBindings.Swing, Key.N, out _));
        // The button takes up the new key through this call, so it comes after Bind and before the
        // taps.
        UISystem.Of(rig.Rt).ApplyBindings();
        Tap(rig, Key.J);
        Tap(rig, Key.N);
        // The old key J adds nothing and N adds one, taking the count from 1 to 2.
        Assert.Equal(2, clicks);
        Assert.Equal("N", ShortcutCap.Label(swing.ShownShortcut(InputDevice.Keyboard)));
        Assert.Equal("Pad X", ShortcutCap.Label(swing.ShownShortcut(InputDevice.Gamepad)));
        // Rebinding the keyboard side left the pad side at its default, so Pad X still clicks.
        Tap(rig, Key.GamepadX);
        Assert.Equal(3, clicks);

        KeyBindings.ResetAll(rig.Rt.Prefs);
        UISystem.Of(rig.Rt).ApplyBindings();
        Tap(rig, Key.J);
        Assert.Equal(4, clicks);
        // The reset removes the stored entry instead of writing the default into it.
        Assert.False(rig.Rt.Prefs.HasKey("Key_Swing"));
    }

    private static void Tap(TestRig rig, Key k)
    {
        // The tap is only queued as input; the step that follows is what lets the button react to
        // it.
        rig.Rt.Input.TapKey(k);
        rig.Step();
    }

    [Theory]
    [InlineData("Fire", 9999, false)]                       // out of range
    [InlineData("Gun", (int)Key.GamepadA, false)]           // a pad button on the keyboard side
    [InlineData("Blades", (int)Key.Q, true)]                // a key on the pad side
    public void A_damaged_stored_binding_reads_as_the_default_with_one_warning(string id, int stored, bool pad)
    {
        var prefs = PreferenceStore.InMemory(_log);
        var action = KeyBindings.Find(id)!;
        // Writes straight to the setting's key, going around Bind, which is how a value that Bind
        // would refuse gets into the store.
        prefs.SetInt((pad ? action.PadSetting : action.KeySetting).Key, stored);
        var log = new GameLog();
        // Read three times with the same log, so the single warning below proves that repeated
        // reads don't repeat it.
        for (int i = 0; i < 3; i++) Assert.Equal(pad ? action.DefaultPad : action.DefaultKey, KeyBindings.Get(prefs, action, pad, log));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("press {key:Finish} when it lights", InputDevice.Keyboard, "press F when it lights")]
    [InlineData("press {key:Finish} when it lights", InputDevice.Gamepad, "press Pad Y when it lights")]
    [InlineData("Move with {key:MoveForward}{key:MoveLeft}{key:MoveBack}{key:MoveRight}", InputDevice.Gamepad, "Move with WASD")]
    [InlineData("{key:Nothing} and {key:Pause", InputDevice.Keyboard, "{key:Nothing} and {key:Pause")]
    [InlineData("no keys here", InputDevice.Keyboard, "no keys here")]
    public void A_tip_names_the_bound_key_for_the_device_in_use(string tip, InputDevice device, string shown)
    {
        Assert.Equal(shown, KeyBindings.Expand(tip, PreferenceStore.InMemory(_log), device));
    }

    [Fact]
    public void A_tip_on_screen_follows_a_rebinding_and_a_move_to_the_pad()
    {
        var rig = new TestRig();
        var canvas = rig.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var o = rig.Make("Tip", canvas.Transform);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.text = "Walk up behind him and press {key:Finish}.";
        o.AddComponent<BindingText>();
        rig.Step();
        Assert.Equal("Walk up behind him and press F.", text.text);

        KeyBindings.Bind(rig.Rt.Prefs, KeyBindings.Finish, Key.V, out _);
        UISystem.Of(rig.Rt).ApplyBindings();
        rig.Step();
        Assert.Equal("Walk up behind him and press V.", text.text);
        // Only the device changes here, with no ApplyBindings: the next step alone must redraw the
        // tip.
        rig.Rt.Input.LastDevice = InputDevice.Gamepad;
        rig.Step();
        Assert.Equal("Walk up behind him and press Pad Y.", text.text);

        // A new text written by the game (the next page) is the template from then on.
        text.text = "Now {key:Blades} throws.";
        // This step runs while the pad is still the last device, so the new text is taken as the
        // template and expanded for the pad. The switch to the keyboard must then expand that
        // template again, giving T, and not bring back the old tip.
        rig.Step();
        rig.Rt.Input.LastDevice = InputDevice.Keyboard;
        rig.Step();
        Assert.Equal("Now T throws.", text.text);
    }
}
