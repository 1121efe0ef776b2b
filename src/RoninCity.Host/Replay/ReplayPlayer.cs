using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Replay;

/// <summary>
/// --replay: before each frame, writes the recorded input back in place of the devices' (and the preferences the
/// host wrote), presses the buttons that were pressed and gives the frame its recorded length. A button that is not
/// there to press, or a link the recording never opened, means the run has gone another way: said once, in the log.
/// </summary>
public sealed class ReplayPlayer(Runtime rt, ReplayFile file, RecordedLinks? links = null)
{
    private readonly InputSnapshot _state = new();
    private int _next;
    private bool _linksSaid;

    public bool Done => _next >= file.Frames.Count;

    /// <summary>Frames in the recording.</summary>
    public int FrameCount => file.Frames.Count;

    /// <summary>The length of the frame <see cref="BeforeFrame"/> wrote last (before the first, the recording's first).</summary>
    public float FrameSeconds { get; private set; } = file.FrameSeconds;

    /// <summary>The first frame at which the run went another way than the recording, or -1.</summary>
    public int DivergedAt { get; private set; } = -1;

    public void BeforeFrame()
    {
        CheckLinks();
        var f = file.Frames[_next];
        if (f.Dt is float dt) FrameSeconds = dt;
        if (f.Prefs != null)
            foreach (var (k, v) in f.Prefs)
            {
                if (v is int value) rt.Prefs.SetInt(k, value);
                else rt.Prefs.DeleteKey(k);
            }
        if (f.Reset) rt.Input.ResetAll();
        Array.Clear(_state.Taps);
        _state.Look = default;
        _state.PointerTap = false;
        if (f.Keys != null) { Array.Clear(_state.Keys); foreach (var k in f.Keys) _state.Keys[(int)k] = true; }
        if (f.Taps != null) foreach (var k in f.Taps) _state.Taps[(int)k] = true;
        if (f.Axes != null) { _state.Axes.Clear(); foreach (var (k, v) in f.Axes) _state.Axes[k] = v; }
        if (f.Pointer is var (at, held, tap)) { _state.Pointer = at; _state.PointerHeld = held; _state.PointerTap = tap; }
        if (f.Look is { } look) _state.Look = look;
        rt.Input.Restore(_state);
        if (f.Clicks != null) foreach (var path in f.Clicks) Press(path);
        if (f.AdClicks != null)
            foreach (var name in f.AdClicks)
                if (AdSimulation.Of(rt).Current?.Click(name) != true) Diverged($"the advert button {name} could not be pressed");
        _next++;
    }

    /// <summary>Call when the replay has ended: a link asked for in the last frame counts too.</summary>
    public void End() => CheckLinks();

    private void CheckLinks()
    {
        if (links is not { RanOut: true } || _linksSaid) return;
        _linksSaid = true;
        Diverged("the game opened a link the recording did not");
    }

    private void Press(string path)
    {
        var buttons = UISystem.Of(rt).Buttons;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsActiveAndEnabled && buttons[i].SceneObject.Path == path && buttons[i].Click()) return;
        Diverged($"the button '{path}' was not there to press");
    }

    private void Diverged(string what)
    {
        if (DivergedAt >= 0) return;
        DivergedAt = _next;
        rt.Log.Warning($"Replay: the run went another way than the recording at frame {_next}: {what}");
    }
}
