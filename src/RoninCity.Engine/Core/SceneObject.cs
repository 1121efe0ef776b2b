using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, a transform and components.
/// Structural changes (activation, added components) call Awake/OnEnable/OnDisable at once; components join the
/// frame's update lists at the runtime's next merge point (before each phase), and removal happens at the end of the frame.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            _name = value;
            SceneStructure.Changed();
        }
    }
    private string _name = "";
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            SceneStructure.Changed();
        }
    }
    private string _tag = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object belongs to; null for a template (prefab) outside any scene.</summary>
    public Scene? Scene { get; private set; }
    public Runtime? Runtime => Scene?.Runtime;

    public bool IsDestroyed
    {
        get => _isDestroyed;
        private set
        {
            _isDestroyed = value;
            SceneStructure.Changed();
        }
    }
    private bool _isDestroyed;
    internal bool DestroyQueued { get; set; }

    // Set on a subtree while it is being removed: its OnDisable and OnDestroy calls still run, but nothing in it
    // wakes again (a handler that switches a sibling back on would otherwise leave it registered for ever).
    private bool _dying;

    /// <summary>True while the object, one of its parents or its whole scene is being removed.</summary>
    internal bool IsDying
    {
        get
        {
            if (Scene is { Unloading: true }) return true;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject._dying) return true;
            return false;
        }
    }

    /// <summary>True when the object lives in a running scene (its callbacks are being called).</summary>
    public bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool activeInHierarchy => ActiveInHierarchy;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; callbacks of the affected subtree run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        SceneStructure.Changed();
        bool nowActive = ActiveInHierarchy;
        if (!IsLive || wasActive == nowActive) return;
        if (nowActive) ActivateSubtree(this);
        else DeactivateSubtree(this);
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance; on a live active object it wakes and enables at once.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        SceneStructure.Changed();
        if (IsLive && ActiveInHierarchy) Scene!.Runtime.Activate(component);
        return component;
    }

    /// <summary>Bumped whenever a component is added or removed (lets systems cache what an object's components answer to).</summary>
    internal int ComponentsVersion { get; private set; }

    internal void AddComponentQuiet(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        SceneStructure.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var hit = t.SceneObject.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    // ---------- messages ----------

    /// <summary>Calls <paramref name="methodName"/> on every component of this object that has it; no receiver is no error.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            MessageTable.Invoke(c, methodName, argument);
        }
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        SendMessage(methodName, argument);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.BroadcastMessage(methodName, argument);
    }

    // ---------- hierarchy and life ----------

    /// <summary>Creates a new object in the running scene of <paramref name="parent"/> (or the given scene).</summary>
    public static SceneObject Create(string name, Scene scene, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        else scene.AddRoot(o);
        o.AssignScene(parent?.SceneObject.Scene ?? scene);
        return o;
    }

    /// <summary>Deep copy of <paramref name="template"/>, references inside the copy pointing into the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        var copy = Cloner.Clone(template);
        var scene = parent?.SceneObject.Scene ?? template.Scene ?? Engine.Runtime.CurrentOrThrow.Scenes.ActiveScene;
        if (template.Scene is { IsPersistent: true } && parent == null) scene = Engine.Runtime.CurrentOrThrow.Scenes.ActiveScene;
        if (parent != null) copy.Transform.SetParent(parent, false);
        else scene.AddRoot(copy);
        copy.AssignScene(scene);
        if (copy.IsLive && copy.ActiveInHierarchy) ActivateSubtree(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // Place before activation so Awake sees the final placement.
        var copy = Cloner.Clone(template);
        var rt = parent?.SceneObject.Runtime ?? Engine.Runtime.CurrentOrThrow;
        var scene = parent?.SceneObject.Scene ?? rt.Scenes.ActiveScene;
        if (parent != null) copy.Transform.SetParent(parent, false);
        else scene.AddRoot(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.AssignScene(scene);
        if (copy.IsLive && copy.ActiveInHierarchy) ActivateSubtree(copy);
        return copy;
    }

    /// <summary>Removes the object (and its children) at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed) return;
        var rt = Runtime;
        if (rt == null) { DestroyNow(); return; }
        rt.QueueDestroy(this, null, delaySeconds);
    }

    internal void DestroyComponent(Component c, float delaySeconds)
    {
        var rt = Runtime;
        if (rt == null) { _components.Remove(c); c.IsDestroyed = true; ComponentsVersion++; SceneStructure.Changed(); return; }
        rt.QueueDestroy(this, c, delaySeconds);
    }

    /// <summary>Keeps this root object (and its children) across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        var rt = root.Runtime ?? throw new InvalidOperationException("Only objects in a running scene can survive loads.");
        root.MoveToScene(rt.Scenes.PersistentScene);
    }

    public override string ToString() => Name;

    /// <summary>The object's path from its root, "Root/Child/Grandchild".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}
