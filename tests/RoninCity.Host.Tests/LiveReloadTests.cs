/*
 * Boots level 1 headless on a private copy of the content, edits files there and passes their
 * relative names to LiveReload.Apply by hand, with no file watcher involved. The returned outcome,
 * the error text and the objects in the scene then show whether the scene was rebuilt or left
 * alone. Marker objects added only in memory tell the two apart, since a rebuilt scene cannot
 * contain them.
 */
using System.Numerics;
using RoninCity.Host.Watch;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>What a saved content file does to the open scene under --watch, decided headless.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly TempGame _game = new();
    private readonly GameBootstrap _boot;
    private readonly LiveReload _reload;

    /// <summary>
    /// The content must be copied before the game boots on it, and the scene loaded before a test
    /// can reload it. xUnit creates a new instance for each case, so edits do not carry over.
    /// </summary>
    public LiveReloadTests()
    {
        _game.CopyContentFrom(TempGame.RepositoryContent());
        _boot = new GameBootstrap(new LaunchOptions { Level = 1, Headless = true, ContentDir = _game.Content, DataDir = _game.Data });
        _reload = new LiveReload(_boot);
        Assert.True(_boot.LoadFirstScene());
        _boot.Runtime.Run(30, 1f / 60f);
    }

    /// <summary>
    /// The game goes first, as it runs on the folders that the temporary game owns.
    /// </summary>
    public void Dispose()
    {
        _boot.Dispose();
        _game.Dispose();
    }

    private Runtime Rt => _boot.Runtime;

    [Theory]
    [InlineData("README.md", false)]
    [InlineData("web/rate.html", false)]
    [InlineData("fonts/readme.json", false)]
    [InlineData("scenes/scene1.json", true)]
    [InlineData("prefabs/player/Fighter.json", true)]
    [InlineData("animation/controllers/Fighter.json", true)]
    public void Only_scene_prefab_and_animation_files_reload(string file, bool reloads)
    {
        Assert.Equal(reloads, LiveReload.Reloads(file));
        // Apply is called only for ignored files, so these cases cause no reload.
        if (!reloads) Assert.Equal(ReloadOutcome.Ignored, _reload.Apply([file]));
    }

    [Fact]
    public void A_good_save_reloads_the_scene_and_keeps_the_fighter_where_it_stood()
    {
        var fighter = Rt.Scenes.FindWithTag("Player")!;
        // The shift is 2.5 units long (1.5² + 2² = 6.25), well beyond the 0.3 allowed below, so a
        // fighter put back where it stood before the move would fail.
        var spot = fighter.Transform.Position + new Vector3(1.5f, 0f, -2f);
        fighter.Transform.Position = spot;
        var marker = new SceneObject("NotInTheFile");
        Rt.Scenes.ActiveScene.AddRootObject(marker);

        var path = Path.Combine(_game.Content, "prefabs", "player", "Fighter.json");
        // A trailing newline changes the file but leaves its JSON valid and equal in meaning.
        File.AppendAllText(path, "\n");
        Assert.Equal(ReloadOutcome.Reloaded, _reload.Apply(["prefabs/player/Fighter.json"]));
        Rt.Run(2, 1f / 60f);

        Assert.Null(Rt.Scenes.Find("NotInTheFile"));
        var again = Rt.Scenes.FindWithTag("Player")!;
        // A different instance proves that the fighter was rebuilt and then moved, not merely left
        // in place.
        Assert.NotSame(fighter, again);
        Assert.True(Vector3.Distance(spot, again.Transform.Position) < 0.3f, $"fighter at {again.Transform.Position}, stood at {spot}");
        Assert.Null(_reload.Error);
    }

    [Theory]
    [InlineData("scenes/scene1.json", "scene1.json")]
    [InlineData("prefabs/player/Fighter.json", "Fighter.json")]
    public void A_broken_save_keeps_the_last_good_scene_and_shows_where_the_error_is(string file, string named)
    {
        var marker = new SceneObject("StillHere");
        Rt.Scenes.ActiveScene.AddRootObject(marker);
        var path = Path.Combine(_game.Content, file);
        var good = File.ReadAllText(path);
        // Cutting the text in half leaves the JSON's outer object unclosed, so parsing has to
        // fail.
        File.WriteAllText(path, good[..(good.Length / 2)]);

        Assert.Equal(ReloadOutcome.Failed, _reload.Apply([file]));
        Rt.Run(2, 1f / 60f);
        // The very same marker instance must still be found, which shows the failed reload did not
        // replace the scene.
        Assert.Same(marker, Rt.Scenes.Find("StillHere"));
        Assert.Contains(named, _reload.Error);
        // Either a colon followed by digits or the word "line" with a number counts as a position.
        Assert.Matches(@":\d+|line \d+", _reload.Error!);

        // Mended: the next save reloads and clears the error.
        File.WriteAllText(path, good);
        Assert.Equal(ReloadOutcome.Reloaded, _reload.Apply([file]));
        Rt.Run(2, 1f / 60f);
        Assert.Null(_reload.Error);
        // The marker survived the failed save but not this one, so the scene really was rebuilt.
        Assert.Null(Rt.Scenes.Find("StillHere"));
    }
}
