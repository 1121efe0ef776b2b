namespace RoninCity.Engine;

/// <summary>A subsystem stepped by the frame loop (physics, navigation, animation, audio).</summary>
public interface IEngineSystem
{
    /// <summary>After every behaviour's FixedUpdate, once per fixed step (physics steps here).</summary>
    void FixedStep(float dt) { }

    /// <summary>After Update and the resumed sequences, before LateUpdate (agents, animation sampling).</summary>
    void AfterUpdate(float dt) { }

    /// <summary>After every LateUpdate, before removals: where everything stands as the frame will be drawn.</summary>
    void AfterLateUpdate() { }

    /// <summary>A new scene is built and about to wake (navigation bakes here).</summary>
    void SceneBuilt(Scene scene) { }

    /// <summary>A scene has been discarded.</summary>
    void SceneUnloaded(Scene scene) { }
}

/// <summary>
/// One engine instance: time, scenes, the frame loop, sequences, input, preferences, log, random, audio, screen.
/// The host (window, headless runner or test) calls <see cref="Frame"/> with the real seconds since the last frame.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>The runtime whose frame is running on this thread (or the last one created on it).</summary>
    public static Runtime? Current => _current;
    internal static Runtime CurrentOrThrow => _current ?? throw new InvalidOperationException("No runtime is running on this thread.");

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = options.Log ?? new GameLog();
        Random = new RandomSource(options.Seed);
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    public RuntimeOptions Options { get; }
    public TimeState Time { get; } = new();
    public SceneManager Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public GameLog Log { get; }
    public RandomSource Random { get; }
    public ScreenState Screen { get; } = new();
    public PlatformHooks Platform { get; } = new();
    public AudioModel Audio { get; } = new();

    /// <summary>Ambient light and fog of the loaded scene; the game changes them at run time.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled (the renderer sorts by depth).</summary>
    public List<Camera> CameraList { get; } = new();

    /// <summary>Enabled lights.</summary>
    public List<Light> LightList { get; } = new();

    /// <summary>When set, an exception in a callback is thrown to the host instead of being logged (tests).</summary>
    public bool ThrowOnCallbackError { get; set; }

    private readonly List<IEngineSystem> _systems = new();

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = create(this);
        _systems.Add(s);
        return s;
    }

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Calls OnApplicationQuit on every live component and asks the host to close.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var all = new List<Component>();
        Scenes.FindAll(all);
        foreach (var c in all) SafeCall(c, c.Lifecycle.OnApplicationQuit);
        Platform.Quit?.Invoke();
    }

    public bool QuitRequested { get; private set; }

    internal void NotifySceneBuilt(Scene scene)
    {
        foreach (var s in _systems) s.SceneBuilt(scene);
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        // A hit-stop belongs to the scene it happened in: the next one starts with its clock running.
        Time.ReleaseHold();
        Audio.SceneUnloaded(scene);
        foreach (var s in _systems) s.SceneUnloaded(scene);
    }

    internal void SafeCall(Component c, Action<Component>? call)
    {
        if (call == null) return;
        try { call(c); }
        catch (Exception e) when (!ThrowOnCallbackError) { LogException(c, e); }
    }

    internal void SafeCall(Component c, Action<Component, object>? call, object arg)
    {
        if (call == null) return;
        try { call(c, arg); }
        catch (Exception e) when (!ThrowOnCallbackError) { LogException(c, e); }
    }

    internal void LogException(Component c, Exception e) =>
        Log.Error($"{e.GetType().Name} in {c.GetType().Name} on '{c.SceneObject.Path}': {e.Message}\n{e.StackTrace}");
}

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public int? Seed { get; init; }
}
