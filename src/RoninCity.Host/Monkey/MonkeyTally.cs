namespace RoninCity.Host.Monkey;

/// <summary>Counts of what the monkey did and what it came across, for its summary.</summary>
public sealed class MonkeyTally
{
    public SortedDictionary<string, int> Actions { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> Buttons { get; } = new(StringComparer.Ordinal);
    public SortedSet<int> ScenesVisited { get; } = new();
    /// <summary>Game seconds spent in each scene.</summary>
    public SortedDictionary<int, double> SceneSeconds { get; } = new();
    /// <summary>The scene every session starts in (--level).</summary>
    public int StartScene { get; set; }
    public int LevelStarts { get; set; }
    public int MenuReturns { get; set; }
    public int Pauses { get; set; }
    public int Sessions { get; set; }
    public long Frames { get; set; }
    public double GameSeconds { get; set; }

    public void Count(string action) => Actions[action] = Actions.GetValueOrDefault(action) + 1;

    public void Button(string name) => Buttons[name] = Buttons.GetValueOrDefault(name) + 1;
}
