/*
 * Drives level 1 through its opening, pause, win, loss, restart, screenshot and tip behaviour on
 * simulated frames of 1/60 s. Each test must first call LoadFirstScene, then alternates input (Key
 * or ClickWithMouse) with stretches of frames (Run). Outcomes are read from a fresh Summary, from
 * the time scale or straight from scene objects. Play is reached only after two panels, the title
 * card and the tutorial, are each closed with Enter, so most tests begin with those two key
 * presses.
 */
using System.Numerics;
using System.Text.Json;
using RoninCity.Host;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Levels;

/// <summary>Level 1 from its file, through the game's own start-up, driven by keys and the mouse like a player.</summary>
public sealed class LevelOneRunTests : IDisposable
{
    /// <summary>
    /// With load: false no scene exists until a test loads one through Boot. xUnit builds a new
    /// instance of this class for each test, so each gets its own runtime and none inherits
    /// another's progress.
    /// </summary>
    private readonly RealLevel _level = new(1, strict: true, load: false);

    public void Dispose() => _level.Dispose();

    private Runtime Rt => _level.Rt;

    /// <summary>
    /// Seconds here are frame time, not game time: 0.5 gives 30 frames even while TimeScale is 0. A
    /// part frame rounds up, so 0.01 still runs one.
    /// </summary>
    private void Run(float seconds) => Rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    /// <summary>
    /// The frame is run before returning, so a caller can assert on the key's effect at once. Tests
    /// write Engine.Key.Enter because plain Key would bind to this method.
    /// </summary>
    private void Key(Key key)
    {
        Rt.Input.TapKey(key);
        Rt.Frame(1f / 60f);
    }

    // Presses and releases the mouse over the middle of the named button.
    private void ClickWithMouse(string buttonName)
    {
        var button = UISystem.Of(Rt).FindButton(buttonName) ?? throw new InvalidOperationException($"No active button {buttonName}");
        var at = button.GetComponent<RectTransform>()!.WorldRect.Center;
        // Fails if something else covers the button's centre. The hit may land on a child such as
        // a label, so the nearest Button at or above it is compared.
        Assert.Equal(button.SceneObject, UISystem.Of(Rt).HitTest(at)?.GetComponentInParent<Button>()?.SceneObject);
        // Press and release each get a frame of their own, so the UI sees the button go down and
        // then up.
        Rt.Input.SetPointer(at, true);
        Rt.Frame(1f / 60f);
        Rt.Input.SetPointer(at, false);
        Rt.Frame(1f / 60f);
    }

