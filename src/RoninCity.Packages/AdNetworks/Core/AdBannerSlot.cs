using System.Numerics;

namespace RoninCity.Packages.AdNetworks;

/// <summary>A banner on screen (or ready to be): its size and corner, whether it holds an advert and is shown.</summary>
public sealed class AdBannerSlot
{
    internal AdBannerSlot(AdNetwork network, AdFormat format, Vector2 size, AdScreenPosition position)
    {
        Network = network;
        Format = format;
        Size = size;
        Position = position;
        Rect = AdLayout.Place(size, position);
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    public Vector2 Size { get; }
    public AdScreenPosition Position { get; }
    public AdRect Rect { get; }
    /// <summary>An advert has been loaded into it.</summary>
    public bool Loaded { get; internal set; }
    /// <summary>Asked to be shown; it is drawn while it also holds an advert.</summary>
    public bool Visible { get; internal set; }
    public bool OnScreen => Loaded && Visible && !Removed;
    public bool Removed { get; internal set; }
    public HouseAdvert? Advert { get; internal set; }
}
