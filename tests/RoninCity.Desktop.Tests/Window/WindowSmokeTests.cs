using System.Diagnostics;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// Opens the real window on a virtual display, draws the render test scene and saves a screenshot. Skipped, with the
/// reason, where no virtual display can be had (xvfb-run missing); .ci/run installs it.
/// </summary>
[Collection(WindowRuns.Name)]
public class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_render_test_opens_in_a_window_and_its_screenshot_is_a_real_picture()
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so no virtual display can be had for the window (apt-get install xvfb).");
        Skip.If(!OperatingSystem.IsLinux(), "The window smoke test runs under Xvfb on Linux only.");

        var content = TempGame.RepositoryContent();
        var dir = Path.Combine(Path.GetTempPath(), "rc-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "rendertest.png");
        var exe = typeof(WindowHost).Assembly.Location;
        try
        {
            var psi = new ProcessStartInfo(xvfb!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--content", content,
                         "--scene-file", Path.Combine(content, "scenes", "rendertest.json"), "--data-dir", Path.Combine(dir, "data"),
                         "--screenshot", shot, "--at", "1", "--quit-after" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool exited = p.WaitForExit(TimeSpan.FromSeconds(180));
            if (!exited) p.Kill(entireProcessTree: true);
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            Assert.True(exited, "the game did not quit after its screenshot within 3 minutes");
            Assert.Equal(0, p.ExitCode);

            var png = PngImage.Read(shot);
            Assert.Equal(1024, png.Width);
            Assert.Equal(576, png.Height);
            var colours = new HashSet<int>();
            for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.At(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
            output.WriteLine($"{colours.Count} distinct colours in the sampled pixels");
            Assert.True(colours.Count > 2000, $"the picture looks blank: only {colours.Count} colours");
            // The sky at the top of the street is dark blue, the lit street below it is not: the 3D picture is there.
            var (sr, sg, sb) = png.At(560, 60);
            Assert.True(sb > sr, "no dusk sky where the street opens upwards");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
