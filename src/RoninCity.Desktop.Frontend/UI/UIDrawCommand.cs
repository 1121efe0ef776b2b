using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.UI;

/// <summary>What one UI draw command draws; each maps to one raylib shape, texture or text call.</summary>
public enum UIDrawKind : byte { Rect, RoundedRect, RectLines, RoundedLines, Texture, Disc, Sector, Text }

/// <summary>
/// One thing the UI draws, in surface pixels, with everything raylib needs to draw it and the rectangle of every
/// pixel it can touch. Textures are kept by name and looked up when drawn, since a render target (the radar) shows
/// a different one of its pair each frame.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    /// <summary>What it draws with (the shapes texture, a font atlas, a named texture): the batch breaks between groups.</summary>
    public int Group;
    /// <summary>Every pixel the command can change lies inside.</summary>
    public Rectangle Bounds;
    /// <summary>The shape's rectangle, a texture's destination, a sector's box.</summary>
    public Rectangle Rect;
    public Raylib_cs.Color Color;
    /// <summary>Roundness (rounded shapes), line thickness (lines), rotation in degrees (textures), fill (sectors).</summary>
    public float A;
    /// <summary>Line thickness of rounded lines.</summary>
    public float B;
    public int Segments;
    public string? Sprite;
    /// <summary>The sprite's texture this frame, and whether it is a render target (stored upside down); set just before drawing.</summary>
    public Texture2D Texture;
    public bool Flip;
    public ImageFillMethod Fill;
    public float FillAmount;
    public Font Font;
    public byte[]? Text;
    public Vector2 At;
    public float FontPx, Spacing;
    /// <summary>A text's drop shadow: offset in pixels (0 for none) and colour.</summary>
    public float ShadowOffset;
    public Raylib_cs.Color ShadowColor;

    public static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>A rectangle grown by <paramref name="by"/> pixels on every side.</summary>
    public static Rectangle Grow(in Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
