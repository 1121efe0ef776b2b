using System.Diagnostics;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// The cached shadow map of the still city against every caster drawn each frame, in the real window: the render test
/// (people walking, a car, lamps, soft shadows) must come out the same picture either way.
/// </summary>
[Collection(WindowRuns.Name)]
public class ShadowCacheWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_cached_shadow_map_draws_the_same_picture_as_drawing_every_caster_each_frame()
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed, so no virtual display can be had for the window (apt-get install xvfb).");
        Skip.If(!OperatingSystem.IsLinux(), "The window tests run under Xvfb on Linux only.");

        var dir = Path.Combine(Path.GetTempPath(), "rc-shadowcache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var cached = Shoot(xvfb!, dir, "on");
            var direct = Shoot(xvfb!, dir, "off");
            Assert.Equal((direct.Width, direct.Height), (cached.Width, cached.Height));
            int differ = 0, worst = 0;
            for (int y = 0; y < direct.Height; y++)
            for (int x = 0; x < direct.Width; x++)
            {
                var (r0, g0, b0) = direct.At(x, y);
                var (r1, g1, b1) = cached.At(x, y);
                int d = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            output.WriteLine($"{differ} pixels differ, by at most {worst}");
            // The two ways round a value differently at a texel's edge now and then; a lost or misplaced shadow
            // changes thousands of pixels.
            Assert.True(differ <= 50, $"{differ} pixels differ between the cached and the direct shadow map (at most {worst}/255)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private PngImage Shoot(string xvfb, string dir, string cache)
    {
        var content = TempGame.RepositoryContent();
        var shot = Path.Combine(dir, $"shadows-{cache}.png");
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["RONIN_SHADOW_CACHE"] = cache;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", typeof(WindowHost).Assembly.Location, "--content", content,
                     "--scene-file", Path.Combine(content, "scenes", "rendertest.json"), "--data-dir", Path.Combine(dir, "data-" + cache),
                     "--seed", "7", "--shadows", "soft", "--screenshot", shot, "--at", "2", "--quit-after" })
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
        return PngImage.Read(shot);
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
