namespace RoninCity.Packages.AdNetworks;

/// <summary>The four simulated ad networks.</summary>
public enum AdNetwork
{
    AdMob,
    IronSource,
    UnityAds,
    AppLovin,
}

/// <summary>What kind of advert a request or a show is for.</summary>
public enum AdFormat
{
    Interstitial,
    Banner,
    BigBanner,
    Rewarded,
}

/// <summary>How a load request ended.</summary>
public enum AdLoadOutcome
{
    /// <summary>Still waiting for the network's answer.</summary>
    Pending,
    Filled,
    NoFill,
    /// <summary>An empty id or key: the network never fills it.</summary>
    InvalidId,
    /// <summary>Replaced by a newer request before it was answered.</summary>
    Dropped,
}

public static class AdNetworkNames
{
    /// <summary>The name shown on the network's adverts and written in summaries.</summary>
    public static string Display(this AdNetwork n) => n switch
    {
        AdNetwork.AdMob => "AdMob",
        AdNetwork.IronSource => "ironSource",
        AdNetwork.UnityAds => "Unity Ads",
        _ => "AppLovin",
    };

    /// <summary>Lower-case key for options and files: admob, ironsource, unity, applovin.</summary>
    public static string Key(this AdNetwork n) => n switch
    {
        AdNetwork.AdMob => "admob",
        AdNetwork.IronSource => "ironsource",
        AdNetwork.UnityAds => "unity",
        _ => "applovin",
    };

    public static bool TryParse(string key, out AdNetwork network)
    {
        foreach (var n in All)
        {
            if (string.Equals(n.Key(), key, StringComparison.OrdinalIgnoreCase)) { network = n; return true; }
        }
        network = default;
        return false;
    }

    public static readonly AdNetwork[] All = [AdNetwork.AdMob, AdNetwork.IronSource, AdNetwork.UnityAds, AdNetwork.AppLovin];
}
