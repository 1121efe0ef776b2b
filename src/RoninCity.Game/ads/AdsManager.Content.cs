/*
 * Checks the advert settings held in scene data and reports what would keep adverts from showing
 * as meant; it changes none of them. The placement table is walked by index first, then come the
 * network ids, the frequency rule and last the table's length. A null entry ends the whole check,
 * so nothing after it is reported. A null entry or a wrong label is a Fail, everything else a
 * Problem.
 */
using RoninCity.Engine;

namespace RoninCity.Game.Ads;

public partial class AdsManager : IContentChecked
{
    void IContentChecked.CheckContent(ContentCheck check)
    {
        // The code finds a placement by its position in the table; the label only says which one the editor meant.
        int placements = Enum.GetValues<AdPlaceholder.AdScene>().Length;
        for (int i = 0; i < adPlaceholdersList.Count; i++)
        {
            var field = $"{nameof(adPlaceholdersList)}[{i}]";
            var p = adPlaceholdersList[i];
            if (p == null)
            {
                check.Fail(field, $"is null; write the {(i < placements ? ((AdPlaceholder.AdScene)i).ToString() : "")} placement's entry");
                return;
            }
            // There are nine placements, 0 to 8, so entry 9 is the first one past the end. It is
            // skipped after the report because it has no placement to compare its label with.
            if (i >= placements)
            {
                check.Problem(field, $"is past the last placement ({(AdPlaceholder.AdScene)(placements - 1)}, entry {placements - 1}); no advert moment uses it");
                continue;
            }
            // An entry at index 3 labelled Complete (4) fails, since index 3 is Pause.
            if ((int)p.adScene != i)
                check.Fail(field + ".adScene", $"is {p.adScene}, but entry {i} is the {(AdPlaceholder.AdScene)i} placement (the table goes by position): " +
                    $"put the entries in the order {string.Join(", ", Enum.GetNames<AdPlaceholder.AdScene>())}");
            // Both the turn list and the fallback are searched; either way the report names
            // rewardedAds.
            if (p.rewardedAds.Contains(AdPlaceholder.RewardedAdNetwork.Applovin) || p.rewardedFailAd == AdPlaceholder.RewardedAdNetwork.Applovin)
                check.Problem(field + ".rewardedAds", "names Applovin, which has no rewarded videos; that turn shows none");
        }
        // The networks refuse every request without these, as the real ones would.
        foreach (var (field, id, network) in new[]
                 {
                     (nameof(AdmobAppId), AdmobAppId, "AdMob"), (nameof(AdmobInterstitialId), AdmobInterstitialId, "AdMob's interstitials"),
                     (nameof(AdmobBannerId), AdmobBannerId, "AdMob's banner"), (nameof(AdmobBigBannerId), AdmobBigBannerId, "AdMob's big banner"),
                     (nameof(AdmobRewardedVideoId), AdmobRewardedVideoId, "AdMob's rewarded videos"), (nameof(UnityAdsId), UnityAdsId, "Unity Ads"),
                     (nameof(IronSourceappKey), IronSourceappKey, "ironSource"), (nameof(AppLovin_SDK_KEY), AppLovin_SDK_KEY, "AppLovin"),
                 })
            if (string.IsNullOrWhiteSpace(id)) check.Problem(field, $"is empty, so {network} never fills");
        // A negative wait would read as "no limit" in one place and a wait in another; say so rather than guess.
        if (frequencyRule is { } rule)
        {
            // NaN needs its own test because NaN < 0 is false.
            if (rule.minSecondsBetweenInterstitials < 0f || float.IsNaN(rule.minSecondsBetweenInterstitials))
                check.Problem(nameof(frequencyRule) + ".minSecondsBetweenInterstitials", $"is {rule.minSecondsBetweenInterstitials}; 0 means no limit, more is seconds between interstitials");
            if (rule.winShowsFirstSeconds < 0f || float.IsNaN(rule.winShowsFirstSeconds))
                check.Problem(nameof(frequencyRule) + ".winShowsFirstSeconds", $"is {rule.winShowsFirstSeconds}; 0 means at once, more is seconds the end screen shows first");
        }
        if (adPlaceholdersList.Count < placements)
        {
            // With 7 entries the slice starts at index 7 and names AppExit and SelectionScene. The
            // length test above keeps the start inside the array; a table longer than the enum
            // would make the slice throw.
            var missing = string.Join(", ", Enum.GetNames<AdPlaceholder.AdScene>()[adPlaceholdersList.Count..]);
            check.Problem(nameof(adPlaceholdersList), $"has {adPlaceholdersList.Count} entries of {placements}; {missing} would show no advert");
        }
    }
}
