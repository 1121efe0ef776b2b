using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RoninCity.Host;

/// <summary>
/// Opens addresses for the game (more games, rate, privacy policy). Accepted: absolute http and https addresses
/// with a host, and pages inside the game's own content folder, written as a file address or as a path relative
/// to that folder ("web/rate.html"). A page's real path is resolved (dot segments, and links on the page or any
/// folder above it) before the check, so nothing outside the folder can be reached. The opener is started directly with the
/// address as one argument, never through a shell, so an address cannot smuggle in a command.
/// </summary>
public sealed class UrlOpener(Func<ProcessStartInfo, bool> launch, string? contentRoot = null)
{
    private readonly string? _contentRoot = contentRoot == null ? null : WithSeparator(RealPathOrFull(contentRoot));

    private static readonly StringComparison PathComparison =
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX)
            ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>How long the opener gets to say it found nothing to open the address with.</summary>
    public static readonly TimeSpan OpenerVerdict = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Starts the process for real. An opener that ends at once with a failure (xdg-open with no browser set up)
    /// counts as not opened, so the game can show the page itself; one still running is taken as opening it.
    /// </summary>
    public static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        if (p == null) return false;
        if (!p.WaitForExit(OpenerVerdict)) return true;
        return p.ExitCode == 0;
    }

    /// <summary>The readable text of the offline copy of a page inside the content folder, or null (a web address, a refused or unreadable page).</summary>
    public string? OfflineText(string url)
    {
        if (!TryResolve(url, out var uri, out _) || !uri.IsFile) return null;
        try
        {
            return HtmlText.ToPlain(File.ReadAllText(uri.LocalPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The address to hand to the opener when <paramref name="url"/> is allowed: the http(s) address itself, or the
    /// file address of an existing page inside the content folder. Otherwise false, with the reason.
    /// </summary>
    public bool TryResolve(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            {
                if (u.Host.Length == 0) { reason = "the address has no host"; return false; }
                uri = u;
                return true;
            }
            if (!u.IsFile || u.IsUnc)
            {
                reason = $"'{u.Scheme}' addresses are not opened; only http, https and the game's own pages";
                return false;
            }
            return TryContentPage(u.LocalPath, out uri, out reason);
        }
        if (url.Contains(':'))
        {
            reason = "the address is not a valid absolute address or a page path";
            return false;
        }
        return TryContentPage(url, out uri, out reason);
    }

    private bool TryContentPage(string path, out Uri uri, out string reason)
    {
        uri = null!;
        if (_contentRoot == null)
        {
            reason = "no content folder is known, so no page is opened";
            return false;
        }
        string full;
        try
        {
            // A link anywhere on the way (the page, or a folder above it) must not lead out of the folder.
            full = RealPath(Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path)));
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            reason = $"the path cannot be resolved ({e.Message})";
            return false;
        }
        if (!full.StartsWith(_contentRoot, PathComparison))
        {
            reason = "the page is outside the game's content folder";
            return false;
        }
        if (!File.Exists(full))
        {
            reason = "there is no such page in the game's content folder";
            return false;
        }
        uri = new Uri(full);
        reason = "";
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
        if (!TryResolve(url, out var uri, out var reason))
        {
            log.Warning($"Refused to open '{url}': {reason}.");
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

    /// <summary>Most links followed while resolving one path (a loop of links ends here).</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The path with every link along it replaced by its target, part by part from the root, so the result names the
    /// file that opening the path would reach and holds no link. Parts that do not exist are kept as written.
    /// </summary>
    public static string RealPath(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        for (int hops = 0; hops <= MaxLinks; hops++)
        {
            var root = Path.GetPathRoot(full) ?? "";
            var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
            var current = root;
            bool followed = false;
            for (int i = 0; i < parts.Length && !followed; i++)
            {
                if (parts[i].Length == 0) continue;
                current = Path.Combine(current, parts[i]);
                var link = new FileInfo(current).LinkTarget;
                if (link == null) continue;
                var target = Path.GetFullPath(link, Path.GetDirectoryName(current) ?? root);
                full = Path.GetFullPath(Path.Combine([target, .. parts[(i + 1)..]]));
                followed = true;
            }
            if (!followed) return full;
        }
        throw new IOException($"more than {MaxLinks} links on the way");
    }

    private static string RealPathOrFull(string path)
    {
        try { return RealPath(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return Path.GetFullPath(path); }
    }

    private static string WithSeparator(string dir) =>
        dir.EndsWith(Path.DirectorySeparatorChar) ? dir : dir + Path.DirectorySeparatorChar;
}
