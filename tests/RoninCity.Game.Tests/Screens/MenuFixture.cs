/*
 * Builds a complete menu scene for the screen tests, with its own runtime, preferences and level
 * source, and offers helpers to click and to advance time. The constructor writes preferences
 * first, then creates the objects under a switched-off menu, hands them to the controller's fields
 * and only then opens the menu if asked. Private helpers create the repeated pieces: images,
 * delayed items, tweens and buttons bound by method name. TestSceneSource answers level loads and
 * can be told to fail, even after the fixture has been built.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests.Screens;

/// <summary>
/// A menu scene built in code the way scene 0 lays it out: the menu object (switched off until the splash ends)
/// with its panels, items, level buttons, loading screen and fade, and level scenes 1..10 that build empty
/// unless listed as broken. Frames are 1/64 s so that waits land on exact frames.
/// </summary>
internal sealed class MenuFixture
{
    /// <summary>
    /// A power of two, so 1/64 and its sums are exact in floating point. The delays below are whole
    /// frame counts: 0.125 s is 8 frames, 0.375 s is 24 and 0.5 s is 32.
    /// </summary>
    public const float Dt = 1f / 64f;
    /// <summary>
    /// Keep both arrays ascending and below one second: the tests take the last entry as the
    /// longest delay and subtract it from the one-second panel swap.
    /// </summary>
    public static readonly float[] MMDelays = { 0.125f, 0.25f, 0.5f };
    public static readonly float[] LSDelays = { 0.25f, 0.375f };

    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly SceneObject Canvas, Menu, MMPanel, LSPanel, FadePanel, Loading, Hints, HintText, SettingsPanel, ErrorPanel;
    public readonly MainMenuController Controller;
    public readonly List<SceneObject> MMItems = new(), LSItems = new(), Levels = new();
    public readonly TestSceneSource Source = new();

    public MenuFixture(Action<PreferenceStore>? prefs = null, bool menuActive = true)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 3 }) { ThrowOnCallbackError = true };
        // Must come before the menu opens, because that is when the controller reads what is
        // stored.
        prefs?.Invoke(Rt.Prefs);
        Rt.Scenes.Source = Source;
        Scene = Rt.Scenes.NewScene(0, "Menu");

        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        // Switched off while it is being built, so the controller does not do its opening work
        // before the fields assigned further down are set.
        Menu = UI("Mainmenu", Canvas, active: false);
        Menu.AddComponent<AudioSource>().spatialBlend = 0f;
        Controller = Menu.AddComponent<MainMenuController>();
        Controller.Button_Sound = new AudioClip("click", 0.1f);

        MMPanel = UI("MMPanel", Menu, active: false);
        for (int i = 0; i < MMDelays.Length; i++) MMItems.Add(Item($"MMItem{i}", MMPanel, MMDelays[i]));
        var settingsButton = UI("SettingsButton", MMPanel);
        SettingsPanel = UI("SettingsPanel", MMPanel, active: false);
        Tween(SettingsPanel, 0.25f);
        var low = Button("LowQ", SettingsPanel, nameof(MainMenuController.LowQ));
        var high = Button("HighQ", SettingsPanel, nameof(MainMenuController.HighQ));
        Button("Settings", settingsButton, nameof(MainMenuController.Settings));

        LSPanel = UI("LSPanel", Menu, active: false);
        for (int i = 0; i < LSDelays.Length; i++) LSItems.Add(Item($"LSItem{i}", LSPanel, LSDelays[i]));
        for (int i = 0; i < 10; i++)
        {
            var b = Button($"Level{i + 1}", LSPanel, nameof(MainMenuController.LoadLevel), i + 1);
            // Starts greyed out, so a usable button in a test proves that the controller unlocked
            // it.
            b.GetComponent<Button>()!.interactable = false;
            Levels.Add(b);
        }

        Loading = UI("Loading", Menu, active: false);
        Hints = UI("hints", Loading);
        HintText = UI("HintText", Hints);
        HintText.AddComponent<Text>().text = "first hint";
        var hl = Hints.AddComponent<hintLoading>();
        hl.hints = new List<string> { "a", "b", "c" };
        hl.hint_text = HintText;
        hl.isLinear = true;

        ErrorPanel = UI("LoadError", Menu, active: false);
        UI("LoadErrorText", ErrorPanel).AddComponent<Text>();
        var err = Menu.AddComponent<LevelLoadError>();
        err.menu = Controller;
        err.panel = ErrorPanel;

        // Active from the start, unlike the other panels under the menu, so that opening the menu
        // has a fade to lift.
        FadePanel = UI("FadePanel", Menu);
        Tween(FadePanel, 0.5f).kind = TweenKind.Fade;

        Controller.MMItems = MMItems;
        Controller.MMPanel = MMPanel;
        Controller.LSItems = LSItems;
        Controller.LSPanel = LSPanel;
        Controller.FadePanel = FadePanel;
        Controller.allLevels = Levels;
        Controller.loading = Loading;
        Controller.SettingsPanel = SettingsPanel;
        Controller.lowQ = low.GetComponent<Button>()!;
        Controller.highQ = high.GetComponent<Button>()!;

        if (menuActive) OpenMenu();
    }

    /// <summary>What the splash does at its end.</summary>
    public void OpenMenu()
    {
        // The panel is a child of the menu, so it becomes visible only when the menu itself is
        // switched on. The single frame after that lets the components start, and the tests count
        // their waits from it.
        MMPanel.SetActive(true);
        Menu.SetActive(true);
        Step();
    }

    public UITween FadeTween => FadePanel.GetComponent<UITween>()!;
    public hintLoading HintRotator => Hints.GetComponent<hintLoading>()!;
    /// <summary>
    /// Levels count from 1 and the list from 0, so level 3 is entry 2. Numbers outside 1 to 10
    /// throw.
    /// </summary>
    public Button LevelButton(int level) => Levels[level - 1].GetComponent<Button>()!;
    public bool Click(string name) => UISystem.Of(Rt).Click(name);

    public void Step(int frames = 1) => Rt.Run(frames, Dt);
    /// <summary>
    /// Rounds to the nearest whole frame: 0.5 s gives 32 frames. A length that is no multiple of Dt
    /// is shifted by up to half a frame.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    private SceneObject UI(string name, SceneObject parent, bool active = true)
    {
        var o = Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        if (!active) o.SetActive(false);
        return o;
    }

    private SceneObject Item(string name, SceneObject parent, float delay)
    {
        var o = UI(name, parent, active: false);
        Tween(o, 0.25f);
        o.AddComponent<PlayUIAnim>().delay = delay;
        return o;
    }

    private static UITween Tween(SceneObject o, float duration)
    {
        var t = o.AddComponent<UITween>();
        t.duration = duration;
        t.easing = Easing.Linear;
        return t;
    }

    /// <summary>
    /// The method is bound by name on the menu object, with an optional argument: "Level3" calls
    /// LoadLevel with 3. Renaming a controller method stays in step through nameof at the callers.
    /// </summary>
    private SceneObject Button(string name, SceneObject parent, string method, object? arg = null)
    {
        var o = UI(name, parent);
        o.AddComponent<Button>().onClick.bindings.Add(new EventBinding(Menu, method, arg));
        return o;
    }
}

/// <summary>Level scenes for the menu to load: each builds one object naming it, or fails like a broken file.</summary>
internal sealed class TestSceneSource : ISceneSource
{
    public readonly HashSet<int> Broken = new();
    /// <summary>
    /// Index 0 for the menu plus levels 1 to 10. Lowering it to 4 puts level 4 out of the build.
    /// </summary>
    public int SceneCount { get; set; } = 11;

    public void Build(int buildIndex, Scene scene)
    {
        if (Broken.Contains(buildIndex))
            throw new SceneBuildException($"scenes/scene{buildIndex}.json line 3: unknown component type 'Nope'");
        // The name carries the index, so a test can tell which level was built.
        scene.CreateObject($"Level{buildIndex}Root");
    }
}
