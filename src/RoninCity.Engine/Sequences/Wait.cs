namespace RoninCity.Engine;

/// <summary>Wait for a number of scaled seconds (held while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Cached wait objects, so sequences yield without allocating.</summary>
public static class Wait
{
    [ThreadStatic] private static Dictionary<float, WaitForSeconds>? _scaled;
    [ThreadStatic] private static Dictionary<float, WaitForSecondsRealtime>? _real;

    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public static readonly object? NextFrame = null;

    public static WaitForSeconds Seconds(float seconds)
    {
        _scaled ??= new Dictionary<float, WaitForSeconds>();
        if (!_scaled.TryGetValue(seconds, out var w)) _scaled[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }

    public static WaitForSecondsRealtime RealSeconds(float seconds)
    {
        _real ??= new Dictionary<float, WaitForSecondsRealtime>();
        if (!_real.TryGetValue(seconds, out var w)) _real[seconds] = w = new WaitForSecondsRealtime(seconds);
        return w;
    }
}

/// <summary>Identifies one running sequence, so it can be stopped or waited on.</summary>
public readonly struct SequenceHandle
{
    internal SequenceHandle(SequenceRunner? runner, int generation)
    {
        Runner = runner;
        Generation = generation;
    }

    internal SequenceRunner? Runner { get; }
    internal int Generation { get; }

    /// <summary>True while the sequence is still running.</summary>
    public bool IsRunning => Runner != null && Runner.Generation == Generation && Runner.Active;
}
