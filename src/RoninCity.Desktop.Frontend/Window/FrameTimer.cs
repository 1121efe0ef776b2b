namespace RoninCity.Desktop.Window;

/// <summary>Frame times of recent frames (the overlay's figures and the benchmark's), kept in a fixed ring.</summary>
public sealed class FrameTimer
{
    private readonly float[] _ring = new float[4096];
    private readonly float[] _sorted = new float[4096];
    private int _next;

    public int Count { get; private set; }
    public double TotalSeconds { get; private set; }
    public float MaxMs { get; private set; }

    public void Add(float seconds)
    {
        _ring[_next] = seconds;
        _next = (_next + 1) % _ring.Length;
        Count++;
        TotalSeconds += seconds;
        MaxMs = MathF.Max(MaxMs, seconds * 1000f);
    }

    public void Reset()
    {
        Count = 0;
        TotalSeconds = 0;
        MaxMs = 0;
        _next = 0;
    }

    public double MeanMs => Count == 0 ? 0 : TotalSeconds * 1000.0 / Count;

    /// <summary>The frame time (seconds) below which <paramref name="p"/> of the recent frames lie.</summary>
    public float Percentile(double p)
    {
        int n = Math.Min(Count, _ring.Length);
        if (n == 0) return 0;
        Array.Copy(_ring, _sorted, n);
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Clamp((int)(p * (n - 1)), 0, n - 1)];
    }

    /// <summary>Mean seconds of the last <paramref name="frames"/> frames.</summary>
    public float Recent(int frames)
    {
        int n = Math.Min(Math.Min(Count, _ring.Length), frames);
        if (n == 0) return 0;
        float sum = 0;
        for (int i = 1; i <= n; i++) sum += _ring[(_next - i + _ring.Length) % _ring.Length];
        return sum / n;
    }
}
