using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RoninCity.Desktop;

/// <summary>
/// Opens web addresses for the game (store page, privacy policy). Only absolute http and https addresses are
/// accepted, and the browser is started directly with the address as one argument, never through a shell,
/// so an address cannot smuggle in a command or a local file.
/// </summary>
public sealed class UrlOpener(Func<ProcessStartInfo, bool> launch)
{
    /// <summary>Starts the process for real.</summary>
    public static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }

    /// <summary>True when the address is an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (u.Host.Length == 0) return false;
        uri = u;
        return true;
    }

    /// <summary>The platform's opener with the address as its single argument, no shell.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        string program = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Opens the address; false when it is refused or the opener cannot start.</summary>
    public bool Open(string url, Engine.GameLog log)
    {
        if (!IsAllowed(url, out var uri))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            if (launch(StartInfoFor(uri))) return true;
            log.Warning($"Could not open {uri.AbsoluteUri}.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
        return false;
    }
}
