namespace RoninCity.Packages.AdNetworks;

/// <summary>What a simulated advert advertises: the game's own levels (no third-party creative exists offline).</summary>
public sealed record HouseAdvert(string Title, string Line, string Colour);
