using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// The in-level screens: the opening title, pause and resume, the level-complete and level-failed screens with
/// the unlocking of the next level, the ways out of a level, and the switch between the two driving inputs.
/// </summary>
public sealed partial class UIController : Behaviour
{
    public SceneObject controls = null!;
    public SceneObject InGameUI = null!;
    public SceneObject vehicleControls = null!;
    /// <summary>Which driving input is active for the whole run: true the steering wheel, false the left/right buttons.</summary>
    public static bool isSteering = true;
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

    /// <summary>Build index of the last level; its next-level button leads back to the menu.</summary>
    public const int LastLevel = 10;

    private AudioSource? _audio;
    private bool _levelEnded;

    private void Awake()
    {
        // The level opens frozen behind its title card; the card's start button sets time going.
        Time.TimeScale = 0f;
        isSteering = true;
        StartSequence(nameof(StartingShashka));
    }

    private IEnumerator StartingShashka()
    {
        Toggle(levelTitle);
        yield return Wait.Seconds(5f);
        Toggle(levelTitle);
        yield return Wait.Seconds(5f);
        Toggle(FadePanel);
        Toggle(Tutorial_Intro_Panel);
    }

    public void ChangeDriveInput()
    {
        isSteering = !isSteering;
        steerUI_Car.SetActive(isSteering);
        buttonUI_Car.SetActive(!isSteering);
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

    // Adverts only when the ad manager is there and the player has not switched them off.
    private void ShowAdvert(AdsManager.AdPlaceholder.AdScene placement)
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && Prefs.GetInt("ShowAds", 0) != 1) ads!.ShowInterstitial((int)placement);
    }
}
