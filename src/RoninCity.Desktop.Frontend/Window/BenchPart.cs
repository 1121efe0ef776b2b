/*
 * Measures rendering speed by taking baselines once at the end of the warm-up and subtracting them
 * when the last frame is done. AfterFrame drives both steps from the run's frame counter, and
 * Report prints the summary line. The frame timer and scene profile belong to the presenter and
 * are reset here, so their figures cover only the measured stretch.
 */
using System.Diagnostics;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using RoninCity.Host;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// --bench-frames N: after <see cref="Warmup"/> frames, N frames drawn as fast as they go in fixed 1/60 s steps;
/// then the frame times, the per-phase profile and what was drawn are printed and the run ends.
/// </summary>
public sealed class BenchPart(Presenter presenter, WindowFrame window, LaunchOptions options, TextWriter output) : IFramePart
{
    public const int Warmup = 30;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _cpuAtStart;
    private double _mainAtStart;

    public void AfterFrame(FrameRun run)
    {
        var timer = presenter.Timer;
        var scene = presenter.Scene;
        // Equality makes this run once, so all baselines start at the same frame. With BenchFrames
        // 600 the report comes at frame 630.
        if (run.Frames == Warmup)
        {
            timer.Reset();
            _clock.Restart();
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _mainAtStart = MainThreadCpuMs();
            scene.Profile.ResetWindow();
        }
        if (run.Frames < Warmup + options.BenchFrames) return;
        // Process time sums all threads, so this can exceed the frame's wall time. Max guards
        // against dividing by zero when no frame was counted.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / Math.Max(1, timer.Count);
        output.WriteLine($"main thread cpu {(MainThreadCpuMs() - _mainAtStart) / Math.Max(1, timer.Count):F2} ms/frame");
        output.WriteLine(presenter.DescribeBenchView(run.Runtime));
        output.WriteLine("profile (ms/frame): " + scene.Profile.Describe());
        output.WriteLine("waited (ms/frame): " + scene.Profile.DescribeWaits());
        Report(_clock.Elapsed.TotalSeconds, cpuMs);
        run.Stop("the benchmark is done");
    }

    private void Report(double seconds, double cpuMsPerFrame)
    {
        var timer = presenter.Timer;
        var scene = presenter.Scene;
        var box = window.Box;
        double fps = timer.Count / Math.Max(seconds, 1e-9);
        var s = scene.Stats;
        // Percentile gives seconds, hence the factor 1000, and sees at most the last 4096 frames,
        // while mean and max cover all since the reset.
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {box.Width}x{box.Height} shadows={options.Shadows ?? "scene"} scale={presenter.Scaled.Percent} frames={timer.Count} fps={fps:F1} " +
            $"mean={timer.MeanMs:F2}ms p95={timer.Percentile(0.95) * 1000:F2}ms max={timer.MaxMs:F2}ms cpu={cpuMsPerFrame:F1}ms/frame " +
            $"drawcalls={s.DrawCalls} instances={s.Instances} triangles={s.Triangles} lights={s.PointLights} {scene.DescribeShadowMaps()}"));
    }

    // CPU time of the calling thread (Linux), to tell main-thread work from the rasteriser's threads.
    private static double MainThreadCpuMs()
    {
        try
        {
            var f = File.ReadAllText("/proc/thread-self/stat");
            // The command name in parentheses may itself contain spaces, so splitting starts after
            // the last ')'. Index 0 is then the state, 11 user time and 12 system time.
            var parts = f[(f.LastIndexOf(')') + 2)..].Split(' ');
            // Ticks become milliseconds assuming 100 per second: 7 + 3 ticks give 100 ms.
            return (long.Parse(parts[11]) + long.Parse(parts[12])) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // Without a readable /proc both samples are 0, so the report prints zero instead of
            // failing.
            return 0;
        }
    }
}
