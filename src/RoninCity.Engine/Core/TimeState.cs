namespace RoninCity.Engine;

/// <summary>
/// Time as the host drives it. <see cref="DeltaTime"/> is scaled frame time (the fixed step during FixedUpdate);
/// <see cref="TimeScale"/> is global and carries over scene loads; 0 stops game time and fixed steps.
/// </summary>
public sealed class TimeState
{
    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game is shown, so a hitch does not teleport everything.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Global time scale; negative values are treated as 0.</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame, or the fixed step while fixed steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled frame time summed since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start as the host reported them (not capped); real-time waits use this.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time of fixed steps run so far.</summary>
    public double FixedTime { get; private set; }

    internal double Accumulator;

    private float _hold;

    /// <summary>
    /// Holds game time (a hit-stop) for <paramref name="seconds"/> of unscaled time, without touching
    /// <see cref="TimeScale"/>: frames that begin while held advance no game time and run no fixed steps, and once
    /// the hold has run out the clock goes on at whatever scale the game set meanwhile. A longer hold extends a
    /// shorter one; holds never add up. Loading a scene releases it.
    /// </summary>
    public void Hold(float seconds)
    {
        if (seconds > _hold && !float.IsNaN(seconds)) _hold = seconds;
    }

    /// <summary>Whether game time is held now.</summary>
    public bool IsHeld => _hold > 0f;

    /// <summary>Ends a hold at once.</summary>
    public void ReleaseHold() => _hold = 0f;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        float scale = _timeScale;
        if (_hold > 0f)
        {
            _hold = MathF.Max(0f, _hold - UnscaledDeltaTime);
            scale = 0f;
        }
        FrameDeltaTime = UnscaledDeltaTime * scale;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
