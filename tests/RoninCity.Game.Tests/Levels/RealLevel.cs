using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// A shipped level loaded in-process from the repository's content, headless, from a fresh data folder, stepped
/// in 1/60 s frames; with the helpers the tests of the level's screens share (start it, put the fighter somewhere,
/// press a screen's button by name). Every test of a real level boots it through here.
/// </summary>
internal sealed class RealLevel : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "ronin-city-tests", Guid.NewGuid().ToString("N"));
    public readonly GameBootstrap Boot;

    /// <param name="level">The level to open (a scene file given through <paramref name="options"/> takes its place).</param>
    /// <param name="prefs">Preferences as the player left them, set before the level opens.</param>
    /// <param name="options">The launch options beyond the level, headless run and folders (autoplay, a scene file...).</param>
    /// <param name="strict">A failing callback fails the test instead of being logged.</param>
    /// <param name="load">Open the level now; without it the test loads it itself.</param>
    public RealLevel(int level, Action<PreferenceStore>? prefs = null, Func<LaunchOptions, LaunchOptions>? options = null,
        bool strict = false, bool load = true)
    {
        var launch = new LaunchOptions { Level = level, Headless = true, DataDir = DataDir, ContentDir = Content };
        Boot = new GameBootstrap(options?.Invoke(launch) ?? launch);
        if (strict) Rt.ThrowOnCallbackError = true;
        prefs?.Invoke(Rt.Prefs);
        if (load) Assert.True(Boot.LoadFirstScene());
    }

    /// <summary>The repository's content folder.</summary>
    public static string Content => GameRig.RepositoryContent();

    public Runtime Rt => Boot.Runtime;
    public GameManager Gm => Rt.Scenes.Find("GameManager")!.GetComponent<GameManager>()!;
    public UIController Ui => Rt.Scenes.FindFirst<UIController>()!;
    public SceneObject Fighter => Gm.player;

    public void Dispose()
    {
        Boot.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public static bool Open(SceneObject panel) => panel.ActiveInHierarchy && (panel.GetComponent<UITween>() is not { } t || t.IsOpen);

    /// <summary>START on the title card, then GOT IT on the tutorial, as a player presses them.</summary>
    public void Begin()
    {
        Frames(2);
        Assert.True(Click("StartButton"));
        Seconds(0.6f);
        Assert.True(Click("TutorialOkButton"));
        Seconds(0.6f);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    public bool Click(string button) => UISystem.Of(Rt).Click(button);

    /// <summary>Pages through an open tip to its end and closes it, as a player reading it does; true when one was open.</summary>
    public bool ReadDialog()
    {
        bool any = false;
        for (int i = 0; i < 12 && (Click("Next") || Click("OK")); i++)
        {
            any = true;
            Frames(2);
        }
        return any;
    }

    /// <summary>Puts the fighter at <paramref name="at"/> (on the ground there) facing <paramref name="facing"/>.</summary>
    public void Place(Vector3 at, Vector3? facing = null)
    {
        Fighter.Transform.Position = at;
        if (facing is { } f && f.LengthSquared() > 0) Fighter.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(f with { Y = 0 }));
    }

    /// <summary>Runs until the failed screen is open (or the budget ends); true when it opened.</summary>
    public bool RunUntilFailed(float budget = 6f, Action? everyFrame = null, bool readTips = true)
    {
        for (int i = 0; i < budget * 60; i++)
        {
            Rt.Frame(1f / 60f);
            if (readTips) ReadDialog();
            everyFrame?.Invoke();
            if (RunSummary.LevelState(Rt) == "failed") return true;
        }
        return false;
    }

    public string FailedReason() => Ui.LevelFailedPanel.Transform.Find("Subtitle")!.SceneObject.GetComponent<Text>()!.text;
}
