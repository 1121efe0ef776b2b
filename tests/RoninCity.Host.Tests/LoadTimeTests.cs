using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>The summary's loadMs: each load timed to the end of its first frame, a load asked for mid-run included.</summary>
public sealed class LoadTimeTests
{
    private sealed class EmptyScenes : ISceneSource
    {
        public int SceneCount => 3;
        public void Build(int buildIndex, Scene scene) => scene.CreateObject($"Root{buildIndex}");
    }

    [Fact]
    public void A_load_is_timed_through_its_first_frame_and_a_later_load_starts_a_new_figure()
    {
        var rt = new Runtime();
        rt.Scenes.Source = new EmptyScenes();
        var timer = LoadTimer.Of(rt);
        Assert.Null(timer.LastLoadMs);

        Assert.True(rt.Scenes.LoadNow(1));
        Assert.Null(timer.LastLoadMs);   // not until its first frame has run
        rt.Frame(1f / 60f);
        Assert.Equal(1, timer.LastScene);
        Assert.InRange(timer.LastLoadMs!.Value, 0, 10_000);

        rt.Scenes.LoadScene(2);
        rt.Frame(1f / 60f);              // served at the end of this frame
        Assert.Null(timer.LastLoadMs);
        Assert.Equal(2, timer.LastScene);
        rt.Frame(1f / 60f);
        Assert.InRange(timer.LastLoadMs!.Value, 0, 10_000);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_headless_run_reports_its_level_load_in_the_summary(int level)
    {
        using var game = new TempGame();
        var summary = Path.Combine(game.Base, "s.json");
        var (code, _, error) = TempGame.Run("--headless", "--level", $"{level}", "--seconds", "0.2", "--seed", "1",
            "--summary", summary, "--data-dir", game.Data, "--content", TempGame.RepositoryContent());
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        // A real figure: some work was timed, and nothing like the run's whole budget.
        Assert.InRange(doc.RootElement.GetProperty("loadMs").GetDouble(), 0.5, 30_000);
    }
}
