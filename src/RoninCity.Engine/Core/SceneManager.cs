namespace RoninCity.Engine;

/// <summary>Builds the content of a scene by build index. The content loader implements it; tests may build in code.</summary>
public interface ISceneSource
{
    /// <summary>Number of scenes in the build (scene 0 is the menu).</summary>
    int SceneCount { get; }

    /// <summary>Fills <paramref name="scene"/>; throws <see cref="SceneBuildException"/> with a clear message on bad data.</summary>
    void Build(int buildIndex, Scene scene);
}

public sealed class SceneBuildException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Scenes by build index, loaded at the end of the frame that asks.</summary>
public sealed partial class SceneManager
{
    private readonly Runtime _rt;
    private int? _pending;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        PersistentScene = new Scene(rt, -1, "Persistent", persistent: true) { IsLive = true };
        ActiveScene = new Scene(rt, -1, "Empty") { IsLive = true };
    }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene currently loaded.</summary>
    public Scene ActiveScene
    {
        get => _activeScene;
        private set
        {
            _activeScene = value;
            SceneStructure.Changed();
            DropAnswers();
        }
    }
    private Scene _activeScene = null!;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public int CurrentBuildIndex => ActiveScene.BuildIndex;
    public int SceneCount => Source?.SceneCount ?? 0;
    public bool LoadPending => _pending.HasValue;

    /// <summary>Raised after a scene has loaded and its objects are awake.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised as a load begins, before the scene's file is read (the host times loads from here).</summary>
    public event Action<int>? LoadStarting;

    /// <summary>Raised when a scene could not be built; the old scene stays.</summary>
    public event Action<int, string>? SceneLoadFailed;

    /// <summary>Asks for a scene; it loads at the end of the current frame.</summary>
    public void LoadScene(int buildIndex) => _pending = buildIndex;

    /// <summary>Creates a fresh empty live scene at once (tests and tools); discards the old scene.</summary>
    public Scene NewScene(int buildIndex = 0, string name = "Test")
    {
        _pending = null;
        Unload(ActiveScene);
        ActiveScene = new Scene(_rt, buildIndex, name) { IsLive = true };
        return ActiveScene;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        LoadNow(index);
    }

    /// <summary>Loads a scene at once (host start-up); returns false and keeps the old scene on error.</summary>
    public bool LoadNow(int buildIndex)
    {
        if (Source == null || buildIndex < 0 || buildIndex >= Source.SceneCount)
        {
            Fail(buildIndex, $"Scene {buildIndex} is not in the build.");
            return false;
        }
        LoadStarting?.Invoke(buildIndex);
        var scene = new Scene(_rt, buildIndex, $"Scene{buildIndex}");
        try
        {
            Source.Build(buildIndex, scene);
        }
        catch (SceneBuildException e)
        {
            Fail(buildIndex, e.Message);
            return false;
        }
        Unload(ActiveScene);
        ActiveScene = scene;
        _rt.NotifySceneBuilt(scene);
        scene.IsLive = true;
        // A copy: an Awake may move its object to the surviving scene, which takes it out of this list.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            if (root.ActiveSelf && root.Scene == scene) SceneObject.ActivateSubtree(root);
        _rt.Log.Info($"Loaded scene {buildIndex}");
        SceneLoaded?.Invoke(scene);
        return true;
    }

    private void Fail(int index, string message)
    {
        _rt.Log.Error($"Could not load scene {index}: {message}");
        SceneLoadFailed?.Invoke(index, message);
    }

    private void Unload(Scene scene)
    {
        scene.Unloading = true;
        // Walk a copy: OnDestroy handlers may touch the roots list, and may even add roots (an effect spawned as
        // something dies), which then go in the next pass; a handful of passes is plenty.
        for (int pass = 0; pass < 8 && scene.Roots.Count > 0; pass++)
        {
            var roots = new List<SceneObject>(scene.Roots);
            foreach (var root in roots) root.DestroyNow();
        }
        scene.IsLive = false;
        _rt.NotifySceneUnloaded(scene);
    }

    // ---------- finding ----------

    /// <summary>An active object by name (or a slash path from a root), in the loaded scene or the surviving ones.</summary>
    public SceneObject? Find(string nameOrPath) => Named(nameOrPath);

    private SceneObject? WalkFind(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            var root = FindRoot(ActiveScene, rootName) ?? FindRoot(PersistentScene, rootName);
            var t = root?.Transform.Find(rest);
            return t != null && t.SceneObject.ActiveInHierarchy ? t.SceneObject : null;
        }
        return FindIn(ActiveScene.Roots, nameOrPath, null) ?? FindIn(PersistentScene.Roots, nameOrPath, null);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var all = Tagged(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every active object with the tag, appended to <paramref name="results"/> (in the scene's order).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => results.AddRange(Tagged(tag));

    /// <summary>Every active component of type T in the loaded scenes, appended in the scene's order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class =>
        results.AddRange(Components<T>(includeInactive));

    private void WalkTag(string tag, List<SceneObject> results)
    {
        CollectTag(ActiveScene.Roots, tag, results);
        CollectTag(PersistentScene.Roots, tag, results);
    }

    // Index loops: a foreach over the roots (an interface) boxes its enumerator, and these run in frames.
    private void WalkComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        var active = ActiveScene.Roots;
        for (int i = 0; i < active.Count; i++) active[i].GetComponentsInChildren(results, includeInactive);
        var persistent = PersistentScene.Roots;
        for (int i = 0; i < persistent.Count; i++) persistent[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>() where T : class => FirstIn<T>(ActiveScene.Roots) ?? FirstIn<T>(PersistentScene.Roots);

    private static T? FirstIn<T>(IReadOnlyList<SceneObject> roots) where T : class
    {
        for (int i = 0; i < roots.Count; i++) { var c = roots[i].GetComponentInChildren<T>(); if (c != null) return c; }
        return null;
    }

    private static SceneObject? FindRoot(Scene scene, ReadOnlySpan<char> name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) if (name.SequenceEqual(roots[i].Name) && roots[i].ActiveSelf) return roots[i];
        return null;
    }

    private static SceneObject? FindIn(IReadOnlyList<SceneObject> objs, string? name, string? tag)
    {
        for (int i = 0; i < objs.Count; i++)
        {
            var hit = FindIn1(objs[i], name, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindIn1(SceneObject o, string? name, string? tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if ((name != null && o.Name == name) || (tag != null && o.Tag == tag)) return o;
        var children = o.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var hit = FindIn1(children[c].SceneObject, name, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void CollectTag(IReadOnlyList<SceneObject> objs, string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objs.Count; i++) CollectTag1(objs[i], tag, results);
    }

    private static void CollectTag1(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) results.Add(o);
        var children = o.Transform.Children;
        for (int c = 0; c < children.Count; c++) CollectTag1(children[c].SceneObject, tag, results);
    }
}
