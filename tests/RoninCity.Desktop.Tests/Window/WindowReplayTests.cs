using System.Text.Json.Nodes;
using RoninCity.Host.Replay;
using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// A person's play in the real window, recorded: real key presses sent to it on a virtual display (xdotool), the
/// window's own frame lengths, then the recording replayed headless to the same summary. Skipped, with the reason,
/// where Xvfb or xdotool is missing.
/// </summary>
[Collection(WindowRuns.Name)]
public class WindowReplayTests(ITestOutputHelper output)
{
    // Keeps pressing until the game has quit: Enter opens the way (the title card, then the tutorial; the clock stands
    // still until then), W walks, Space jumps. Quick taps as well as holds: a tap may fall between two slow frames.
    private const string Player = """
        "$@" &
        pid=$!
        timeout 120 xdotool search --sync --name "Ronin City" > /dev/null || { kill $pid; exit 3; }
        xdotool mousemove 500 300
        for i in $(seq 1 60); do
          kill -0 $pid 2> /dev/null || break
          xdotool key Return; sleep 0.4
          xdotool keydown w; sleep 0.6; xdotool keyup w
          xdotool key space; sleep 0.2
        done
        wait $pid
        """;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Play_recorded_in_the_window_replays_headless_to_the_same_summary()
    {
        Skip.If(VirtualDisplay.Unavailable != null, VirtualDisplay.Unavailable);
        Skip.If(VirtualDisplay.OnPath("xdotool") == null, "xdotool is needed to press keys in a window on a virtual display.");

        using var game = new TempGame();
        var recording = Path.Combine(game.Base, "run.json");
        VirtualDisplay.Run(output, ["bash", "-c", Player, "player",
                "dotnet", GameExecutable.Path, "--level", "1", "--seed", "31", "--content", TempGame.RepositoryContent(),
                "--data-dir", Path.Combine(game.Base, "d1"), "--record", recording, "--summary", Path.Combine(game.Base, "window.json"),
                "--seconds", "6", "--quit-after"],
            "the window run did not end");

        var file = ReplayFile.Load(recording, out var bad);
        Assert.True(file != null, bad);
        Assert.Contains(file.Frames, f => f.Keys?.Contains(Engine.Key.W) == true);
        Assert.Contains(file.Frames, f => f.Keys?.Contains(Engine.Key.Enter) == true || f.Taps?.Contains(Engine.Key.Enter) == true);
        Assert.Contains(file.Frames, f => f.Dt != null);
        var window = JsonNode.Parse(File.ReadAllText(Path.Combine(game.Base, "window.json")))!.AsObject();
        Assert.Equal("playing", window["levelState"]!.GetValue<string>());
        Assert.True(window["gameTime"]!.GetValue<double>() >= 6, "the keys opened the level and its clock ran");
        Assert.Equal(file.Frames.Count, window["frames"]!.GetValue<int>());

        var replayed = Path.Combine(game.Base, "headless.json");
        var (code, _, error) = TempGame.Run("--headless", "--replay", recording, "--summary", replayed,
            "--data-dir", Path.Combine(game.Base, "d2"), "--content", TempGame.RepositoryContent());
        Assert.True(code == 0, error);
        // The load's wall-clock time is the one figure no run repeats.
        window.Remove("loadMs");
        var again = JsonNode.Parse(File.ReadAllText(replayed))!.AsObject();
        again.Remove("loadMs");
        Assert.Equal(window.ToJsonString(), again.ToJsonString());
    }
}
