namespace RoninCity.Packages.AdNetworks;

/// <summary>One load request a network received, with the extras it carried and how it ended.</summary>
public sealed class AdLoadRecord
{
    internal AdLoadRecord(AdNetwork network, AdFormat format, string adUnit, IReadOnlyDictionary<string, string> extras, double at)
    {
        Network = network;
        Format = format;
        AdUnit = adUnit;
        Extras = extras;
        RequestedAt = at;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    /// <summary>The ad-unit id, placement or zone the request was for.</summary>
    public string AdUnit { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    /// <summary>Real seconds since start when the request was made.</summary>
    public double RequestedAt { get; }
    public AdLoadOutcome Outcome { get; internal set; } = AdLoadOutcome.Pending;
    public double AnsweredAt { get; internal set; } = -1;
    /// <summary>False when an id or key it needs was empty: such a request is never filled.</summary>
    public bool ValidId { get; internal set; } = true;

    public override string ToString() => $"{Network.Display()} {Format} '{AdUnit}' {Outcome}";
}

/// <summary>A network started (or started again with another consent), with the consent as that network took it.</summary>
public sealed class AdNetworkStart
{
    internal AdNetworkStart(AdNetwork network, string consent, double at)
    {
        Network = network;
        Consent = consent;
        At = at;
    }

    public AdNetwork Network { get; }
    /// <summary>What the network was told: "True"/"False" as given, a request extra, or "none".</summary>
    public string Consent { get; internal set; }
    public double At { get; }
}

/// <summary>An advert that went on screen, and how it ended.</summary>
public sealed class AdShowRecord
{
    internal AdShowRecord(AdNetwork network, AdFormat format, string advert, double at)
    {
        Network = network;
        Format = format;
        Advert = advert;
        ShownAt = at;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    /// <summary>What the advert advertised.</summary>
    public string Advert { get; }
    public double ShownAt { get; }
    /// <summary>"closed", "finished", "skipped" or "" while it is still up (banners: "hidden").</summary>
    public string Result { get; internal set; } = "";
}

/// <summary>What the app asked of a placement: which network was tried and what came of it.</summary>
public readonly record struct PlacementRequest(string Placement, string Network, string Outcome, bool FailOver, double At);
