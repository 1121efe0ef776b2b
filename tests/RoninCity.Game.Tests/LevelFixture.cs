/*
 * Gives tests a playable level without scene files. LevelFixture makes a GameRig, installs a
 * CodeScenes source whose callback is its own Build, lets the caller adjust settings, then loads
 * the level. Each level load runs Build again, which reads the settings afresh and replaces the
 * Gm, Ui, Fighter and Sun references, so tests should read those after a load rather than keep old
 * copies. RecordingAds stands apart and notes ad requests for later assertions.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using FighterController = RoninCity.Game.Player.FighterController;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Tests;

/// <summary>An ad manager that records the placements asked for.</summary>
public sealed class RecordingAds : AdsManager
{
    /// <summary>
    /// Scene indices in call order, repeats included.
    /// </summary>
    public readonly List<int> Requests = new();
    public override void ShowInterstitial(int sceneIndex) => Requests.Add(sceneIndex);
}

/// <summary>Builds scenes in code by build index, for loads through the scene manager.</summary>
internal sealed class CodeScenes(Action<int, Scene> build, int count = 11) : ISceneSource
{
    /// <summary>
    /// Indices whose build was begun, in order and with repeats, so a reload shows up as a second
    /// entry.
    /// </summary>
    public readonly List<int> Built = new();
    /// <summary>
    /// Indices added here throw when built; removing one lets a later load of it go ahead.
    /// </summary>
    public readonly HashSet<int> Broken = new();
    public int SceneCount => count;

    public void Build(int buildIndex, Scene scene)
    {
        // Checked before anything is recorded or created, so a broken index leaves no entry in
        // Built and adds nothing to the scene.
        if (Broken.Contains(buildIndex)) throw new SceneBuildException($"scene{buildIndex}.json: broken on purpose");
        Built.Add(buildIndex);
        build(buildIndex, scene);
    }
}

/// <summary>
/// A level scene built in code with the spine in place: "GameManager", "UIController" with its HUD objects and
/// tweened panels, a "Player" fighter and a directional light. Build indices 1..10 are levels, 0 is an empty menu.
/// </summary>
internal sealed class LevelFixture
{
    public readonly GameRig Rig;
    public readonly CodeScenes Source;
    /// <summary>
    /// These four references are null until the first level is built. Loading the menu does not
    /// reset them, so they then still point at the previous level's objects.
    /// </summary>
    public GameManager Gm = null!;
    public UIController Ui = null!;
    public FighterController Fighter = null!;
    public Light Sun = null!;

    /// <summary>Set before a load to shape the next level built.</summary>
    public int LevelEnemies = 5;
    public bool AllKilledComplete = true;
    public float CashRequired = 500f;
    public LightShadows SunShadows = LightShadows.Hard;
    public bool KeepOwnShadows;
    /// <summary>
    /// Length of the panel tweens in seconds. Build copies it into each tween, while Begin reads it
    /// to know how long to wait, so change it only before a load.
    /// </summary>
    public float PanelSeconds = 0.25f;

    /// <summary>
    /// The order matters: configure runs after Rig and Source exist, so it can use both, but before
    /// the load, so its settings shape the first level. Changing a setting after construction
    /// affects only the next load.
    /// </summary>
    public LevelFixture(int level = 1, Action<LevelFixture>? configure = null)
    {
        Rig = new GameRig(0);
        Source = new CodeScenes(Build);
        Rig.Rt.Scenes.Source = Source;
        configure?.Invoke(this);
        // LoadNow reports success as a bool; asserting it stops the test here rather than at a
        // later null reference.
        Assert.True(Rig.Rt.Scenes.LoadNow(level));
    }

    public Runtime Rt => Rig.Rt;
    /// <summary>
    /// True only once the panel has finished opening: one still animating, or without a tween,
    /// counts as not open. Only the panel's own active flag is checked, not its parents'.
    /// </summary>
    public bool Open(SceneObject panel) => panel.ActiveSelf && panel.GetComponent<UITween>() is { IsOpen: true, IsAnimating: false };
    public string Text(SceneObject holder) => holder.GetComponent<Engine.Text>()!.text;

    /// <summary>Starts the level as its start button does, closes the tutorial as the player does, and runs on a little.</summary>
    public void Begin()
    {
        Ui.StartLevel();
        // Waits out the opening tween before the toggle below: with the default 0.25 seconds this
        // runs 0.35. The second wait does the same for closing, so callers get a settled screen.
        Rig.Seconds(PanelSeconds + 0.1f);
        UIController.Toggle(Ui.Tutorial_Intro_Panel);
        Rig.Seconds(PanelSeconds + 0.1f);
    }

    private void Build(int index, Scene scene)
    {
        // The menu returns early, leaving the level references untouched.
        if (index == 0) { scene.CreateObject("MainMenu"); return; }

        var sunObj = scene.CreateObject("Directional Light");
        Sun = sunObj.AddComponent<Light>();
        Sun.type = LightType.Directional;
        Sun.shadows = SunShadows;

        var playerObj = scene.CreateObject("Player");
        playerObj.Tag = "Player";
        Fighter = playerObj.AddComponent<FighterController>();

        var uiObj = scene.CreateObject("UIController");
        uiObj.AddComponent<Canvas>();
        uiObj.AddComponent<AudioSource>();
        // Created now but attached to its object only at the end, once its panel and HUD fields
        // are filled in.
        Ui = new UIController { buttonPress = Rt.Audio.Clip("click") };
        // Makes one stretched UI object. It is deactivated last, after its components are on, and
        // the tween is added only for panels that open and close.
        SceneObject Ui_(string name, Transform parent, bool active, bool tween = false)
        {
            var o = scene.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Stretch();
            o.AddComponent<Image>();
            if (tween) o.AddComponent(new UITween { realTime = true, duration = PanelSeconds, easing = Easing.Linear });
            if (!active) o.SetActive(false);
            return o;
        }
        var t = uiObj.Transform;
        Ui.InGameUI = Ui_("InGameUI", t, true);
        // HUD pieces hang under InGameUI, so deactivating it hides them all while their own
        // ActiveSelf flags stay as they were. The pause, end and fade panels are its siblings and
        // stay independent of it.
        var hud = Ui.InGameUI.Transform;
        Ui.controls = Ui_("controls", hud, true);
        Ui.vehicleControls = Ui_("vehicleControls", hud, true);
        Ui.steerUI_Car = Ui_("steerUI_Car", Ui.vehicleControls.Transform, true);
        Ui.buttonUI_Car = Ui_("buttonUI_Car", Ui.vehicleControls.Transform, false);
        Ui.people_text_UI = Ui_("people_text_UI", hud, true);
        Ui.people_text_UI.AddComponent<Engine.Text>();
        Ui.cash_text_UI = Ui_("cash_text_UI", hud, true);
        Ui.cash_text_UI.AddComponent<Engine.Text>();
        Ui.blockedAreaText = Ui_("blockedAreaText", hud, false);
        Ui.EnterCarDoor_UI = Ui_("EnterCarDoor_UI", hud, false);
        Ui.ExitCarDoor_UI = Ui_("ExitCarDoor_UI", hud, false);
        Ui.Tutorial_Intro_Panel = Ui_("Tutorial_Intro_Panel", hud, false, tween: true);
        Ui.Tutorial_Intro_Panel.AddComponent<WorldHold>();
        Ui.PausePanel = Ui_("PausePanel", t, false, tween: true);
        Ui.LevelCompletePanel = Ui_("LevelCompletePanel", t, false, tween: true);
        Ui.LevelFailedPanel = Ui_("LevelFailedPanel", t, false, tween: true);
        Ui.FadePanel = Ui_("FadePanel", t, true, tween: true);
        // Overrides the tween's default kind for this panel alone; it is also the only tweened
        // panel that starts active.
        Ui.FadePanel.GetComponent<UITween>()!.kind = TweenKind.Fade;
        Ui.levelTitle = Ui_("levelTitle", t, false, tween: true);
        Ui.levelTitle.AddComponent<WorldHold>();
        Ui.loading = Ui_("loading", t, false);
        var hints = Ui_("hints", Ui.loading.Transform, true);
        var hintText = Ui_("hintText", hints.Transform, true);
        hintText.AddComponent<Engine.Text>();
        hints.AddComponent(new hintLoading { hints = new() { "Hint A", "Hint B" }, hint_text = hintText, isLinear = true, hintsIndex = -1 });
        uiObj.AddComponent(Ui);

        var gmObj = scene.CreateObject("GameManager");
        // Comes last because it refers to the player, the light and the UI built above. The
        // initializer sets its fields before AddComponent receives it.
        Gm = gmObj.AddComponent(new GameManager
        {
            player = playerObj,
            uicontroller = Ui,
            levelEnemies = LevelEnemies,
            allKilledComplete = AllKilledComplete,
            cashRequired = CashRequired,
            directional_Light = sunObj,
            keepOwnShadows = KeepOwnShadows,
            minimapCam = scene.CreateObject("MiniMapCamera"),
            player_Cam = scene.CreateObject("PlayerCamera"),
            car_Cam = scene.CreateObject("CarCamera"),
        }) as GameManager ?? throw new InvalidOperationException();
        // The level starts on foot, so only the player's camera object is left active of the two.
        Gm.car_Cam.SetActive(false);
        // As the level files do: the fighter's death fails the level.
        Fighter.onDead.bindings.Add(new EventBinding(gmObj, "LevelFailed", 2));
    }
}
