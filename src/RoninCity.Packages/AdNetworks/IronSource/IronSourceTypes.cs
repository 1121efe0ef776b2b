namespace RoninCity.Packages.AdNetworks.IronSource;

/// <summary>The placement a rewarded video paid out for.</summary>
public sealed class IronSourcePlacement(string placementName, string rewardName, int rewardAmount)
{
    public string placementName { get; } = placementName;
    public string rewardName { get; } = rewardName;
    public int rewardAmount { get; } = rewardAmount;

    public override string ToString() => $"{placementName}: {rewardAmount} {rewardName}";
}

/// <summary>Why an ironSource load or show failed.</summary>
public sealed class IronSourceError(int code, string description)
{
    public int Code { get; } = code;
    public string Description { get; } = description;

    public override string ToString() => $"{Code}: {Description}";
}
