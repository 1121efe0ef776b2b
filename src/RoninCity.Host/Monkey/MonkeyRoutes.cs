namespace RoninCity.Host.Monkey;

/// <summary>
/// What the monkey has learnt about the buttons it pressed: which leave the scene they are in, and which led back to
/// the scene its session started in. A way out often runs through a fade and a loading screen while the monkey
/// presses on, so a scene change blames every button pressed in the seconds before it; a button counts as leaving
/// once it has been blamed twice and for at least half its presses (a pause pressed on the way out is pressed far
/// more often than it leaves). The button that quit the game leaves at once.
/// </summary>
public sealed class MonkeyRoutes
{
    /// <summary>Real seconds before a scene change within which a press is blamed for it (a loading screen's fade, hints and advert take a few).</summary>
    public const double BlameSeconds = 6.0;

    private readonly List<(string name, double at)> _recent = new();
    private readonly Dictionary<string, int> _presses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _blamed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _quits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _homeward = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Pressed(string name, double now)
    {
        _presses[name] = _presses.GetValueOrDefault(name) + 1;
        _recent.Add((name, now));
        if (_recent.Count > 64) _recent.RemoveAt(0);
    }

    /// <summary>The scene changed at <paramref name="now"/>; <paramref name="intoHome"/> when it is the session's own.</summary>
    public void SceneChanged(bool intoHome, double now)
    {
        _seen.Clear();
        foreach (var (name, at) in _recent)
        {
            if (now - at >= BlameSeconds || !_seen.Add(name)) continue;
            _blamed[name] = _blamed.GetValueOrDefault(name) + 1;
            if (intoHome) _homeward.Add(name);
        }
        _recent.Clear();
    }

    /// <summary>
    /// The game quit at <paramref name="now"/>; <paramref name="lastPressed"/> did it. The next session starts in the
    /// home scene, so the presses just before (the quit button that asked first) led home too.
    /// </summary>
    public void Quit(string? lastPressed, double now)
    {
        if (lastPressed != null) _quits.Add(lastPressed);
        foreach (var (name, at) in _recent)
            if (now - at < BlameSeconds) _homeward.Add(name);
        _recent.Clear();
    }

    /// <summary>A new session: presses from the last one blame nothing.</summary>
    public void Forget() => _recent.Clear();

    public bool Leaves(string name) =>
        _quits.Contains(name) || (_blamed.TryGetValue(name, out var b) && b >= 2 && 2 * b >= _presses.GetValueOrDefault(name));

    public bool LeadsHome(string name) => _homeward.Contains(name);
}
