using System.Reflection;

namespace RoninCity.Desktop.Tests;

/// <summary>
/// The built ronin-city executable, for the tests that start the game as its own process. The test project builds it
/// without compiling against it and records its path in this assembly's "GameExecutable" metadata.
/// </summary>
public static class GameExecutable
{
    /// <summary>The executable's entry assembly (ronin-city.dll), to run with dotnet.</summary>
    public static string Path { get; } = Find();

    private static string Find()
    {
        string? path = null;
        foreach (var a in typeof(GameExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "GameExecutable") path = a.Value;
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException("this test build carries no GameExecutable path; build the test project with dotnet build");
        if (!File.Exists(path))
            throw new FileNotFoundException($"the game executable is not built at {path}; run dotnet build first", path);
        return path;
    }
}
