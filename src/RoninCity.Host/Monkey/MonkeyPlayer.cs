using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

// The monkey draws from its own seeded generator, never the runtime's: pressing keys must not change the game's draws.
#pragma warning disable RS0030

namespace RoninCity.Host.Monkey;

/// <summary>
/// The random player of --monkey. Before each frame it writes input the way a careless person would: presses on-screen
/// buttons with the pointer, taps the screen anywhere, drags the on-screen stick and wheel (anything that takes drags),
/// taps and holds keys (Esc pauses and goes back), pushes the movement axes and swings the camera. It only writes
/// input, like the devices do; which button it aims at is chosen from those a player can see.
/// </summary>
public sealed class MonkeyPlayer
{
    // Keys a keyboard player reaches for; F11 (full screen) and F3 (overlay) are the window's own, not the game's.
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Escape, Key.Space, Key.Enter, Key.Tab, Key.LeftShift, Key.LeftControl, Key.E, Key.F, Key.Q, Key.R,
        Key.C, Key.G, Key.W, Key.A, Key.S, Key.D, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Mouse0, Key.Mouse1, Key.Up,
        Key.Down, Key.Left, Key.Right, Key.GamepadA, Key.GamepadB, Key.GamepadX, Key.GamepadY, Key.GamepadStart, Key.GamepadBack,
    ];

    private static readonly string[] Axes = ["Horizontal", "Vertical"];

    private readonly Random _rng;
    private readonly List<Button> _buttons = new();
    private readonly List<PointerEventTrigger> _draggables = new();
    private readonly List<(Key key, double until)> _held = new();
    // Buttons that leave a scene are pressed less, so a run spends its time in scenes rather than between them; those
    // that led back to the session's own scene (the level it was asked to play) are reached for while away from it.
    private readonly MonkeyRoutes _routes = new();
    private readonly List<Button> _some = new();
    private string? _lastPressed;
    private int _lastScene = -1, _homeScene = -1;
    private double _nextAction, _axesUntil;
    private bool _pointerDown;
    private Vector2 _pointer, _dragFrom, _dragTo;
    private int _dragFrame, _dragFrames;

    public MonkeyPlayer(int seed) => _rng = new Random(seed);

    /// <summary>What it has done so far.</summary>
    public MonkeyTally Tally { get; } = new();

    /// <summary>Writes this frame's input; call after the devices and before <see cref="Runtime.Frame"/>.</summary>
    public void BeforeFrame(Runtime rt)
    {
        var input = rt.Input;
        double now = rt.Time.UnscaledTime;
        for (int i = _held.Count - 1; i >= 0; i--)
            if (now >= _held[i].until) { input.SetKey(_held[i].key, false); _held.RemoveAt(i); }
        if (now >= _axesUntil)
            foreach (var a in Axes) input.SetDeviceAxis(a, 0f);
        input.LookDelta = Vector2.Zero;
        int scene = rt.Scenes.CurrentBuildIndex;
        if (_homeScene < 0) _homeScene = scene;
        if (scene != _lastScene)
        {
            if (_lastScene >= 0) _routes.SceneChanged(scene == _homeScene, now);
            _lastScene = scene;
        }

        if (_dragFrames > 0)
        {
            // A drag moves a little every frame and lets go at its end.
            _dragFrame++;
            float t = Math.Min(1f, _dragFrame / (float)_dragFrames);
            _pointer = Vector2.Lerp(_dragFrom, _dragTo, t);
            bool done = _dragFrame >= _dragFrames;
            input.SetPointer(_pointer, !done);
            if (done) _dragFrames = 0;
            return;
        }
        if (_pointerDown)
        {
            _pointerDown = false;
            input.SetPointer(_pointer, false);
            return;
        }
        if (now < _nextAction) return;
        _nextAction = now + 0.05 + _rng.NextDouble() * 0.5;
        Act(rt, input);
    }

    private void Act(Runtime rt, InputState input)
    {
        if (AdSimulation.Of(rt).Current is { } ad && _rng.NextDouble() < 0.5)
        {
            // A full-screen advert takes every press; a player gets rid of it with its own buttons.
            if (ad.IsClickable(AdPresentation.CloseButtonName) && ad.Click(AdPresentation.CloseButtonName)) Tally.Count("advert closed");
            else if (ad.IsClickable(AdPresentation.SkipButtonName) && ad.Click(AdPresentation.SkipButtonName)) Tally.Count("advert skipped");
            return;
        }
        double roll = _rng.NextDouble();
        if (roll < 0.40) PressButton(rt, input);
        else if (roll < 0.50) Tap(input, RandomPoint(), "screen tap");
        else if (roll < 0.65) Drag(rt, input);
        else if (roll < 0.82) PressKey(rt, input);
        else if (roll < 0.95) PushAxes(rt, input);
        else
        {
            input.LookDelta = new Vector2(Signed(200f), Signed(80f));
            Tally.Count("camera swing");
        }
    }

    private void PressButton(Runtime rt, InputState input)
    {
        _buttons.Clear();
        foreach (var b in UISystem.Of(rt).Buttons)
            if (b.IsClickable && b.GetComponent<RectTransform>() != null) _buttons.Add(b);
        if (_buttons.Count == 0)
        {
            Tap(input, RandomPoint(), "screen tap");
            return;
        }
        var pick = Pick(rt.Scenes.CurrentBuildIndex);
        _lastPressed = pick.Name;
        _routes.Pressed(pick.Name, rt.Time.UnscaledTime);
        var rect = pick.GetComponent<RectTransform>()!.WorldRect;
        // Somewhere on the button, not always its middle.
        var p = new Vector2(rect.X + rect.Width * (0.2f + 0.6f * (float)_rng.NextDouble()), rect.Y + rect.Height * (0.2f + 0.6f * (float)_rng.NextDouble()));
        Tap(input, p, "button press");
        Tally.Button(pick.Name);
    }

    /// <summary>
    /// A button to press among those on screen. In the session's own scene a button that leaves gets through one time
    /// in twenty. Away from it the monkey heads back, as a player who wants to play that level would: half the time a
    /// button that led home, else half the time one that leaves where it is; so a run plays the level it was started
    /// on rather than the menu and the first level.
    /// </summary>
    private Button Pick(int scene)
    {
        if (scene != _homeScene)
        {
            if (_rng.NextDouble() < 0.5 && Any(_routes.LeadsHome) is { } home) return home;
            if (_rng.NextDouble() < 0.5 && Any(_routes.Leaves) is { } away) return away;
            return _buttons[_rng.Next(_buttons.Count)];
        }
        var pick = _buttons[_rng.Next(_buttons.Count)];
        for (int tries = 0; tries < 3 && _routes.Leaves(pick.Name) && _rng.NextDouble() < 0.95; tries++)
            pick = _buttons[_rng.Next(_buttons.Count)];
        return pick;
    }

    // One of the buttons on screen that passes the test, at random; null when none does.
    private Button? Any(Func<string, bool> test)
    {
        _some.Clear();
        foreach (var b in _buttons)
            if (test(b.Name)) _some.Add(b);
        return _some.Count > 0 ? _some[_rng.Next(_some.Count)] : null;
    }

    private void Tap(InputState input, Vector2 at, string what)
    {
        _pointer = at;
        _pointerDown = true;
        input.SetPointer(at, true);
        Tally.Count(what);
    }

    private void Drag(Runtime rt, InputState input)
    {
        _draggables.Clear();
        rt.Scenes.FindAll(_draggables);
        Vector2 from = RandomPoint();
        string what = "screen drag";
        if (_draggables.Count > 0 && _rng.NextDouble() < 0.8)
        {
            var d = _draggables[_rng.Next(_draggables.Count)];
            if (d.IsActiveAndEnabled && d.GetComponent<RectTransform>() is { } rect)
            {
                from = rect.WorldRect.Center;
                what = "drag of " + d.Name;
            }
        }
        _dragFrom = _pointer = from;
        _dragTo = Vector2.Clamp(from + new Vector2(Signed(260f), Signed(260f)), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        _dragFrames = 5 + _rng.Next(60);
        _dragFrame = 0;
        input.SetPointer(from, true);
        Tally.Count(what);
    }

    private void PressKey(Runtime rt, InputState input)
    {
        var key = Keys[_rng.Next(Keys.Length)];
        if (_rng.NextDouble() < 0.6)
        {
            input.TapKey(key);
            Tally.Count("key tap " + key);
            return;
        }
        input.SetKey(key, true);
        _held.Add((key, rt.Time.UnscaledTime + _rng.NextDouble() * 2.0));
        Tally.Count("key hold " + key);
    }

    private void PushAxes(Runtime rt, InputState input)
    {
        input.SetDeviceAxis("Horizontal", Signed(1f));
        input.SetDeviceAxis("Vertical", Signed(1f));
        _axesUntil = rt.Time.UnscaledTime + 0.3 + _rng.NextDouble() * 3.0;
        Tally.Count("movement");
    }

    /// <summary>Lets go of everything (a new session starts with nothing held).</summary>
    public void ReleaseAll(Runtime rt)
    {
        // A quit game starts again on the session's scene (headless), so the button that quit also led home.
        if (rt.QuitRequested) _routes.Quit(_lastPressed, rt.Time.UnscaledTime);
        else _routes.Forget();
        _lastPressed = null;
        _lastScene = _homeScene = -1;
        foreach (var (key, _) in _held) rt.Input.SetKey(key, false);
        _held.Clear();
        _dragFrames = 0;
        _pointerDown = false;
        _nextAction = _axesUntil = 0;
        rt.Input.ResetAll();
    }

    private Vector2 RandomPoint() => new((float)_rng.NextDouble() * Canvas.ReferenceWidth, (float)_rng.NextDouble() * Canvas.ReferenceHeight);

    private float Signed(float max) => ((float)_rng.NextDouble() * 2f - 1f) * max;
}
