using System.Diagnostics;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>Runs a program in a window on a virtual display (xvfb-run, 1280 x 720) and waits for it, as the window tests do.</summary>
public static class VirtualDisplay
{
    /// <summary>A program's full path on PATH, or null.</summary>
    public static string? OnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Runs <paramref name="command"/> under <paramref name="xvfb"/>, writes what it printed to the test output and
    /// asserts that it ended by itself within three minutes with exit code 0 (<paramref name="what"/> names it).
    /// </summary>
    public static void Run(ITestOutputHelper output, string xvfb, IEnumerable<string> command, string what,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(180));
        if (!exited) p.Kill(entireProcessTree: true);
        output.WriteLine(stdout.Result);
        output.WriteLine(stderr.Result);
        Assert.True(exited, $"{what} within 3 minutes");
        Assert.Equal(0, p.ExitCode);
    }
}
