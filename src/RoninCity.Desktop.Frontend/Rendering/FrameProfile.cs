using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace RoninCity.Desktop.Rendering;

/// <summary>The parts of a frame the profile times, in the order the frame runs them.</summary>
public enum FramePhase { Update, SceneWalk, Batching, Shadows, Lit, Radar, UI, Present }

/// <summary>
/// Per-phase frame timing on the main thread: wall time per phase, and the time the thread spent waiting (wall
/// time it did not run, mostly blocked on the software rasteriser). <see cref="Mark"/> charges the time since the
/// previous mark to a phase; averages are kept over a window the caller restarts.
/// </summary>
public sealed class FrameProfile
{
    public const int PhaseCount = (int)FramePhase.Present + 1;
    private static readonly string[] Names = ["update", "walk", "batch", "shadow", "lit", "radar", "ui", "present"];

    private readonly Func<long> _wallNs, _cpuNs;
    private readonly double[] _frame = new double[PhaseCount];
    private readonly double[] _last = new double[PhaseCount];
    private readonly double[] _sums = new double[PhaseCount];
    private readonly double[] _frameCpuByPhase = new double[PhaseCount];
    private readonly double[] _waitSums = new double[PhaseCount];
    private double _frameWait, _lastWait, _frameCpu, _waitSum, _totalSum;
    private long _lastWall, _lastCpu;
    private bool _open;

    /// <summary>The profile on the real clocks: the stopwatch and this thread's CPU time.</summary>
    public FrameProfile() : this(WallNs, ThreadCpuNs) { }

    /// <summary>A profile on given clocks (nanoseconds), so it can be tested without a frame.</summary>
    public FrameProfile(Func<long> wallNs, Func<long> cpuNs)
    {
        _wallNs = wallNs;
        _cpuNs = cpuNs;
    }

    public static string Name(FramePhase p) => Names[(int)p];

    /// <summary>Frames in the current averaging window.</summary>
    public int Frames { get; private set; }

    public void BeginFrame()
    {
        Array.Clear(_frame);
        Array.Clear(_frameCpuByPhase);
        _frameWait = _frameCpu = 0;
        _lastWall = _wallNs();
        _lastCpu = _cpuNs();
        _open = true;
    }

    /// <summary>Charges the time since the last mark (or the frame's start) to <paramref name="phase"/>.</summary>
    public void Mark(FramePhase phase)
    {
        if (!_open) return;
        long wall = _wallNs(), cpu = _cpuNs();
        _frame[(int)phase] += (wall - _lastWall) / 1e6;
        _frameCpuByPhase[(int)phase] += (cpu - _lastCpu) / 1e6;
        _frameCpu += (cpu - _lastCpu) / 1e6;
        _lastWall = wall;
        _lastCpu = cpu;
    }

    /// <summary>Time since the last mark that belongs to no phase is dropped (between frames, input polling).</summary>
    public void Skip()
    {
        if (!_open) return;
        _lastWall = _wallNs();
        _lastCpu = _cpuNs();
    }

    public void EndFrame()
    {
        if (!_open) return;
        _open = false;
        double phases = 0;
        for (int i = 0; i < PhaseCount; i++) phases += _frame[i];
        // Waiting is wall time inside the phases that the thread did not run.
        _frameWait = Math.Max(0, phases - _frameCpu);
        for (int i = 0; i < PhaseCount; i++)
        {
            _sums[i] += _last[i] = _frame[i];
            _waitSums[i] += Math.Max(0, _frame[i] - _frameCpuByPhase[i]);
        }
        _waitSum += _lastWait = _frameWait;
        _totalSum += phases;
        Frames++;
    }

    /// <summary>Milliseconds of the last finished frame spent in <paramref name="phase"/>.</summary>
    public double LastMs(FramePhase phase) => _last[(int)phase];
    public double LastWaitMs => _lastWait;

    /// <summary>Mean milliseconds per frame in <paramref name="phase"/> over the window.</summary>
    public double MeanMs(FramePhase phase) => Frames == 0 ? 0 : _sums[(int)phase] / Frames;
    public double MeanWaitMs => Frames == 0 ? 0 : _waitSum / Frames;

    /// <summary>Mean milliseconds per frame the thread waited inside <paramref name="phase"/>.</summary>
    public double PhaseWaitMs(FramePhase phase) => Frames == 0 ? 0 : _waitSums[(int)phase] / Frames;
    public double MeanTotalMs => Frames == 0 ? 0 : _totalSum / Frames;

    public void ResetWindow()
    {
        Array.Clear(_sums);
        Array.Clear(_waitSums);
        _waitSum = _totalSum = 0;
        Frames = 0;
    }

    /// <summary>"update=0.41 walk=0.12 ... wait=3.20" in milliseconds per frame over the window.</summary>
    public string Describe(string separator = " ")
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < PhaseCount; i++) sb.Append(Names[i]).Append('=').Append(MeanMs((FramePhase)i).ToString("F2", c)).Append(separator);
        sb.Append("wait=").Append(MeanWaitMs.ToString("F2", c));
        return sb.ToString();
    }

    /// <summary>Where the waiting happened: "lit=1.20 ui=0.40 present=3.10", phases with under 0.05 ms left out.</summary>
    public string DescribeWaits(string separator = " ")
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < PhaseCount; i++)
        {
            double w = PhaseWaitMs((FramePhase)i);
            if (w < 0.05) continue;
            if (sb.Length > 0) sb.Append(separator);
            sb.Append(Names[i]).Append('=').Append(w.ToString("F2", c));
        }
        return sb.Length == 0 ? "none" : sb.ToString();
    }

    private static long WallNs() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    private const int ClockThreadCpuTime = 3;
    private static bool _noThreadClock;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    // This thread's CPU time; where the call is missing (not Linux) waiting cannot be told apart and reads as none.
    private static long ThreadCpuNs()
    {
        if (!_noThreadClock)
        {
            try
            {
                if (ClockGetTime(ClockThreadCpuTime, out var ts) == 0) return ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _noThreadClock = true;
        }
        return WallNs();
    }
}
