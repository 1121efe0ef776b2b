using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Replay;

/// <summary>
/// --record: before each frame, stores what the devices (or the bot, or the monkey) wrote since the last one, only
/// where it changed, with the frame's length, the buttons and advert buttons pressed between frames and the
/// preferences the host wrote between frames. Made once the first scene has loaded, just before the first frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Runtime _rt;
    private readonly InputSnapshot _now = new(), _last = new();
    // The preferences as the last frame left them: what differs before the next one, the host wrote.
    private readonly Dictionary<string, int> _prefs = new(StringComparer.Ordinal);
    private List<string>? _clicks, _adClicks;
    private float _lastDt;
    private bool _first = true;

    public InputRecorder(Runtime rt, ReplayFile file)
    {
        _rt = rt;
        File = file;
        _lastDt = file.FrameSeconds;
        file.AutoDismissAdverts = AdSimulation.Of(rt).AutoDismiss;
        UISystem.Of(rt).Clicked += OnClick;
        AdSimulation.Of(rt).ButtonPressed += OnAdButton;
        AfterFrame();
    }

    public ReplayFile File { get; }

    private void OnClick(Button b)
    {
        if (!_rt.InFrame) (_clicks ??= new()).Add(b.SceneObject.Path);
    }

    private void OnAdButton(string name)
    {
        if (!_rt.InFrame) (_adClicks ??= new()).Add(name);
    }

    /// <summary>Call after the devices and the bot, just before <see cref="Runtime.Frame"/> with the same length.</summary>
    /// <param name="dt">The length the frame is about to run with.</param>
    /// <param name="inputReset">The host cleared all input this frame before the devices' state was taken.</param>
    public void BeforeFrame(float dt, bool inputReset = false)
    {
        _rt.Input.Capture(_now);
        var f = new ReplayFrame { Clicks = _clicks, AdClicks = _adClicks, Reset = inputReset };
        _clicks = _adClicks = null;
        if (_first) File.FrameSeconds = dt;
        else if (dt != _lastDt) f.Dt = dt;
        _lastDt = dt;
        if (_first || !Same(_now.Keys, _last.Keys)) f.Keys = Held(_now.Keys);
        if (Any(_now.Taps)) f.Taps = Held(_now.Taps);
        if (_first || !SameAxes()) f.Axes = new(_now.Axes, StringComparer.Ordinal);
        if (_first || _now.Pointer != _last.Pointer || _now.PointerHeld != _last.PointerHeld || _now.PointerTap)
            f.Pointer = (_now.Pointer, _now.PointerHeld, _now.PointerTap);
        if (_now.Look != System.Numerics.Vector2.Zero) f.Look = _now.Look;
        f.Prefs = HostPrefs();
        File.Frames.Add(f);
        _rt.Input.Capture(_last);
        _first = false;
    }

    /// <summary>Call after each <see cref="Runtime.Frame"/>.</summary>
    public void AfterFrame()
    {
        _prefs.Clear();
        foreach (var (k, v) in _rt.Prefs.All) _prefs[k] = v;
    }

    private SortedDictionary<string, int?>? HostPrefs()
    {
        SortedDictionary<string, int?>? changed = null;
        foreach (var (k, v) in _rt.Prefs.All)
            if (!_prefs.TryGetValue(k, out var was) || was != v) (changed ??= new(StringComparer.Ordinal))[k] = v;
        foreach (var (k, _) in _prefs)
            if (!_rt.Prefs.HasKey(k)) (changed ??= new(StringComparer.Ordinal))[k] = null;
        return changed;
    }

    private bool SameAxes()
    {
        if (_now.Axes.Count != _last.Axes.Count) return false;
        foreach (var (k, v) in _now.Axes)
            if (!_last.Axes.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }

    private static bool Same(bool[] a, bool[] b) => a.AsSpan().SequenceEqual(b);

    private static bool Any(bool[] a) => a.AsSpan().Contains(true);

    private static List<Key> Held(bool[] keys)
    {
        var list = new List<Key>();
        for (int i = 1; i < keys.Length; i++) if (keys[i]) list.Add((Key)i);
        return list;
    }

    public void Dispose()
    {
        UISystem.Of(_rt).Clicked -= OnClick;
        AdSimulation.Of(_rt).ButtonPressed -= OnAdButton;
    }
}
