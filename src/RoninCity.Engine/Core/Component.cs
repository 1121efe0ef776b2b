using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// A part of a scene object. Life-cycle calls (Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate,
/// OnDisable, OnDestroy, trigger and collision calls, OnTap, OnBeforeDraw/OnAfterDraw, OnApplicationQuit)
/// are found by method name on the concrete type, public or not, once per type.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component belongs to. Valid from the moment the component is added.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine instance the object lives in; null only for templates outside any runtime.</summary>
    public Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running scene.");

    public TimeState Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public PreferenceStore Prefs => Runtime.Prefs;
    public GameLog Log => Runtime.Log;
    public RandomSource Random => Runtime.Random;
    public SceneManager Scenes => Runtime.Scenes;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal bool IsDestroyed
    {
        get => _isDestroyed;
        set
        {
            if (_isDestroyed == value) return;
            _isDestroyed = value;
            SceneStructure.Changed();
        }
    }
    private bool _isDestroyed;
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool WantsFrame { get; set; }
    internal bool InFrameList { get; set; }
    internal LifecycleTable Lifecycle { get; private set; } = null!;

    /// <summary>Clears the life-cycle state a memberwise copy brought from its template.</summary>
    internal void ResetForClone()
    {
        _owner = null;
        IsDestroyed = Awoken = Started = EnabledCalled = WantsFrame = InFrameList = false;
        ResetRuntimeState();
    }

    /// <summary>Lets engine components (colliders, bodies, agents) drop run-time state a copy brought from its template.</summary>
    internal virtual void ResetRuntimeState() { }

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Lifecycle = LifecycleTable.For(GetType());
    }

    /// <summary>Whether this component takes part in the frame: enabled (for behaviours), object active, not destroyed.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && _owner is { ActiveInHierarchy: true, IsDestroyed: false };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    // Sequences and timed calls belong to the component.
    public SequenceHandle StartSequence(string methodName, params object?[] args) => Runtime.Sequences.Start(this, methodName, args);
    public SequenceHandle StartSequence(System.Collections.IEnumerator routine) => Runtime.Sequences.Start(this, routine, null);
    public void StopSequence(string methodName) => Runtime.Sequences.Stop(this, methodName);
    public void StopSequence(SequenceHandle handle) => Runtime.Sequences.Stop(handle);
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);
    public void Invoke(string methodName, float delaySeconds) => Runtime.Sequences.Invoke(this, methodName, delaySeconds, 0f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.Sequences.Invoke(this, methodName, delaySeconds, repeatSeconds);
    public void CancelInvoke(string methodName) => Runtime.Sequences.CancelInvoke(this, methodName);
    public void CancelInvoke() => Runtime.Sequences.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Runtime.Sequences.IsInvoking(this, methodName);

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    // Object management, as static helpers so components read like scripts.
    public static SceneObject Instantiate(SceneObject template) => SceneObject.Instantiate(template, null);
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(template, position, rotation, parent);
    public static SceneObject Instantiate(SceneObject template, Transform? parent) => SceneObject.Instantiate(template, parent);
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => obj?.Destroy(delaySeconds);
    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component?._owner is { } owner) owner.DestroyComponent(component, delaySeconds);
    }
    public static void DontDestroyOnLoad(SceneObject obj) => obj.SurviveSceneLoads();

    public override string ToString() => $"{_owner?.Name ?? "(detached)"} ({GetType().Name})";
}

/// <summary>A component with an <see cref="Enabled"/> flag; disabled behaviours get no per-frame calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Lower-case alias, matching the field name level data and the game use.</summary>
    public bool enabled { get => Enabled; set => Enabled = value; }

    internal bool EnabledRaw { get => _enabled; set => _enabled = value; }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;
}

/// <summary>Extensions that treat a removed object like a missing one.</summary>
public static class ExistsExtensions
{
    /// <summary>True when the object is there and has not been removed.</summary>
    public static bool Exists(this SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>True when the component is there, not removed, and its object is not removed.</summary>
    public static bool Exists(this Component? c) => c is { IsDestroyed: false } && c.SceneObject.Exists();

    public static bool Exists(this Transform? t) => t != null && t.SceneObject.Exists();
}
