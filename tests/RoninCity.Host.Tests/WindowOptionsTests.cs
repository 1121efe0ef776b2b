/*
 * Covers the window options of the command line. The first two tests go through the Parse helper
 * and look at the options, the exit code and the error text. The last carries parsed options on
 * into GameBootstrap, since a scene file that is missing shows up at loading and not at parsing.
 */
namespace RoninCity.Host.Tests;

public class WindowOptionsTests
{
    /// <summary>
    /// Error text is captured and returned, while normal output goes to a writer nobody reads.
    /// </summary>
    private static (LaunchOptions? options, int exit, string error) Parse(params string[] args)
    {
        var err = new StringWriter();
        var o = CommandLine.Parse(args, new StringWriter(), err, out int exit);
        return (o, exit, err.ToString());
    }

    [Fact]
    public void Scene_file_bench_frames_and_shadows_are_read()
    {
        var (o, _, _) = Parse("--scene-file", "content/scenes/rendertest.json", "--bench-frames", "300", "--shadows", "none", "--overlay");
        Assert.NotNull(o);
        Assert.True(o!.Overlay);
        Assert.Equal(Path.GetFullPath("content/scenes/rendertest.json"), o!.SceneFile);
        Assert.Equal(300, o.BenchFrames);
        Assert.Equal("none", o.Shadows);
        // Parsing no arguments at all gives the defaults, which shows that the values above came
        // from the options.
        var (d, _, _) = Parse();
        Assert.Null(d!.SceneFile);
        Assert.Equal(0, d.BenchFrames);
        Assert.Null(d.Shadows);
        Assert.False(d.Overlay);
    }

    /// <summary>
    /// For --bench-frames, 0 is a number out of range and many is not a number, and each has its
    /// own message.
    /// </summary>
    [Theory]
    [InlineData("--shadows", "blurry", "--shadows must be soft, hard or none")]
    [InlineData("--bench-frames", "0", "--bench-frames must be a positive number")]
    [InlineData("--bench-frames", "many", "--bench-frames needs a whole number")]
    [InlineData("--scene-file", " ", "--scene-file needs a path")]
    public void Bad_window_options_are_usage_errors(string option, string value, string message)
    {
        var (o, exit, error) = Parse(option, value);
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_missing_scene_file_fails_to_load_with_a_message_naming_it()
    {
        using var game = new TempGame();
        game.CopyContentFrom(TempGame.RepositoryContent());
        var (o, _, _) = Parse("--content", game.Content, "--data-dir", game.Data, "--scene-file", Path.Combine(game.Content, "scenes", "nothere.json"));
        using var boot = new GameBootstrap(o!);
        // A missing file is reported by a false return and a log line naming it, not by an
        // exception.
        Assert.False(boot.LoadFirstScene());
        Assert.Contains(boot.Log.Lines, l => l.Text.Contains("nothere.json") && l.Text.Contains("does not exist"));
    }
}
