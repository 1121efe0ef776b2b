using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.World;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

public sealed partial class UIController
{
    /// <summary>The key the tutorial panel is remembered under once read.</summary>
    public const string TutorialKey = "Tutorial_Intro_Panel";

    /// <summary>This level's record of what was read and the last checkpoint (kept across retries).</summary>
    public LevelAttempt Attempt => _attempt ??= LevelAttempt.For(Scenes);

    /// <summary>
    /// Whether a panel the player already read in an earlier try at this level stays shut: yes, unless the
    /// settings ask for tips on every try (and tips are shown at all).
    /// </summary>
    public bool SkipRead(string key)
    {
        if (!Attempt.IsRetry || !Attempt.WasRead(key)) return false;
        bool again = PlayerSettings.Read(Prefs, PlayerSettings.RetryTips, Log) == 1
            && PlayerSettings.Read(Prefs, PlayerSettings.ShowTips, Log) == 1;
        return !again;
    }

    /// <summary>A panel has been read to its end in this try.</summary>
    public void MarkRead(string key) => Attempt.MarkRead(key);

    /// <summary>The failed screen's checkpoint button: the level again, from the last checkpoint reached.</summary>
    public void RestartFromCheckpoint()
    {
        PlayButtonPress();
        int level = Scenes.CurrentBuildIndex;
        Attempt.ExpectRetry(level, fromCheckpoint: true);
        Scenes.LoadScene(level);
    }

    // A retry: no title card, no tutorial already read; once every object has started, a checkpoint puts the
    // level back as it was there, the fade lifts and play begins.
    private IEnumerator RetryOpening()
    {
        yield return Wait.NextFrame;
        var gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();
        if (Attempt.AtCheckpoint && gm != null)
        {
            Checkpoint.Restore(Scenes, gm, Attempt.Checkpoint!, Log);
            ResumeRun(Attempt.Checkpoint!);
        }
        Toggle(FadePanel);
        if (!SkipRead(TutorialKey))
        {
            Toggle(Tutorial_Intro_Panel);
            yield return MarkTutorialReadWhenClosed();
            yield break;
        }
        if (!IsPaused && !IsHeld && !_levelEnded) Time.TimeScale = 1f;
    }

    // Best times and medals are the whole run's: the clock goes on from the checkpoint's reading, and a medal
    // already spoiled before it stays spoiled (the part after it was undone, and so is what happened there).
    // Blades and rounds spent before it stay spent, or failing on purpose would refill them.
    private void ResumeRun(Level.LevelAttempt.CheckpointRecord record)
    {
        _startedAt -= record.seconds;
        var gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();
        if (gm != null && gm.player.Exists() && gm.player.GetComponent<Player.PlayerWeaponScript>() is { } weapon)
        {
            weapon.bladesLeft = record.bladesLeft;
            weapon.roundsLeft = record.roundsLeft;
        }
        if (Level.RunMedals.Of(Runtime) is not { } medals) return;
        if (record.hurt) medals.TookDamage();
        if (record.seen) medals.Noticed();
        if (record.cousinHit) medals.CousinStruck();
    }

    private IEnumerator MarkTutorialReadWhenClosed()
    {
        var tutorial = Tutorial_Intro_Panel.GetComponent<UITween>();
        // Wait for it to open, then to close (a tween reports open from the moment it is asked to).
        while (!(tutorial != null ? tutorial.IsOpen : Tutorial_Intro_Panel.ActiveSelf)) yield return Wait.NextFrame;
        while (tutorial != null ? tutorial.IsOpen : Tutorial_Intro_Panel.ActiveSelf) yield return Wait.NextFrame;
        MarkRead(TutorialKey);
    }

    // The failed screen says why, and offers the last checkpoint when the fighter reached one.
    private void ShowFailReason()
    {
        var gm = Scenes.Find("GameManager")?.GetComponent<GameManager>();
        var reasonHolder = failReasonText ?? LevelFailedPanel.Transform.Find("Subtitle")?.SceneObject;
        if (reasonHolder.Exists() && reasonHolder!.GetComponent<Text>() is { } text)
            text.text = FailCauseText.Reason(gm?.failCause ?? FailCause.None);
        if (checkpointButton.Exists()) checkpointButton!.SetActive(Attempt.Checkpoint != null);
    }
}
