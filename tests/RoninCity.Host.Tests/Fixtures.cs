using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>A temporary folder with a "content" folder and a data folder inside.</summary>
internal sealed class TempGame : IDisposable
{
    public readonly string Base = Path.Combine(Path.GetTempPath(), "rc-cli-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(Base, "content");
    public string Data => Path.Combine(Base, "data");

    public TempGame()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "prefabs"));
    }

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs ronin-city in-process; returns the exit code and what it printed.</summary>
    public static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The repository's content folder, found from the test's output folder.</summary>
    public static string RepositoryContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoninCity.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>Copies a content folder here.</summary>
    public void CopyContentFrom(string source)
    {
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var dst = Path.Combine(Content, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
            File.Copy(f, dst, true);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Base, true); } catch (IOException) { }
    }
}

/// <summary>Stands in for the level manager: the counters the summary reads by name.</summary>
public sealed class FakeGameManager : Behaviour
{
    public int enemiesDefeated = 2;
    public int levelEnemies = 5;
    public float cashEarned = 150f;
}

/// <summary>Stands in for the in-level screens: the two panels the summary's level state looks at.</summary>
public sealed class FakeUIController : Behaviour
{
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
}

/// <summary>Stops game time when it wakes, as a level's opening does.</summary>
public sealed class TimeStopper : Behaviour
{
    private void Awake() => Time.TimeScale = 0f;
}
