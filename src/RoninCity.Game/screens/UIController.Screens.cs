using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

public sealed partial class UIController
{
    public void PauseGame()
    {
        controls.SetActive(false);
        Time.TimeScale = 0f;
        SetCarListener(false);
        PlayButtonPress();
        Toggle(PausePanel);
        Log.Info("play button");
        ShowAdvert(AdsManager.AdPlaceholder.AdScene.Pause);
    }

    public void ResumeGame()
    {
        controls.SetActive(true);
        Time.TimeScale = 1f;
        SetCarListener(true);
        PlayButtonPress();
        Toggle(PausePanel);
    }

    public void LevelComplete()
    {
        InGameUI.SetActive(false);
        Toggle(LevelCompletePanel);
        UnlockNextLevel(Scenes.CurrentBuildIndex);
        Log.Info("play button");
        ShowAdvert(AdsManager.AdPlaceholder.AdScene.Complete);
    }

    public void LevelFailed()
    {
        InGameUI.SetActive(false);
        Toggle(LevelFailedPanel);
        Log.Info("play button");
        ShowAdvert(AdsManager.AdPlaceholder.AdScene.Fail);
    }

    // Finishing the newest unlocked level unlocks the next; older levels and the last level change nothing.
    private void UnlockNextLevel(int level)
    {
        int unlocked = Prefs.GetInt("LevelsUnlocked", 0);
        if (level >= unlocked && level <= LastLevel - 1) Prefs.SetInt("LevelsUnlocked", level + 1);
    }

    private void SetCarListener(bool on)
    {
        var carCamera = Scenes.Find("CarCamera");
        var listener = carCamera?.GetComponent<AudioListener>();
        if (listener != null) listener.enabled = on;
    }

    public void LoadNextLevel()
    {
        PlayButtonPress();
        if (Scenes.CurrentBuildIndex == LastLevel) StartSequence(nameof(GameFinishLoading));
        else StartSequence(nameof(Loading));
    }

    public void Restart()
    {
        PlayButtonPress();
        Scenes.LoadScene(Scenes.CurrentBuildIndex);
    }

    public void GoToMainMenu()
    {
        PlayButtonPress();
        Scenes.LoadScene(0);
    }

    private IEnumerator Loading() => LeaveThroughLoadingScreen(2f, Scenes.CurrentBuildIndex + 1);

    private IEnumerator GameFinishLoading() => LeaveThroughLoadingScreen(1f, 0);

    // Real-time waits: the level may be frozen behind the complete screen.
    private IEnumerator LeaveThroughLoadingScreen(float shownSeconds, int nextScene)
    {
        var fade = FadePanel.GetComponent<UITween>();
        if (fade != null)
        {
            fade.realTime = true;
            fade.duration = 1f;
        }
        Toggle(FadePanel);
        yield return Wait.RealSeconds(1f);
        Toggle(FadePanel);
        loading.SetActive(true);
        var hints = loading.Transform.Find("hints")?.SceneObject.GetComponent<hintLoading>();
        hints?.StartSequence(nameof(hintLoading.ShowHints));
        yield return Wait.RealSeconds(shownSeconds);
        if (Scenes.Source != null && nextScene >= Scenes.SceneCount)
        {
            // A build without the next level goes back to the menu rather than leaving the player on a loading screen.
            Log.Warning($"Scene {nextScene} is not in the build; going back to the main menu.");
            nextScene = 0;
        }
        Scenes.LoadScene(nextScene);
    }
}
