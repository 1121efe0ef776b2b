namespace RoninCity.Desktop.Window;

/// <summary>Finds the content folder next to the executable (or, when run from the source tree, above it).</summary>
public static class ContentPaths
{
    public static string? Root()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
            }
        }
        return null;
    }

    public static string? Fonts() => Root() is { } r ? Path.Combine(r, "fonts") : null;
}
