namespace RoninCity.Engine;

/// <summary>A set of root objects loaded together under one build index.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    // Membership answered without searching the list, so building a scene of N roots stays linear.
    private readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private int _removed;

    internal Scene(Runtime runtime, int buildIndex, string name, bool persistent = false)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
        IsPersistent = persistent;
    }

    public Runtime Runtime { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsPersistent { get; }

    /// <summary>True once the scene runs: its objects receive callbacks.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True while the scene is being discarded: its objects get their last calls and none wakes again.</summary>
    public bool Unloading { get; internal set; }

    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            if (_removed > 0) Compact();
            return _roots;
        }
    }

    /// <summary>Creates an object in this scene (as a root, or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => SceneObject.Create(name, this, parent);

    /// <summary>Adds an object built elsewhere (for example by the content loader) as a root.</summary>
    public void AddRootObject(SceneObject obj)
    {
        if (obj.Transform.Parent != null) throw new ArgumentException("Only root objects can be added to a scene.");
        AddRoot(obj);
        obj.AssignScene(this);
        if (IsLive && obj.ActiveInHierarchy) SceneObject.ActivateSubtree(obj);
    }

    internal void AddRoot(SceneObject o)
    {
        if (_rootSet.Contains(o)) return;
        if (_removed > 0) Compact();   // first, so a root put back goes to the end and not also to its old place
        _rootSet.Add(o);
        _roots.Add(o);
        SceneStructure.Changed();
    }

    // Removed roots leave the list at the next read, in one pass: a scene unloading root by root stays linear.
    internal void RemoveRoot(SceneObject o)
    {
        if (_rootSet.Remove(o)) _removed++;
        SceneStructure.Changed();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
            if (_rootSet.Contains(_roots[i])) _roots[kept++] = _roots[i];
        _roots.RemoveRange(kept, _roots.Count - kept);
        _removed = 0;
    }

    internal bool ContainsRoot(SceneObject o) => _rootSet.Contains(o);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
