using System.Collections;
using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// The main menu of scene 0: unlocked level buttons, the graphics-quality switch, the move between the main-menu
/// and level-select panels, starting a level through the loading screen, and the three web links.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public int LevelsUnlocked;
    public AudioClip? Button_Sound;
    public List<SceneObject> MMItems = new();
    public SceneObject MMPanel = null!;
    public List<SceneObject> LSItems = new();
    public SceneObject LSPanel = null!;
    public SceneObject FadePanel = null!;
    public List<SceneObject> allLevels = new();
    public SceneObject loading = null!;
    public SceneObject SettingsPanel = null!;
    public Button lowQ = null!;
    public Button highQ = null!;
    public int graphicsQuality;

    private AudioSource? _audio;
    private bool _quitting, _loadingLevel;

    private void Start()
    {
        _audio = GetComponent<AudioSource>();
        Time.TimeScale = 1f;
        // A stored 0 or less (an old or edited file) would lock even level 1; what is stored stays until the game writes it.
        LevelsUnlocked = Math.Max(1, Prefs.GetInt("LevelsUnlocked", 1));
        graphicsQuality = Prefs.GetInt("Graphics", 1);
        if (graphicsQuality == 0) LowQ();
        else if (graphicsQuality == 1) HighQ();
        Toggle(FadePanel);
        ScheduleItems(MMItems);
        for (int i = 0; i < LevelsUnlocked && i < allLevels.Count; i++)
        {
            var button = allLevels[i].GetComponent<Button>();
            if (button != null) button.interactable = true;
        }
    }

    public void PlayButton()
    {
        Click();
        StartSequence(nameof(MMToLS));
        Log.Info("play button");
        Log.Info("loading 1");
    }

    public void BackToMM()
    {
        Click();
        StartSequence(nameof(LSToMM));
    }

    public void LoadLevel(int levelno)
    {
        // A second press during the fade would start a second load (and ask for a second advert).
        if (_loadingLevel) return;
        _loadingLevel = true;
        StartSequence(nameof(LoadingLevel), levelno);
        ShowLoadingAdvert();
        Log.Info("loading 2");
    }

    public void Settings() => Toggle(SettingsPanel);

    public void HighQ()
    {
        Prefs.SetInt("Graphics", 1);
        lowQ.interactable = true;
        highQ.interactable = false;
    }

    public void LowQ()
    {
        Prefs.SetInt("Graphics", 0);
        lowQ.interactable = false;
        highQ.interactable = true;
    }

    public void Valdrin() => Click();

    /// <summary>The quit button and Esc on the main menu: asks first.</summary>
    public void AskQuit()
    {
        Click();
        if (quitDialog != null) Toggle(quitDialog);
        else QuitGame();
    }

    /// <summary>The question's answer: the game closes, after the app-exit advert when one is shown.</summary>
    public void QuitGame()
    {
        if (_quitting) return;
        _quitting = true;
        Log.Info("quit");
        if (ShowExitAdvert()) StartSequence(nameof(QuitWhenAdvertCloses));
        else Runtime.Quit();
    }

    // Real time: the menu's clock may be stopped behind a question.
    private IEnumerator QuitWhenAdvertCloses()
    {
        while (AdvertOnScreen()) yield return Wait.RealSeconds(0.1f);
        Runtime.Quit();
    }

    private IEnumerator MMToLS()
    {
        // The swap happens behind the fade a second from now: a key pressed meanwhile waits for the new panel.
        KeepKeysThroughSwap();
        ScheduleItems(MMItems);
        Toggle(FadePanel);
        yield return Wait.Seconds(1f);
        LSPanel.SetActive(true);
        MMPanel.SetActive(false);
        ScheduleItems(LSItems);
        Toggle(FadePanel);
    }

    private IEnumerator LSToMM()
    {
        // The swap happens behind the fade a second from now: a key pressed meanwhile waits for the new panel.
        KeepKeysThroughSwap();
        ScheduleItems(LSItems);
        Toggle(FadePanel);
        yield return Wait.Seconds(1f);
        LSPanel.SetActive(false);
        MMPanel.SetActive(true);
        ScheduleItems(MMItems);
        Toggle(FadePanel);
    }

    private void KeepKeysThroughSwap() => UISystem.Of(Runtime).HoldKeysFor(1.1f);

    private IEnumerator LoadingLevel(int levelno)
    {
        Toggle(FadePanel);
        yield return Wait.Seconds(1f);
        Toggle(FadePanel);
        loading.SetActive(true);
        LSPanel.SetActive(false);
        loading.Transform.Find("hints")?.SceneObject.GetComponent<hintLoading>()?.StartSequence(nameof(hintLoading.ShowHints));
        yield return Wait.Seconds(1f);
        Scenes.LoadScene(levelno);
        yield return null;
        // Still on the menu: the level could not be built (level select is back); another card may be tried.
        _loadingLevel = false;
    }

    // A closed item is switched off, and a switched-off object runs no timed calls of its own,
    // so the menu holds each item's wait and then toggles it.
    private void ScheduleItems(List<SceneObject> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var anim = items[i].GetComponent<PlayUIAnim>();
            if (anim != null) StartSequence(PlayAfterDelay(anim));
        }
    }

    private static IEnumerator PlayAfterDelay(PlayUIAnim anim)
    {
        yield return Wait.Seconds(anim.delay);
        if (anim.Exists()) anim.PlayAnim();
    }

    private static void Toggle(SceneObject panel) => panel.GetComponent<UITween>()?.Toggle();

    private void Click()
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(Button_Sound);
    }
}
