using System.Runtime.CompilerServices;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>
/// Each real level, opened and left for the menu, is gone afterwards: nothing of it is still registered with the
/// engine (buttons, canvases, cameras, lights), and the scene itself is collected. The levels hide their controls
/// behind the title card, and letting go of that hold as the level goes switched the controls back on.
/// </summary>
public class LevelUnloadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rc-unload-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_level_left_for_the_menu_leaves_nothing_registered_and_is_collected(int level)
    {
        var options = new LaunchOptions { Headless = true, ContentDir = TempGame.RepositoryContent(), DataDir = _data };
        using var boot = new GameBootstrap(options, new UrlOpener(_ => true, options.ContentDir));
        var rt = boot.Runtime;
        var left = OpenAndLeave(rt, level);
        rt.Run(5, 1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        Assert.False(left.IsAlive, $"level {level} is still reachable after the menu loaded");
        var active = rt.Scenes.ActiveScene;
        var ui = UISystem.Of(rt);
        bool Open(Component c) => c.Exists() && (c.SceneObject.Scene == active || c.SceneObject.Scene == rt.Scenes.PersistentScene);
        Assert.All(ui.Buttons, b => Assert.True(Open(b), b.SceneObject.Path));
        Assert.All(ui.Canvases, c => Assert.True(Open(c), c.SceneObject.Path));
        Assert.All(rt.CameraList, c => Assert.True(Open(c), c.SceneObject.Path));
        Assert.All(rt.LightList, l => Assert.True(Open(l), l.SceneObject.Path));
        Assert.NotEmpty(ui.Canvases);   // the menu's own are there
        Assert.DoesNotContain(rt.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // Its own frame, so that no local of the test keeps the level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference OpenAndLeave(Runtime rt, int level)
    {
        Assert.True(rt.Scenes.LoadNow(level));
        rt.Run(60, 1f / 60f);
        var scene = new WeakReference(rt.Scenes.ActiveScene);
        Assert.True(rt.Scenes.LoadNow(0));
        return scene;
    }
}
