using System.Text.Json;
using RoninCity.Host;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// One headless run of the program's own command line with the autoplay bot on a level, from a fresh data folder
/// of its own, and the run's summary. Disposing removes the folder.
/// </summary>
internal sealed class BotRun : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ronin-city-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Plays <paramref name="level"/> for at most <paramref name="seconds"/> of game time; fails on a non-zero exit.</summary>
    public JsonDocument Play(int level, int seconds)
    {
        var summaryFile = Path.Combine(_dir, "summary.json");
        var error = new StringWriter();
        int code = Launcher.Run(
            ["--level", level.ToString(), "--headless", "--autoplay", "--seconds", seconds.ToString(), "--summary", summaryFile,
             "--data-dir", Path.Combine(_dir, "data"), "--content", Player.CombatRig.RepositoryContent()],
            new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        return JsonDocument.Parse(File.ReadAllBytes(summaryFile));
    }
}
