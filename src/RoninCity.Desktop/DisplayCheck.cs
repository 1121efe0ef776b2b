namespace RoninCity.Desktop;

/// <summary>
/// Tells, before raylib is touched, whether a window can be had at all: on Linux and the BSDs a window needs an X
/// or Wayland display, and creating one without either crashes inside the windowing library instead of failing.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line to print when there is no display, or null when a window may be tried.</summary>
    /// <param name="environment">Reads an environment variable (the process's own when null).</param>
    public static string? Missing(Func<string, string?>? environment = null)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, " +
               "or under a virtual display, e.g. xvfb-run -a ronin-city --level 1.";
    }
}
