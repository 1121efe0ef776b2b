using System.Collections;
using System.Globalization;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Ads;

public partial class AdsManager
{
    /// <summary>
    /// How often interstitials may interrupt the player, kept in scene data beside the placement table. The defaults
    /// limit nothing: every request goes to the networks as the table says. Rewarded videos (the player's own choice)
    /// and banners are never limited.
    /// </summary>
    [Serializable]
    public sealed class FrequencyRule
    {
        /// <summary>No interstitial until the player has won a level (in this run or an earlier one).</summary>
        public bool noInterstitialBeforeFirstWin;
        /// <summary>Real seconds that must pass after an interstitial was on screen before the next one (0: no limit).</summary>
        public float minSecondsBetweenInterstitials;
        /// <summary>
        /// Real seconds the complete or failed screen shows before an interstitial may cover it (0: at once). While
        /// above 0, no interstitial comes between the last kill and that moment; the end screen's own waits for it.
        /// </summary>
        public float winShowsFirstSeconds;
    }

    public FrequencyRule frequencyRule = new();

    private double _lastInterstitialAt = -1;

    /// <summary>Real time the last interstitial went on screen, or -1 before the first.</summary>
    public double LastInterstitialAt => _lastInterstitialAt;

    /// <summary>True when the rule keeps this request from the networks (one log line says why), or puts it off.</summary>
    private bool HeldByRule(int sceneIndex)
    {
        var rule = frequencyRule;
        if (rule == null) return false;
        if (rule.noInterstitialBeforeFirstWin && !PlayerHasWon(Prefs))
            return Refuse(sceneIndex, "the player has not won a level yet");
        if (rule.winShowsFirstSeconds > 0f && EndUnderWay(out var ui, out bool won))
        {
            double shownFor = ui == null || ui.EndShownAt < 0 ? -1 : Time.RealtimeSinceStartup - ui.EndShownAt;
            string screen = won ? "the win" : "the failed screen";
            if (shownFor + 1e-6 < rule.winShowsFirstSeconds)
            {
                if (!IsEndScreenPlacement(sceneIndex) || shownFor < 0) return Refuse(sceneIndex, screen + " shows first");
                // The end screen's own advert is put off, not refused: it may follow once the screen has been seen.
                float wait = (float)(rule.winShowsFirstSeconds - shownFor);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Adverts: {PlacementName(sceneIndex)} waits {wait:0.#} s: {screen} shows first"));
                StartSequence(AfterEndScreen(ui!, sceneIndex, wait));
                return true;
            }
        }
        if (rule.minSecondsBetweenInterstitials > 0f && _lastInterstitialAt >= 0)
        {
            double since = Time.RealtimeSinceStartup - _lastInterstitialAt;
            if (since + 1e-6 < rule.minSecondsBetweenInterstitials)
                return Refuse(sceneIndex, string.Create(CultureInfo.InvariantCulture,
                    $"the last interstitial was {since:0} s ago (at most one every {rule.minSecondsBetweenInterstitials:0} s)"));
        }
        return false;
    }

    /// <summary>A player who has won any level: the unlock count moved past level 1, or the campaign is won.</summary>
    public static bool PlayerHasWon(PreferenceStore prefs) => prefs.GetInt("LevelsUnlocked", 1) > 1 || LevelRecords.CampaignWon(prefs);

    private static bool IsEndScreenPlacement(int sceneIndex) =>
        sceneIndex == (int)AdPlaceholder.AdScene.Complete || sceneIndex == (int)AdPlaceholder.AdScene.Fail;

    // From the last kill until the level is left, or while the failed screen is up.
    private bool EndUnderWay(out UIController? ui, out bool won)
    {
        var gm = Scenes.FindFirst<GameManager>();
        ui = gm?.uicontroller;
        won = gm != null && gm.ObjectiveMet;
        if (won) return true;
        return ui.Exists() && ui!.LevelEnded;
    }

    // Real time: the end screens may hold the game's clock. A screen left first (the next level, a restart, a second
    // chance taken) takes its advert along, and so does a video the player chose meanwhile.
    private IEnumerator AfterEndScreen(UIController ui, int sceneIndex, float wait)
    {
        yield return Wait.RealSeconds(wait);
        string placement = PlacementName(sceneIndex);
        if (!ui.Exists() || !ui.LevelEnded)
        {
            Log.Info($"Adverts: {placement} dropped: the screen was left first");
            yield break;
        }
        if (Networks.Current != null)
        {
            Log.Info($"Adverts: {placement} dropped: another advert is on screen");
            yield break;
        }
        ShowInterstitial(sceneIndex);
    }

    private bool Refuse(int sceneIndex, string why)
    {
        string placement = PlacementName(sceneIndex);
        Networks.NotePlacementRequest(placement, "none", "refused: " + why, false);
        Log.Info($"Adverts: {placement} refused: {why}");
        return true;
    }

    private void NoteInterstitialShown() => _lastInterstitialAt = Time.RealtimeSinceStartup;
}
