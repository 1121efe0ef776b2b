using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Desktop;
using RoninCity.Host;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;

/// <summary>
/// The UI pass's main-thread CPU in the real window: a scene (the render test by default) stepped in fixed 1/60 s
/// frames and drawn as the game draws it, with this thread's CPU time taken around the UI's drawing and the flush of
/// what it queued (raylib would otherwise send that at the frame's end). Prints the median and quartiles per frame.
/// xvfb-run -a dotnet run -c Release --project bench/RoninCity.Bench -- ui [frames] [scene file | level number] [game | plain]
/// </summary>
public static class UiPassRun
{
    public static int Run(int frames, string? scene, string mode = "game")
    {
        bool plain = mode == "plain";
        var content = RoninCity.Host.CommandLine.ResolveContentDir(null);
        var data = Path.Combine(Path.GetTempPath(), "ronin-city-uibench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        int? level = int.TryParse(scene, out var n) ? n : null;
        string? file = level == null ? Path.GetFullPath(scene ?? Path.Combine(content, "scenes", "rendertest.json")) : null;
        var options = new LaunchOptions { ContentDir = content, DataDir = data, SceneFile = file, Level = level ?? 0, Seed = 1 };
        using var boot = new GameBootstrap(options, new UrlOpener(_ => false, content));
        var rt = boot.Runtime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "ui bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (run under xvfb-run)"); return 2; }
        try
        {
            Raylib.SetTargetFPS(0);
            using var batches = new BatchRing();
            using var renderer = new SceneRenderer(rt.Log);
            using var fonts = new FontSet(Path.Combine(content, "fonts"), rt.Log);
            using var ui = new UIRenderer(fonts, renderer.Textures);
            if (!boot.LoadFirstScene()) { Console.Error.WriteLine("the scene did not load"); return 1; }
            const int warmup = 60;
            // UI_ONLY=1 (for a profiler): after the warm-up the scene is not drawn again, only the UI over it.
            bool uiOnly = Environment.GetEnvironmentVariable("UI_ONLY") == "1";
            var cpu = new double[frames];
            long allocated = 0;
            UIDrawList? recorded = null;
            for (int f = -warmup; f < frames; f++)
            {
                rt.Screen.Width = WindowHost.DefaultWidth;
                rt.Screen.Height = WindowHost.DefaultHeight;
                rt.Frame(1f / 60f);
                Raylib.BeginDrawing();
                var surface = new RenderSurface(0, 0, WindowHost.DefaultWidth, WindowHost.DefaultHeight, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (!uiOnly || f < 0) renderer.RenderScene(rt, surface, null);
                // What the scene left queued is its own, not the UI's.
                Rlgl.DrawRenderBatchActive();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long c0 = ThreadCpuNs();
                // "plain": the commands built once and drawn call by call in the tree's order each frame, as a plain
                // raylib program with the HUD written out would draw it; "game": built and drawn as the game does.
                if (!plain) ui.Draw(rt, surface);
                else
                {
                    if (recorded == null || f == -1) recorded = ui.Build(rt, surface);
                    ui.Replay(recorded, surface, inRuns: false);
                }
                Rlgl.DrawRenderBatchActive();
                long c1 = ThreadCpuNs();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.EndDrawing();
                if (f < 0) continue;
                cpu[f] = (c1 - c0) / 1e6;
                allocated += a1 - a0;
            }
            Array.Sort(cpu);
            Console.WriteLine($"ui pass ({mode}) main-thread cpu over {frames} frames ({(file ?? "level " + level)}), {ui.DrawnElements} elements in {ui.Runs} texture runs:");
            Console.WriteLine($"  fastest tenth {cpu[frames / 10]:F3} ms  median {cpu[frames / 2]:F3} ms  quartiles {cpu[frames / 4]:F3}-{cpu[frames * 3 / 4]:F3} ms  allocated {allocated / frames} bytes/frame");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    // CLOCK_THREAD_CPUTIME_ID: time this thread ran, so waits on the rasteriser do not count.
    private static long ThreadCpuNs() => ClockGetTime(3, out var ts) == 0 ? ts.Seconds * 1_000_000_000L + ts.Nanoseconds : 0;
}
