using System.Diagnostics;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// A virtual display (Xvfb) of this test's own, and programs run in a window on it. The server picks a free display
/// number itself and says which (-displayfd): choosing one by looking for lock files, as xvfb-run -a does, races with
/// every other test run on the machine. The program is a direct child, so a test signals it by its id, and the server
/// is stopped by its id when the display is disposed: nothing is matched by name and nothing outlives the test.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly Task<string> _serverErrors;

    /// <summary>The DISPLAY value of this server, e.g. ":12".</summary>
    public string Name { get; }

    /// <summary>Why no display can be had here (not Linux, Xvfb missing), or null when one can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "The window tests run under Xvfb on Linux only."
        : OnPath("Xvfb") == null ? "Xvfb is not installed, so no virtual display can be had for the window (apt-get install xvfb)."
        : null;

    private VirtualDisplay(int width, int height)
    {
        var psi = new ProcessStartInfo(OnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _serverErrors = _server.StandardError.ReadToEndAsync();
        // The number is written once the server accepts connections; a server that cannot start closes its output.
        var number = _server.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number.Trim(), out _))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start: {_serverErrors.Result}");
        }
        Name = ":" + number.Trim();
    }

    /// <summary>Starts a server with one screen of this size; dispose it to stop the server.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 720) => new(width, height);

    /// <summary>Starts <paramref name="command"/> on this display with its output redirected (null in the environment removes a variable).</summary>
    public Process Launch(IEnumerable<string> command, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var args = command.ToList();
        var psi = new ProcessStartInfo(args[0])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The server takes local connections without a cookie; a cookie file meant for another server only confuses that.
        psi.Environment.Remove("XAUTHORITY");
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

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
    /// Runs <paramref name="command"/> on a display of its own (1280 x 720), writes what it printed to the test output
    /// and asserts that it ended by itself within three minutes with exit code 0 (<paramref name="what"/> names it).
    /// </summary>
    public static void Run(ITestOutputHelper output, IEnumerable<string> command, string what,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var display = Start();
        using var p = display.Launch(command, environment);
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
