using System.Numerics;

namespace RoninCity.Packages.AdNetworks;

/// <summary>A rectangle in UI reference units (1024 x 576, origin top-left).</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where the simulated SDKs put things on the 1024 x 576 reference screen.</summary>
public static class AdLayout
{
    public const float ScreenWidth = 1024f, ScreenHeight = 576f;

    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly Vector2 BannerSize = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly Vector2 MediumRectangleSize = new(300, 250);

    public static readonly AdRect CloseButton = new(ScreenWidth - 16 - 150, 16, 150, 44);
    public static readonly AdRect SkipButton = new(ScreenWidth - 24 - 190, ScreenHeight - 24 - 52, 190, 52);

    public static AdRect Place(Vector2 size, AdScreenPosition position) => position switch
    {
        AdScreenPosition.Top => new((ScreenWidth - size.X) / 2f, 0, size.X, size.Y),
        AdScreenPosition.Bottom => new((ScreenWidth - size.X) / 2f, ScreenHeight - size.Y, size.X, size.Y),
        AdScreenPosition.TopLeft => new(0, 0, size.X, size.Y),
        AdScreenPosition.TopRight => new(ScreenWidth - size.X, 0, size.X, size.Y),
        AdScreenPosition.BottomLeft => new(0, ScreenHeight - size.Y, size.X, size.Y),
        AdScreenPosition.BottomRight => new(ScreenWidth - size.X, ScreenHeight - size.Y, size.X, size.Y),
        _ => new((ScreenWidth - size.X) / 2f, (ScreenHeight - size.Y) / 2f, size.X, size.Y),
    };
}

/// <summary>Screen positions a banner can take.</summary>
public enum AdScreenPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
