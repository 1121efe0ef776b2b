using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// The in-level screens: the opening title, pause and resume, the level-complete and level-failed screens with
/// the unlocking of the next level, the ways out of a level, and the switch between the two driving inputs.
/// </summary>
[OnePerScene]
public sealed partial class UIController : Behaviour
{
    public SceneObject controls = null!;
    public SceneObject InGameUI = null!;
    public SceneObject vehicleControls = null!;
    /// <summary>
    /// Which driving input is active for the whole run: true the steering wheel, false the left/right buttons. Kept on
    /// the running runtime (<see cref="RunState"/>); true outside any run.
    /// </summary>
    public static bool isSteering
    {
        get => RunState.Current?.IsSteering ?? true;
        set => RunState.CurrentOrThrow.IsSteering = value;
    }
    public SceneObject steerUI_Car = null!;
    public SceneObject buttonUI_Car = null!;
    public SceneObject LevelCompletePanel = null!;
    public SceneObject LevelFailedPanel = null!;
    public SceneObject PausePanel = null!;
    public SceneObject levelTitle = null!;
    public SceneObject Tutorial_Intro_Panel = null!;
    public SceneObject blockedAreaText = null!;
    public SceneObject FadePanel = null!;
    public SceneObject cash_text_UI = null!;
    public SceneObject people_text_UI = null!;
    public SceneObject EnterCarDoor_UI = null!;
    public SceneObject ExitCarDoor_UI = null!;
    public AudioClip buttonPress = null!;
    public SceneObject loading = null!;
    /// <summary>The failed screen's line that says why the level was lost.</summary>
    [OptionalInContent] public SceneObject? failReasonText;
    /// <summary>The failed screen's button that takes the level again from its last checkpoint.</summary>
    [OptionalInContent] public SceneObject? checkpointButton;

    /// <summary>Build index of the last level; its next-level button leads back to the menu.</summary>
    public const int LastLevel = 10;

    private AudioSource? _audio;
    private LevelAttempt? _attempt;
    private bool _levelEnded;
    private bool _lost;
    private double _startedAt;

    /// <summary>Seconds of play in this attempt: game time since the level opened (it stands still behind cards and tips).</summary>
    public double PlaySeconds => Time.Time - _startedAt;
    private int _holds;

    /// <summary>True while the pause screen is up.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while a title card, tutorial or dialog holds the world (see <see cref="WorldHold"/>).</summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Real time the complete or failed screen last opened, or -1 while neither has.</summary>
    public double EndShownAt { get; private set; } = -1;

    /// <summary>The complete or failed screen has been asked for.</summary>
    public bool LevelEnded => _levelEnded;

    private void Awake()
    {
        // The level opens frozen behind its title card; the card's start button hands over to the tutorial.
        Time.TimeScale = 0f;
        // Game time stands still behind the card and every tip, so the level's clock counts only play.
        _startedAt = Time.Time;
        // The on-screen steering the player last chose; the keys steer whichever shows.
        var run = RunState.Of(Runtime);
        run.IsSteering = PlayerSettings.Read(Prefs, PlayerSettings.SteeringWheel, Log) == 1;
        if (steerUI_Car.Exists()) steerUI_Car.SetActive(run.IsSteering);
        if (buttonUI_Car.Exists()) buttonUI_Car.SetActive(!run.IsSteering);
        _attempt = LevelAttempt.For(Scenes);
        _attempt.BeginLevel(Scenes.CurrentBuildIndex);
        // The medals look the level over before a coin is taken or a crate broken.
        RunMedals.Of(Runtime);
        World.GhostRun.Begin(Runtime, Scenes.CurrentBuildIndex);
        StartSequence(nameof(StartingShashka));
    }

    // The card stays until the player starts; then at once the fade lifts and the tutorial opens. Game time
    // stays stopped throughout: the world waits until the tutorial is closed too. A retry goes straight to play.
    private IEnumerator StartingShashka()
    {
        if (_attempt!.IsRetry)
        {
            yield return RetryOpening();
            yield break;
        }
        Toggle(levelTitle);
        var card = levelTitle.GetComponent<UITween>();
        while (card != null ? card.IsOpen : levelTitle.ActiveSelf) yield return Wait.NextFrame;
        Toggle(FadePanel);
        Toggle(Tutorial_Intro_Panel);
        yield return MarkTutorialReadWhenClosed();
    }

    /// <summary>The title card's start button: closes the card, which hands over to the tutorial. Ignored while paused.</summary>
    public void StartLevel()
    {
        if (IsPaused) return;
        var card = levelTitle.GetComponent<UITween>();
        if (card != null ? card.IsOpen : levelTitle.ActiveSelf) Toggle(levelTitle);
    }

    /// <summary>
    /// A panel the player reads has opened: game time stops and the on-foot controls go away (they would show
    /// through it and could not be used) until every such panel has closed.
    /// </summary>
    public void HoldWorld()
    {
        if (_holds++ > 0) return;
        Time.TimeScale = 0f;
        controls.SetActive(false);
    }

    /// <summary>A read panel has closed; the last one sets the world going again (unless paused or the level is over).</summary>
    public void ReleaseWorld()
    {
        if (_holds == 0 || --_holds > 0 || IsPaused || _levelEnded) return;
        Time.TimeScale = 1f;
        var player = Scenes.Find("GameManager")?.GetComponent<GameManager>()?.player;
        // Not at the wheel: a change into the car may have finished while the panel was up.
        if (player == null || player.ActiveSelf) controls.SetActive(true);
        // A dialog volume froze the fighter when it opened its panel; closing the panel is what lets him go.
        var fighter = player?.GetComponent<FighterMotor>();
        if (fighter != null && fighter.timeScale == 0f && !fighter.isDead) fighter.timeScale = 1f;
    }

    public void ChangeDriveInput()
    {
        var run = RunState.Of(Runtime);
        run.IsSteering = !run.IsSteering;
        steerUI_Car.SetActive(run.IsSteering);
        buttonUI_Car.SetActive(!run.IsSteering);
        PlayerSettings.Write(Prefs, PlayerSettings.SteeringWheel, run.IsSteering ? 1 : 0);
    }

    /// <summary>Opens the object when closed and closes it when open, through its tween (or at once without one).</summary>
    public static void Toggle(SceneObject target)
    {
        var tween = target.GetComponent<UITween>();
        if (tween != null) tween.Toggle();
        else target.SetActive(!target.ActiveSelf);
    }

    /// <summary>Plays the click once, over whatever the screen's audio source is playing.</summary>
    public void PlayButtonPress()
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(buttonPress);
    }

    // The end-of-level jingles play through the controller's own source, like the clicks.
    private void PlayJingle(string clip)
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(Runtime.Audio.Clip(clip));
    }

    // Adverts only when the ad manager is there and the player has not switched them off.
    private void ShowAdvert(AdsManager.AdPlaceholder.AdScene placement)
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && Prefs.GetInt("ShowAds", 0) != 1) ads!.ShowInterstitial((int)placement);
    }
}
