using System.Reflection;

namespace RoninCity.Host;

/// <summary>
/// The game's version as a player quotes it: the project's version and the commit it was built from, e.g.
/// "1.0.0 (4271dfe)". The build writes both into the executable's informational version ("1.0.0+4271dfe...").
/// </summary>
public static class AppVersion
{
    /// <summary>The version with the short commit; the bare version when the build knew no commit.</summary>
    public static string Text { get; } = Format(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>Formats an informational version ("1.0.0+abcdef0123") as "1.0.0 (abcdef0)".</summary>
    public static string Format(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var version = informational[..plus];
        var commit = informational[(plus + 1)..];
        if (commit.Length > 7) commit = commit[..7];
        return commit.Length == 0 ? version : $"{version} ({commit})";
    }
}
