using BenchmarkDotNet.Running;
using RoninCity.Bench;

// "--check" measures allocations of steady-state frames directly, in a second, without the full benchmark run.
if (args.Length > 0 && args[0] == "--check")
{
    foreach (var withSequences in new[] { false, true })
    {
        var rt = FrameBenchmark.BuildScene(withSequences);
        const int frames = 2000;
        var watch = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < frames; i++) rt.Frame(0.02f);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sequences={withSequences}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {bytes / (double)frames:0.##} bytes/frame over {frames} frames");
        if (bytes != 0) return 1;
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;
