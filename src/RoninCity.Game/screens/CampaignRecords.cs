using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>
/// The menu's view of the player's records: each won level's card shows its best time and cash; once the campaign
/// is won every level is open, and the first time the menu opens after that win it shows the "campaign complete"
/// banner for a few seconds. Runs once the menu is up, after the menu has made the unlocked cards usable.
/// </summary>
public sealed class CampaignRecords : Behaviour
{
    public MainMenuController menu = null!;
    /// <summary>The banner shown once after the last level is won.</summary>
    public SceneObject? banner;
    public float bannerSeconds = 5f;
    /// <summary>Name of the text object on each level card that shows the record.</summary>
    public string recordTextName = "Record";

    private bool _shown;

    /// <summary>True while the banner is up.</summary>
    public bool Celebrating => banner != null && banner.ActiveSelf;

    private void LateUpdate()
    {
        if (_shown) return;
        _shown = true;
        Apply();
    }

    /// <summary>Shows the cards' records again (the difficulty changed, and records are kept per difficulty).</summary>
    public void Refresh() => Apply();

    private void Apply()
    {
        bool won = LevelRecords.CampaignWon(Prefs);
        for (int i = 0; i < menu.allLevels.Count; i++)
        {
            var card = menu.allLevels[i];
            if (!card.Exists()) continue;
            var record = card.Transform.Find(recordTextName)?.SceneObject.GetComponent<Text>();
            if (record != null)
            {
                var line = LevelRecords.Describe(Prefs, i + 1);
                var medals = LevelMedals.Count(LevelMedals.Kept(Prefs, i + 1));
                record.text = medals.Length == 0 ? line : line + "   " + medals;
            }
            if (won && card.GetComponent<Button>() is { } button) button.interactable = true;
        }
        if (Prefs.GetInt(LevelRecords.CampaignCelebrateKey, 0) != 1 || banner == null) return;
        Prefs.SetInt(LevelRecords.CampaignCelebrateKey, 0);
        StartSequence(nameof(Celebrate));
    }

    // Real seconds: nothing on the menu stops the clock, but nothing should stretch the moment either.
    private IEnumerator Celebrate()
    {
        banner!.SetActive(true);
        Log.Info("campaign complete");
        yield return Wait.RealSeconds(bannerSeconds);
        banner.SetActive(false);
    }
}
