using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Fits the game's 16:9 picture into a window of any size with bars (top and bottom, or left and right), and maps
/// window pixels to UI reference coordinates (1024 x 576, origin top-left) and back.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float ReferenceWidth = Canvas.ReferenceWidth;
    public const float ReferenceHeight = Canvas.ReferenceHeight;

    /// <summary>The largest 16:9 rectangle centred in a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/>.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        const float aspect = ReferenceWidth / ReferenceHeight;
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Window pixels per UI reference unit.</summary>
    public float Scale => Width / ReferenceWidth;

    /// <summary>A window pixel position in UI reference coordinates; points on the bars fall outside 0..1024 x 0..576.</summary>
    public Vector2 WindowToUi(Vector2 window) =>
        new((window.X - X) * ReferenceWidth / Width, (window.Y - Y) * ReferenceHeight / Height);

    public Vector2 UiToWindow(Vector2 ui) => new(X + ui.X * Width / ReferenceWidth, Y + ui.Y * Height / ReferenceHeight);

    /// <summary>Whether a window pixel lies on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
