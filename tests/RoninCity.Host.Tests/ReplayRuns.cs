using System.Text.Json.Nodes;

namespace RoninCity.Host.Tests;

/// <summary>A recording replayed headless by the executable, and run summaries read for comparing two runs.</summary>
internal static class ReplayRuns
{
    /// <summary>The summary at <paramref name="path"/>, less <paramref name="drop"/> and the load's wall-clock time.</summary>
    public static JsonObject Summary(string path, string? drop = null)
    {
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        if (drop != null) node.Remove(drop);
        // The load's wall-clock time is the one figure no run repeats.
        node.Remove("loadMs");
        return node;
    }

    /// <summary>Replays <paramref name="recording"/> headless into <paramref name="summary"/>, with a data folder of its own.</summary>
    public static (int code, string error) Replay(TempGame game, string recording, string summary, string data)
    {
        var (code, _, error) = TempGame.Run("--headless", "--replay", recording, "--summary", summary,
            "--data-dir", Path.Combine(game.Base, data), "--content", TempGame.RepositoryContent());
        return (code, error);
    }
}
