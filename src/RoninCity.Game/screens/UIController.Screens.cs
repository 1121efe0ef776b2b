using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Level;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

public sealed partial class UIController
{
    public void PauseGame()
    {
        if (IsPaused) return;
        IsPaused = true;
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
        if (!IsPaused) return;
        IsPaused = false;
        // Over a panel still being read, the world keeps waiting for it.
        if (!IsHeld)
        {
            // At the wheel the driving controls are the ones on screen: the on-foot ones would show over them.
            var player = Scenes.Find("GameManager")?.GetComponent<GameManager>()?.player;
            if (player == null || player.ActiveSelf) controls.SetActive(true);
            Time.TimeScale = 1f;
        }
        SetCarListener(true);
        PlayButtonPress();
        Toggle(PausePanel);
    }

    public void LevelComplete()
    {
        if (EndAlreadyShown()) return;
        InGameUI.SetActive(false);
        Toggle(LevelCompletePanel);
        EndShownAt = Time.RealtimeSinceStartup;
        PlayJingle("level_complete");
        UnlockNextLevel(Scenes.CurrentBuildIndex);
        RecordWin(Scenes.CurrentBuildIndex);
        Log.Info("play button");
        ShowAdvert(AdsManager.AdPlaceholder.AdScene.Complete);
    }

    public void LevelFailed()
    {
        if (EndAlreadyShown()) return;
        _lost = true;
        InGameUI.SetActive(false);
        ShowFailReason();
        Toggle(LevelFailedPanel);
        EndShownAt = Time.RealtimeSinceStartup;
        PlayJingle("level_failed");
        Log.Info("play button");
        ShowAdvert(AdsManager.AdPlaceholder.AdScene.Fail);
    }

    /// <summary>
    /// The failed screen's second chance paid off: the screen goes, the HUD and the fighter's buttons come back and
    /// the level runs on; its next ending (a win, or another fall) opens its screen again.
    /// </summary>
    public void Revive()
    {
        if (!_levelEnded || !LevelFailedPanel.ActiveSelf) return;
        _levelEnded = false;
        // Back in play: the next loss says its own reason, and RESTART from the pause screen is a fresh start again.
        _lost = false;
        if (Scenes.Find("GameManager")?.GetComponent<GameManager>() is { } gm) gm.failCause = FailCause.None;
        Toggle(LevelFailedPanel);
        InGameUI.SetActive(true);
        if (!IsPaused && !IsHeld) controls.SetActive(true);
        Log.Info("Second chance: the fighter is back on his feet");
    }

    // The first ending of a level stands. Another one (cash picked up in the second before the complete screen,
    // a fail after a win) would toggle a screen shut or stack a second one, leaving no way out of the level.
    private bool EndAlreadyShown()
    {
        if (_levelEnded) return true;
        _levelEnded = true;
        return false;
    }

    // Finishing the newest unlocked level unlocks the next; older levels and the last level change nothing.
    private void UnlockNextLevel(int level)
    {
        int unlocked = Prefs.GetInt("LevelsUnlocked", 0);
        if (level >= unlocked && level <= LastLevel - 1) Prefs.SetInt("LevelsUnlocked", level + 1);
    }

    /// <summary>The medals of the win the complete screen shows (for the summary and the tests).</summary>
    public LevelMedals.Award LastMedals { get; private set; }

    // The complete screen shows the run's figures beside the records it was measured against.
    private void RecordWin(int level)
    {
        var gm = Scenes.FindFirst<Level.GameManager>();
        var win = level >= 1 && level <= LastLevel
            ? LevelRecords.RecordWin(Prefs, level, Time.Time - _startedAt, gm?.cashEarned ?? 0f, level == LastLevel)
            : LevelRecords.RecordWin(Prefs, 0, Time.Time - _startedAt, gm?.cashEarned ?? 0f, false);
        var stats = LevelCompletePanel.GetComponent<LevelCompleteStats>();
        stats?.Show(win, gm?.enemiesDefeated ?? 0, gm?.levelEnemies ?? 0);
        if (level >= 1 && level <= LastLevel)
        {
            float medalSeconds = gm?.medalSeconds ?? 0f;
            var award = LevelMedals.RecordWin(Prefs, level, Level.RunMedals.Of(Runtime), Time.Time - _startedAt, gm?.cashEarned ?? 0f, medalSeconds);
            stats?.ShowMedals(LevelMedals.Line(award, medalSeconds));
            LastMedals = award;
            World.GhostRun.Of(Runtime)?.KeepIfBest(win);
        }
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
        // Again after losing: what was read stays read. From the pause screen it is a fresh start, card and all.
        if (_lost) Attempt.ExpectRetry(Scenes.CurrentBuildIndex, fromCheckpoint: false);
        Scenes.LoadScene(Scenes.CurrentBuildIndex);
    }

    // Back from a level the player wants the menu, not the disclaimer and the logo again.
    public void GoToMainMenu()
    {
        PlayButtonPress();
        Screens.loading.SkipNextSplash(Runtime);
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
        if (nextScene == 0) Screens.loading.SkipNextSplash(Runtime);
        Scenes.LoadScene(nextScene);
        yield return null;
        // Still here: the scene could not be built (its error is logged). The menu is the way on, rather than
        // leaving the player on a loading screen.
        if (nextScene == 0) yield break;
        Log.Warning($"Scene {nextScene} could not be loaded; going back to the main menu.");
        Screens.loading.SkipNextSplash(Runtime);
        Scenes.LoadScene(0);
    }
}
