using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host;

public static partial class RunSummary
{
    /// <summary>
    /// "ads": the fill rates, the networks started (in order, each with the consent it received), the placement
    /// requests (placement, network, outcome, whether it was the fail-over), the networks' load requests with their
    /// extras, the adverts shown, the frequency rule and what the rewarded offers came to.
    /// </summary>
    private static void WriteAds(Runtime rt, Utf8JsonWriter w)
    {
        var ads = AdSimulation.Of(rt);
        w.WriteStartObject("ads");
        w.WriteStartObject("fillRates");
        foreach (var n in AdNetworkNames.All) w.WriteNumber(n.Key(), Math.Round(ads.FillRate(n), 3));
        w.WriteEndObject();
        // A long run keeps only the latest records; say how many earlier ones are missing from the lists below.
        if (ads.RecordsDropped > 0) w.WriteNumber("earlierRecordsLeftOut", ads.RecordsDropped);

        w.WriteStartArray("started");
        foreach (var s in ads.Starts)
        {
            w.WriteStartObject();
            w.WriteString("network", s.Network.Display());
            w.WriteString("consent", s.Consent);
            w.WriteNumber("realTime", Math.Round(s.At, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("requests");
        foreach (var r in ads.PlacementRequests)
        {
            w.WriteStartObject();
            w.WriteString("placement", r.Placement);
            w.WriteString("network", r.Network);
            w.WriteString("outcome", r.Outcome);
            w.WriteBoolean("failOver", r.FailOver);
            w.WriteNumber("realTime", Math.Round(r.At, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("loads");
        foreach (var l in ads.Loads)
        {
            w.WriteStartObject();
            w.WriteString("network", l.Network.Display());
            w.WriteString("format", l.Format.ToString());
            w.WriteString("adUnit", l.AdUnit);
            w.WriteStartObject("extras");
            foreach (var (k, v) in l.Extras) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteString("outcome", l.Outcome.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("shows");
        foreach (var s in ads.Shows)
        {
            w.WriteStartObject();
            w.WriteString("network", s.Network.Display());
            w.WriteString("format", s.Format.ToString());
            w.WriteString("advert", s.Advert);
            w.WriteString("result", s.Result.Length == 0 ? "on screen" : s.Result);
            w.WriteNumber("realTime", Math.Round(s.ShownAt, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        WriteRuleAndRewards(w);
        w.WriteEndObject();
    }

    // The game's side: the frequency rule the manager runs under, the placements it held back (also in
    // "requests", network "none"), and what each rewarded offer the player took came to.
    private static void WriteRuleAndRewards(Utf8JsonWriter w)
    {
        var manager = RoninCity.Game.Ads.AdsManager.Instance;
        if (manager == null) return;
        var rule = manager.frequencyRule ?? new RoninCity.Game.Ads.AdsManager.FrequencyRule();
        w.WriteStartObject("rule");
        w.WriteBoolean("noInterstitialBeforeFirstWin", rule.noInterstitialBeforeFirstWin);
        w.WriteNumber("minSecondsBetweenInterstitials", rule.minSecondsBetweenInterstitials);
        w.WriteNumber("winShowsFirstSeconds", rule.winShowsFirstSeconds);
        w.WriteEndObject();
        w.WriteStartArray("rewarded");
        foreach (var o in manager.RewardOutcomes)
        {
            w.WriteStartObject();
            w.WriteString("offer", o.Offer);
            w.WriteNumber("scene", o.Level);
            w.WriteString("outcome", o.Outcome);
            w.WriteNumber("realTime", Math.Round(o.At, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
