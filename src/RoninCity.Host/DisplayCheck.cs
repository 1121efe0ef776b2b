using System.Net.Sockets;

namespace RoninCity.Host;

/// <summary>
/// Tells, before raylib is touched, whether a window can be had at all: on Linux and the BSDs a window needs an X
/// or Wayland display that answers, and the windowing library crashes instead of failing when it has none (none set,
/// or one set that names no running display).
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line to print when there is no display, or null when a window may be tried.</summary>
    /// <param name="environment">Reads an environment variable (the process's own when null).</param>
    /// <param name="answers">Whether a display named so answers (tests stand in; the real probe connects to its socket).</param>
    public static string? Missing(Func<string, string?>? environment = null, Func<string, bool, bool>? answers = null)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        environment ??= Environment.GetEnvironmentVariable;
        answers ??= (name, wayland) => wayland ? WaylandAnswers(name, environment("XDG_RUNTIME_DIR")) : XAnswers(name);
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrEmpty(x), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland)
            return "No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, " +
                   "or under a virtual display, e.g. xvfb-run -a ronin-city --level 1.";
        if ((hasX && answers(x!, false)) || (hasWayland && answers(wayland!, true))) return null;
        var named = hasX && hasWayland ? $"DISPLAY={x} and WAYLAND_DISPLAY={wayland} name" : hasX ? $"DISPLAY={x} names" : $"WAYLAND_DISPLAY={wayland} names";
        return $"No display to open a window on ({named} no running display): run with --headless, " +
               "or under a virtual display, e.g. xvfb-run -a ronin-city --level 1.";
    }

    /// <summary>
    /// Whether the X display named ("[host]:N[.S]") takes a connection: its local socket (file or abstract), or
    /// TCP port 6000 + N on a named host. A name of another form is given the benefit of the doubt.
    /// </summary>
    public static bool XAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0) return true;
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    /// <summary>Whether the Wayland socket named (a path, or a name in XDG_RUNTIME_DIR) takes a connection.</summary>
    public static bool WaylandAnswers(string name, string? runtimeDir)
    {
        var path = name.StartsWith('/') ? name : runtimeDir is { Length: > 0 } dir ? Path.Combine(dir, name) : null;
        return path != null && Connects(new UnixDomainSocketEndPoint(path));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return false; }
    }
}
