namespace RoninCity.Engine;

public sealed partial class Runtime
{
    /// <summary>Most fixed steps one frame may run, so a slow frame never spirals.</summary>
    public const int MaxFixedStepsPerFrame = 4;

    private readonly List<Component> _frameList = new();
    private readonly List<Component> _pendingFrame = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<(SceneObject obj, Component? comp)> _destroyNow = new();
    private readonly List<(SceneObject obj, Component? comp, double due)> _destroyLater = new();

    /// <summary>Runs at the start of each frame after input is latched (the UI routes the pointer here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Number of components taking part in per-frame calls (after the last merge).</summary>
    public int FrameComponentCount => _frameList.Count;

    /// <summary>
    /// Runs one frame: fixed steps (FixedUpdate, physics, trigger and collision calls), Update, resumed sequences and
    /// due timed calls, systems (navigation, animation), LateUpdate, systems' late hook, removals, then a requested scene load.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        InFrame = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>True while <see cref="Frame"/> runs: what happens outside it is the host's (devices, the bot, a replay).</summary>
    public bool InFrame { get; private set; }

    private void RunFrame(float realDeltaSeconds)
    {
        _current = this;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        BeforeFrame?.Invoke();

        int steps = 0;
        double fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            Time.Accumulator -= fixedDt;
            steps++;
            FixedStep();
        }
        if (steps == MaxFixedStepsPerFrame && Time.Accumulator > fixedDt) Time.Accumulator = 0;

        Merge();
        for (int i = 0, n = _frameList.Count; i < n; i++)
        {
            var c = _frameList[i];
            if (c.WantsFrame && c.Lifecycle.Update != null) SafeCall(c, c.Lifecycle.Update);
        }

        Sequences.Resume();

        float dt = Time.DeltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(dt);

        Merge();
        for (int i = 0, n = _frameList.Count; i < n; i++)
        {
            var c = _frameList[i];
            if (c.WantsFrame && c.Lifecycle.LateUpdate != null) SafeCall(c, c.Lifecycle.LateUpdate);
        }
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate();

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Merge();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (tests, headless runs).</summary>
    public void Run(int frames, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 0.02f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        Run(frames, dt);
    }

    private void FixedStep()
    {
        Merge();
        Time.InFixedStep = true;
        try
        {
            for (int i = 0, n = _frameList.Count; i < n; i++)
            {
                var c = _frameList[i];
                if (c.WantsFrame && c.Lifecycle.FixedUpdate != null) SafeCall(c, c.Lifecycle.FixedUpdate);
            }
            float dt = Time.FixedDeltaTime;
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Time.AdvanceFixed();
    }

    // ---------- activation ----------

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsDying) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            SafeCall(c, c.Lifecycle.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c is Behaviour { EnabledRaw: false } || c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (c.Lifecycle.HasFrameCalls)
        {
            c.WantsFrame = true;
            if (!c.InFrameList)
            {
                c.InFrameList = true;
                _pendingFrame.Add(c);
            }
        }
        if (!c.Started) _startQueue.Add(c);
        SafeCall(c, c.Lifecycle.OnEnable);
    }

    internal void Deactivate(Component c, bool stopSequences)
    {
        if (stopSequences) Sequences.StopAll(c);
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.WantsFrame = false;
        SafeCall(c, c.Lifecycle.OnDisable);
    }

    internal void Unregister(Component c)
    {
        c.WantsFrame = false;
        c.EnabledCalled = false;
    }

    /// <summary>
    /// The one point where structural changes take effect: components enabled since the last merge join the
    /// frame lists, disabled ones leave, and pending Start calls run (before the component's first update).
    /// </summary>
    private void Merge()
    {
        // Starts may enable more components; loop until nothing new appears.
        for (int guard = 0; guard < 16 && (_pendingFrame.Count > 0 || _startQueue.Count > 0); guard++)
        {
            if (_pendingFrame.Count > 0)
            {
                _frameList.AddRange(_pendingFrame);
                _pendingFrame.Clear();
            }
            for (int i = 0; i < _startQueue.Count; i++)
            {
                var c = _startQueue[i];
                if (c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
                c.Started = true;
                SafeCall(c, c.Lifecycle.Start);
            }
            _startQueue.Clear();
        }

        int write = 0;
        for (int read = 0; read < _frameList.Count; read++)
        {
            var c = _frameList[read];
            if (c.WantsFrame && !c.IsDestroyed) _frameList[write++] = c;
            else c.InFrameList = false;
        }
        if (write < _frameList.Count) _frameList.RemoveRange(write, _frameList.Count - write);
    }

    // ---------- removal ----------

    internal void QueueDestroy(SceneObject obj, Component? comp, float delay)
    {
        if (delay > 0f) _destroyLater.Add((obj, comp, Time.Time + delay));
        else _destroyNow.Add((obj, comp));
    }

    private void ProcessDestroys()
    {
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var d = _destroyLater[i];
            if (Time.Time + 1e-9 >= d.due)
            {
                _destroyNow.Add((d.obj, d.comp));
                _destroyLater.RemoveAt(i);
            }
        }
        // OnDestroy handlers may queue more removals; index loop picks them up in this same pass.
        for (int i = 0; i < _destroyNow.Count; i++)
        {
            var (obj, comp) = _destroyNow[i];
            if (comp != null) obj.RemoveComponentNow(comp);
            else obj.DestroyNow();
        }
        _destroyNow.Clear();
    }

    /// <summary>Runs OnBeforeDraw or OnAfterDraw on the components of a camera's object (the renderer calls this).</summary>
    public void RunDrawHooks(Component camera, bool before)
    {
        var list = camera.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            SafeCall(c, before ? c.Lifecycle.OnBeforeDraw : c.Lifecycle.OnAfterDraw);
        }
    }
}
