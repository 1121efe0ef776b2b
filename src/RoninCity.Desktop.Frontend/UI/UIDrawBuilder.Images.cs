/*
 * Queues the draw commands for images and for the button extras: selection ring, focus ring and
 * shortcut cap. Walk calls these methods as it visits each element, and their call order is the
 * painting order. Nothing is drawn here: each method appends to _list, mostly through Shape, and
 * fills in the returned entry, which UIRenderer replays later. Such a reference must be filled
 * before the next command is added, since adding can move the list to a larger array.
 */
using System.Numerics;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;
using EImage = RoninCity.Engine.Image;

namespace RoninCity.Desktop.UI;

public sealed partial class UIDrawBuilder
{
    private void AddImage(EImage img, Rectangle r, EColor tint, float alpha)
    {
        var color = Rl(img.color, tint, alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        DrawnElements++;
        // Without a fill method fillAmount is ignored and the image is whole.
        float fill = img.fillMethod == ImageFillMethod.None ? 1f : Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (img.sprite.Length > 0)
        {
            var dst = r;
            switch (img.fillMethod)
            {
                case ImageFillMethod.Horizontal:
                    dst.Width *= fill;
                    break;
                case ImageFillMethod.Vertical:
                    // Y grows downwards, so this fills from the bottom: height 100 at fill 0.25
                    // moves the top down 75 and keeps the lowest 25.
                    dst.Y += dst.Height * (1f - fill); dst.Height *= fill;
                    break;
            }
            ref var c = ref _list.Add();
            c.Group = SpriteGroup(img.sprite);
            c.Sprite = img.sprite;
            c.Color = color;
            c.Fill = img.fillMethod;
            // DrawTexture crops the source by this same fraction, so a part-filled picture is cut
            // off, not squashed into the smaller rectangle.
            c.FillAmount = fill;
            c.Rect = dst;
            // A fully round image with a picture (the radar) shows the picture cut to a disc.
            if (img.roundness >= 1f && img.fillMethod == ImageFillMethod.None)
            {
                c.Kind = UIDrawKind.Disc;
                c.Bounds = UIDrawCommand.Grow(dst, 1f);
                return;
            }
            c.Kind = UIDrawKind.Texture;
            // An element turned about its z axis (a loading spinner) turns about its centre.
            float angle = img.fillMethod == ImageFillMethod.None ? img.Transform.LocalEulerAngles.Z : 0f;
            c.A = angle;
            if (angle == 0f) c.Bounds = UIDrawCommand.Grow(dst, 1f);
            else
            {
                // Half the diagonal reaches the corners at any angle: a 30 x 40 picture gives 25,
                // so the bounds are 52 pixels square with the margin.
                float half = MathF.Sqrt(dst.Width * dst.Width + dst.Height * dst.Height) / 2;
                c.Bounds = new Rectangle(dst.X + dst.Width / 2 - half - 1, dst.Y + dst.Height / 2 - half - 1, 2 * half + 2, 2 * half + 2);
            }
        }
        else
        {
            var dst = r;
            if (img.fillMethod == ImageFillMethod.Radial360 && fill < 1f)
            {
                // The renderer sweeps 360 degrees times A from the top, so 0.25 is a quarter
                // circle. A full radial fill skips this and draws as a plain or rounded rectangle.
                Shape(UIDrawKind.Sector, r, color).A = fill;
                return;
            }
            if (img.fillMethod == ImageFillMethod.Horizontal) dst.Width *= fill;
            else if (img.fillMethod == ImageFillMethod.Vertical) { dst.Y += dst.Height * (1f - fill); dst.Height *= fill; }
            if (img.roundness > 0f)
            {
                ref var round = ref Shape(UIDrawKind.RoundedRect, dst, color);
                round.A = Math.Clamp(img.roundness, 0f, 1f);
                round.Segments = 12;
            }
            else Shape(UIDrawKind.Rect, dst, color);
        }
        if (img.outline)
        {
            float thick = MathF.Max(1f, 1.5f * _scale);
            var oc = Rl(img.outlineColor, tint, alpha);
            // Takes r, not dst, so a part-filled bar keeps its outline round the whole rectangle.
            Lines(r, Math.Clamp(img.roundness, 0f, 1f), 12, thick, oc);
        }
    }

    // Rounded lines lie outside the rectangle, square ones inside: the bounds take the larger.
    private void Lines(Rectangle r, float roundness, int segments, float thick, Raylib_cs.Color color)
    {
        ref var c = ref Shape(roundness > 0f ? UIDrawKind.RoundedLines : UIDrawKind.RectLines, r, color, thick);
        c.A = roundness;
        // The renderer reads the thickness from B for square lines as well as rounded ones.
        c.B = thick;
        c.Segments = segments;
    }

    // The chosen one of a set: a bright ring round it and a bar under its label.
    private void AddSelection(Button b, Rectangle r, float alpha)
    {
        var color = Rl(b.selectedColor, EColor.White, alpha);
        float thick = MathF.Max(2f, 3f * _scale);
        Lines(r, SelectionRoundness(b), 12, thick, color);
        float w = r.Width * 0.4f;
        // On a button 200 pixels wide the bar is 80 wide and starts 60 in; 4 reference units stay
        // free beneath it.
        Shape(UIDrawKind.Rect, new Rectangle(r.X + (r.Width - w) / 2, r.Y + r.Height - 7f * _scale, w, 3f * _scale), color);
        DrawnElements++;
    }

    /// <summary>
    /// A button with no image gets 0, which makes Lines choose square corners.
    /// </summary>
    private static float SelectionRoundness(Button b) => b.GetComponent<EImage>() is { } img ? Math.Clamp(img.roundness, 0f, 1f) : 0f;

    // The keyboard and pad focus: a bright ring just outside the button, so it reads on any plate colour.
    private void AddFocus(Rectangle r, float alpha)
    {
        float grow = 4f * _scale;
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2, r.Height + grow * 2);
        Lines(ring, 0.3f, 12, MathF.Max(2f, 3f * _scale), new Raylib_cs.Color((byte)255, (byte)230, (byte)90, SceneRenderer.ToByte(alpha)));
        DrawnElements++;
    }

    /// <summary>
    /// Unlike the other methods' rectangles, buttonRect is in reference units, because
    /// ShortcutCap.Rect works in them; ToPixels converts the result.
    /// </summary>
    private void AddShortcut(Key key, UIRectF buttonRect, float alpha)
    {
        var label = KeyLabels.Utf8(key);
        float px = ShortcutCap.FontSize * _scale;
        var font = _fonts.For(px, true);
        // The cap's place is the engine's, so layout checks see exactly what is drawn.
        var cap = ToPixels(ShortcutCap.Rect(key, buttonRect));
        var size = KeyLabelSize(key, label, font, px);
        ref var back = ref Shape(UIDrawKind.RoundedRect, cap, new Raylib_cs.Color((byte)235, (byte)225, (byte)190, SceneRenderer.ToByte(0.92f * alpha)));
        back.A = 0.35f;
        back.Segments = 6;
        var at = new Vector2(MathF.Round(cap.X + (cap.Width - size.X) / 2), MathF.Round(cap.Y + (cap.Height - size.Y) / 2));
        // Spacing is 0 because KeyLabelSize measured with 0; another value would put the label off
        // centre.
        AddGlyphs(font, label, at, size, px, 0f, new Raylib_cs.Color((byte)20, (byte)20, (byte)28, SceneRenderer.ToByte(alpha)), 0f, default);
        DrawnElements++;
    }
}
