/*
 * Walks the UI tree once per frame and turns it into immediate draw calls. Draw stores the surface
 * and scale that the other methods read, puts the active canvases in order, and sends each through
 * DrawTree, which draws an object before its children and hands the faded alpha down. Rectangles
 * stay in UI units until ToPixels converts them, and colours pass through Rl. Since depth testing
 * is off, call order alone decides what covers what. KeyLabels supplies the shortcut text as bytes
 * that native calls can read.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;
using EImage = RoninCity.Engine.Image;

namespace RoninCity.Desktop.UI;

/// <summary>
/// Draws the engine's UI tree over the 3D picture, scaled from the 1024 x 576 reference: canvases by sorting order
/// (adverts sit on the highest), panels and images with fill amounts, texts in the game's font, buttons with their
/// normal, hovered, pressed and not-interactable looks and their keyboard shortcut on a small key cap.
/// </summary>
public sealed unsafe partial class UIRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    private readonly Comparison<Canvas> _byOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    private RenderSurface _surface;
    private float _scale;

    public UIRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>UI elements drawn in the last frame (the debug overlay shows it).</summary>
    public int DrawnElements { get; private set; }

    public void Draw(Runtime rt, RenderSurface surface)
    {
        _surface = surface;
        _scale = surface.UiScale;
        DrawnElements = 0;
        _frame++;
        _canvases.Clear();
        foreach (var c in UISystem.Of(rt).Canvases) if (c.IsActiveAndEnabled) _canvases.Add(c);
        // Stable order for equal sorting orders: the order they were enabled in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            // Insertion sort, because List.Sort may swap equal items. The strict > stops at an
            // equal order: 5, 0, 5 becomes 0, 5, 5 with the first 5 still ahead of the second.
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        // Flushes what is already batched while the old depth state still holds; queued vertices
        // would otherwise be drawn under the state set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginScissorMode(surface.X, surface.Y, surface.Width, surface.Height);
        foreach (var c in _canvases) DrawTree(c.SceneObject, 1f);
        Raylib.EndScissorMode();
        PruneTexts();
    }

    private void DrawTree(SceneObject o, float alpha)
    {
        // Checking the object's own flag is enough, since the walk never enters the children of an
        // inactive parent.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Nested groups multiply: 0.5 inside 0.5 draws at 0.25. At zero the whole subtree is
        // skipped.
        if (o.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        // An object without a RectTransform draws nothing itself, but its children are still
        // visited.
        var rect = o.GetComponent<RectTransform>();
        Button? button = null;
        if (rect != null)
        {
            button = o.GetComponent<Button>();
            var r = ToPixels(rect.WorldRect);
            var tint = EColor.White;
            if (button is { Enabled: true })
            {
                // The first match wins, so a selected button keeps its normal colour even when
                // pressed or not interactable; its selection shows through DrawSelection instead.
                tint = button.IsShownSelected ? button.normalColor
                    : !button.interactable ? button.disabledColor
                    : button.IsPressed ? button.pressedColor
                    : button.IsHovered ? button.highlightedColor
                    : button.normalColor;
            }
            var comps = o.Components;
            // Components are painted in list order, so a later one covers an earlier one. The
            // button's tint reaches images only; text takes just the alpha.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is EImage img && img.Enabled) DrawImage(img, r, tint, alpha);
                else if (comps[i] is Text txt && txt.Enabled) DrawText(txt, r, alpha, rect.LossyScale.Y);
            }
            if (button is { Enabled: true, IsShownSelected: true }) DrawSelection(button, r, alpha);
            else if (button is { Enabled: true, interactable: false }) alpha *= 0.55f;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, alpha);
        // Drawn after the children so that the cap lies on top of them.
        if (button is { Enabled: true } && button.shortcut != Key.None && rect != null)
            DrawShortcut(button, rect.WorldRect, button.interactable ? alpha : alpha * 0.8f);
    }

    private Rectangle ToPixels(UIRectF r) =>
        new(_surface.X + r.X * _scale, _surface.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>
    /// Tint multiplies each channel, while alpha scales only the opacity. ToByte clamps, so
    /// products above 1 end at 255.
    /// </summary>
    private static Raylib_cs.Color Rl(EColor c, EColor tint, float alpha) => new(
        SceneRenderer.ToByte(c.R * tint.R), SceneRenderer.ToByte(c.G * tint.G), SceneRenderer.ToByte(c.B * tint.B),
        SceneRenderer.ToByte(c.A * tint.A * alpha));

    private void DrawImage(EImage img, Rectangle r, EColor tint, float alpha)
    {
        var color = Rl(img.color, tint, alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        DrawnElements++;
        float fill = img.fillMethod == ImageFillMethod.None ? 1f : Math.Clamp(img.fillAmount, 0f, 1f);
        // An empty fill leaves here, so its outline is not drawn either.
        if (fill <= 0f) return;
        if (img.sprite.Length > 0)
        {
            var tex = _textures.Get(img.sprite);
            bool flip = _textures.IsRenderTarget(img.sprite);
            // A negative source height makes raylib flip the picture, which turns a render target
            // upright.
            var src = new Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
            var dst = r;
            switch (img.fillMethod)
            {
                case ImageFillMethod.Horizontal:
                    // Source and target shrink together, so the picture is uncovered from the left
                    // rather than squeezed.
                    src.Width *= fill; dst.Width *= fill;
                    break;
                case ImageFillMethod.Vertical:
                    float cut = 1f - fill;
                    src.Y += tex.Height * cut; src.Height *= fill;
                    dst.Y += dst.Height * cut; dst.Height *= fill;
                    break;
            }
            // A fully round image with a picture (the radar) shows the picture cut to a disc.
            if (img.roundness >= 1f && img.fillMethod == ImageFillMethod.None)
            {
                DrawTexturedDisc(tex, flip, dst, color);
                return;
            }
            // An element turned about its z axis (a loading spinner) turns about its centre.
            float angle = img.Transform.LocalEulerAngles.Z;
            if (angle != 0f && img.fillMethod == ImageFillMethod.None)
            {
                // DrawTexturePro puts the origin at the target's X and Y, so moving both by half
                // the size keeps the element in place. raylib turns clockwise for positive
                // degrees; the minus makes positive z angles turn counter-clockwise.
                var half = new Vector2(dst.Width / 2, dst.Height / 2);
                dst.X += half.X;
                dst.Y += half.Y;
                Raylib.DrawTexturePro(tex, src, dst, half, -angle, color);
            }
            else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
        }
        else
        {
            var dst = r;
            if (img.fillMethod == ImageFillMethod.Radial360 && fill < 1f)
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                // Angles run clockwise from the right, so -90 is the top: a fill of 0.25 sweeps
                // from -90 to 0, the upper right quarter. A full fill goes on to the rectangle
                // below.
                Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) / 2, -90f, -90f + 360f * fill, 48, color);
                return;
            }
            // Vertical fill rises from the bottom edge: at 0.25 a 100 pixel bar starts 75 down and
            // is 25 high.
            if (img.fillMethod == ImageFillMethod.Horizontal) dst.Width *= fill;
            else if (img.fillMethod == ImageFillMethod.Vertical) { dst.Y += dst.Height * (1f - fill); dst.Height *= fill; }
            if (img.roundness > 0f) Raylib.DrawRectangleRounded(dst, Math.Clamp(img.roundness, 0f, 1f), 12, color);
            else Raylib.DrawRectangleRec(dst, color);
        }
        // Uses the full rectangle, not the filled part, so a bar's frame keeps its size as the bar
        // empties. The width never falls below one pixel.
        if (img.outline)
        {
            float thick = MathF.Max(1f, 1.5f * _scale);
            var oc = Rl(img.outlineColor, tint, alpha);
            if (img.roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(img.roundness, 0f, 1f), 12, thick, oc);
            else Raylib.DrawRectangleLinesEx(r, thick, oc);
        }
    }

    private const int DiscSegments = 48;

    private static void DrawTexturedDisc(Texture2D tex, bool flip, Rectangle r, Raylib_cs.Color color)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        // The texture after Begin: a change of draw mode opens a new draw call with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < DiscSegments; i++)
        {
            float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
            // Centre, later angle, earlier angle is counter-clockwise on a screen with y down; the
            // reverse order would be culled while back faces are.
            Vertex(cx, cy, rx, ry, 0f, 0f, flip);
            Vertex(cx, cy, rx, ry, MathF.Cos(a1), MathF.Sin(a1), flip);
            Vertex(cx, cy, rx, ry, MathF.Cos(a0), MathF.Sin(a0), flip);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The empty quad block switches the draw mode back, so later shapes do not join the disc's
        // textured call.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
    }

    private static void Vertex(float cx, float cy, float rx, float ry, float ux, float uy, bool flip)
    {
        // Maps the unit circle's -1 to 1 onto texture coordinates 0 to 1: the top, uy = -1, gives
        // v = 0, or 1 when flipped.
        float v = 0.5f + uy * 0.5f;
        Rlgl.TexCoord2f(0.5f + ux * 0.5f, flip ? 1f - v : v);
        Rlgl.Vertex2f(cx + ux * rx, cy + uy * ry);
    }

    // The chosen one of a set: a bright ring round it and a bar under its label.
    private void DrawSelection(Button b, Rectangle r, float alpha)
    {
        var c = Rl(b.selectedColor, EColor.White, alpha);
        float thick = MathF.Max(2f, 3f * _scale);
        float round = SelectionRoundness(b);
        if (round > 0f) Raylib.DrawRectangleRoundedLinesEx(r, round, 12, thick, c);
        else Raylib.DrawRectangleLinesEx(r, thick, c);
        // The bar is 40% of the width and centred: on a 200 pixel button it is 80 wide, starting
        // 60 in.
        float w = r.Width * 0.4f;
        Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width - w) / 2, r.Y + r.Height - 7f * _scale, w, 3f * _scale), c);
        DrawnElements++;
    }

    private static float SelectionRoundness(Button b) => b.GetComponent<EImage>() is { } img ? Math.Clamp(img.roundness, 0f, 1f) : 0f;

    /// <summary>
    /// Drops only the cached texts; the fonts and textures were handed in and are not released
    /// here.
    /// </summary>
    public void Dispose() => _texts.Clear();

    private void DrawShortcut(Button b, UIRectF buttonRect, float alpha)
    {
        var label = KeyLabels.Utf8(b.shortcut);
        float px = ShortcutCap.FontSize * _scale;
        var font = _fonts.For(px, true);
        // The cap's place is the engine's, so layout checks see exactly what is drawn.
        var cap = ToPixels(ShortcutCap.Rect(b.shortcut, buttonRect));
        Vector2 size;
        // Pinned because native code reads the bytes up to the terminating zero that Utf8 appends.
        fixed (byte* p = label) size = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0f);
        var a = alpha;
        Raylib.DrawRectangleRounded(cap, 0.35f, 6, new Raylib_cs.Color((byte)235, (byte)225, (byte)190, SceneRenderer.ToByte(0.92f * a)));
        // Whole pixels keep the glyphs from blurring between texels.
        var at = new Vector2(MathF.Round(cap.X + (cap.Width - size.X) / 2), MathF.Round(cap.Y + (cap.Height - size.Y) / 2));
        fixed (byte* p = label)
            Raylib.DrawTextEx(font, (sbyte*)p, at, px, 0f, new Raylib_cs.Color((byte)20, (byte)20, (byte)28, SceneRenderer.ToByte(a)));
        DrawnElements++;
    }
}

/// <summary>Short names of keys for the shortcut caps, as null-terminated UTF-8 (built once).</summary>
public static class KeyLabels
{
    private static readonly Dictionary<Key, byte[]> Cache = new();

    public static string Name(Key k) => ShortcutCap.Label(k);

    /// <summary>
    /// Returns the cached array itself, so callers must not write to it.
    /// </summary>
    public static byte[] Utf8(Key k)
    {
        if (!Cache.TryGetValue(k, out var b)) Cache[k] = b = Encoding.UTF8.GetBytes(Name(k) + "\0");
        return b;
    }
}