    private JsonElement Summary()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since it holds back output until
        // it is flushed.
        using (var w = new Utf8JsonWriter(buffer)) RunSummary.WriteTo(Rt, w, Rt.Time.FrameCount);
        // The document is left undisposed on purpose: the returned element reads from it and would
        // throw afterwards. The result is a snapshot, so take a new one after running more frames.
        return JsonDocument.Parse(buffer.ToArray()).RootElement;
    }

    private static bool Shows(JsonElement summary, string name) =>
        summary.GetProperty("ui").EnumerateArray().Any(u => u.GetProperty("name").GetString() == name);

    [Fact]
    public void Start_pause_resume_and_a_forced_completion_unlock_level_2()
    {
        Assert.True(_level.Boot.LoadFirstScene());
        Run(2f);
        var s = Summary();
        Assert.Equal("playing", s.GetProperty("levelState").GetString());
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.True(Shows(s, "StartButton"));
        Assert.Equal("0 / 5", s.GetProperty("ui").EnumerateArray().First(u => u.GetProperty("name").GetString() == "people_text_UI").GetProperty("text").GetString());

        // The world waits while the player reads: the start button hands over to the tutorial at once, with the
        // fade lifted, and game time stays stopped, the thugs where they stand, until the tutorial is closed.
        var thug = Rt.Scenes.Find("Thug1")!;
        // A Vector3 is copied by value, so this keeps the starting place however the thug moves
        // later.
        var thugAt = thug.Transform.Position;
        Key(Engine.Key.Enter);                       // the title card's start button
        Run(1.2f);
        s = Summary();
        Assert.False(Shows(s, "levelTitle"));
        Assert.False(Shows(s, "FadePanel"));
        Assert.True(Shows(s, "Tutorial_Intro_Panel"));
        Assert.False(Shows(s, "PauseButton"));        // no controls showing through the panel
        Run(5f);
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.Equal(thugAt, thug.Transform.Position);
        Key(Engine.Key.Enter);                       // "got it"
        Assert.Equal(1f, Rt.Time.TimeScale);
        Run(1f);
        Assert.NotEqual(thugAt, thug.Transform.Position);   // an aware thug sets off at once

        ClickWithMouse("PauseButton");
        Run(0.5f);
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.True(Shows(Summary(), "ResumeButton"));
        Key(Engine.Key.Escape);                      // resume from the keyboard
        Run(0.5f);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.False(Shows(Summary(), "PausePanel"));

        Rt.Scenes.Find("GameManager")!.SendMessage("LevelComplete_Direct", 1);
        // Completion comes with a delay: the state is still "playing" after this half second and
        // "complete" after one second more.
        Run(0.5f);
        Assert.Equal("playing", Summary().GetProperty("levelState").GetString());
        Run(1f);
        s = Summary();
        Assert.Equal("complete", s.GetProperty("levelState").GetString());
        Assert.True(Shows(s, "NextLevelButton"));
        Assert.False(Shows(s, "InGameUI"));
        Assert.Equal(2, s.GetProperty("preferences").GetProperty("LevelsUnlocked").GetInt32());
        // The win stops the fighter through his own time scale while the game clock runs on at 1.
        Assert.Equal(0f, Rt.Scenes.FindWithTag("Player")!.GetComponent<Packages.Character.FighterMotor>()!.timeScale);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Empty(s.GetProperty("errors").EnumerateArray());

        // Stored for the next run too.
        using var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_level.DataDir, PreferenceStore.FileName)));
        // Read from the file while the runtime is still alive, which shows the unlock is written
        // without waiting for shutdown.
        Assert.Equal(2, saved.RootElement.GetProperty("LevelsUnlocked").GetInt32());
    }

    [Fact]
    public void The_fighters_death_opens_the_failed_screen()
    {
        Assert.True(_level.Boot.LoadFirstScene());
        Key(Engine.Key.Enter);                       // start
        Run(1f);
        Key(Engine.Key.Enter);                       // "got it"
        Run(0.6f);
        // Health is set directly, with no blow struck, so the failure must follow from the value
        // alone.
        Rt.Scenes.FindWithTag("Player")!.GetComponent<Packages.Character.FighterMotor>()!.currentHealth = 0f;
        Run(2.5f);
        var s = Summary();
        Assert.Equal("failed", s.GetProperty("levelState").GetString());
        Assert.True(Shows(s, "RestartButton"));
        // A loss must leave the preference absent altogether, not merely unchanged in value.
        Assert.False(s.GetProperty("preferences").TryGetProperty("LevelsUnlocked", out _));
    }

    [Fact]
    public void The_pause_screen_restarts_the_level_by_keyboard_onto_its_title_card()
    {
        Assert.True(_level.Boot.LoadFirstScene());
        Key(Engine.Key.Enter);                       // start
        Run(1f);
        Key(Engine.Key.Enter);                       // "got it"
        Run(0.6f);
        Key(Engine.Key.Escape);
        Run(0.5f);
        // Keys for the HUD behind the pause screen do nothing there: the car door shown beside the fighter stays shut.
        var door = Rt.Scenes.FindFirst<Game.Screens.UIController>()!.EnterCarDoor_UI.GetComponent<Button>()!;
        // The button has to be active for the check to mean anything; a hidden one might ignore F
        // even without the pause screen.
        door.SceneObject.SetActive(true);
        int clicks = 0;
        door.onClick.AddListener(() => clicks++);
        Key(Engine.Key.F);
        Assert.Equal(0, clicks);
        door.SceneObject.SetActive(false);
        Key(Engine.Key.R);
        Run(0.5f);
        var s = Summary();
        // The restart comes back to the same scene index, 1, with the title card up and time
        // stopped again.
        Assert.Equal(1, s.GetProperty("scene").GetInt32());
        Assert.True(Shows(s, "StartButton"));
        Assert.False(Shows(s, "PausePanel"));
        Assert.Equal(0f, Rt.Time.TimeScale);
    }

    [Fact]
    public void K_saves_a_numbered_screenshot_in_a_level_even_on_the_title_card()
    {
        Assert.True(_level.Boot.LoadFirstScene());
        Run(0.5f);
        Key(Engine.Key.K);
        // Checks the request left for the screen, its path and scale, rather than an image on
        // disk.
        Assert.True(Rt.Screen.TryTakeScreenshotRequest(out var path, out var scale));
        Assert.Equal(Path.Combine(_level.DataDir, "Screenshot1.png"), path);
        Assert.Equal(4, scale);
        // The counter holds the next number to use: Screenshot1.png was just asked for, so it
        // reads 2.
        Assert.Equal(2, Rt.Prefs.GetInt("Screenshot"));
    }
    [Fact]
    public void The_tip_by_the_bench_holds_the_fighter_and_the_world_pages_with_Enter_and_lets_go_on_close()
    {
        Assert.True(_level.Boot.LoadFirstScene());
        Key(Engine.Key.Enter);
        Run(1f);
        Key(Engine.Key.Enter);
        Run(0.2f);
        var fighter = Rt.Scenes.FindWithTag("Player")!.GetComponent<Packages.Character.FighterMotor>()!;
        fighter.Transform.Position = new Vector3(0, 0, -10);      // into the tip's volume
        Run(1f);
        var dialog = Rt.Scenes.Find("UIController/InGameUI/DialogPanel")!;
        var text = dialog.Transform.Find("PointText")!.SceneObject.GetComponent<Text>()!;
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, Rt.Time.TimeScale);
        // The tip stops two clocks, the world's and the fighter's own, and closing it must restore
        // both.
        Assert.Equal(0f, fighter.timeScale);
        Assert.StartsWith("The two by the bench", text.text);
        Assert.False(Shows(Summary(), "PauseButton"));

        Key(Engine.Key.Enter);                                     // next page, the last
        Assert.StartsWith("Cut first", text.text);
        // With no further page the Next button is hidden, and the same Enter key now closes the
        // panel instead of paging.
        Assert.False(dialog.Transform.Find("Next")!.SceneObject.ActiveSelf);
        Run(0.2f);
        Key(Engine.Key.Enter);                                     // "got it" closes it
        Run(1f);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Equal(1f, fighter.timeScale);
        Assert.True(Shows(Summary(), "PauseButton"));
    }
}
