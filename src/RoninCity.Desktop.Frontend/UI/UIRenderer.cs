using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;

namespace RoninCity.Desktop.UI;

/// <summary>
/// Draws the engine's UI tree over the 3D picture: the builder's commands, sent to raylib run by run so that panels,
/// texts and pictures on the same texture go out together in as few draw calls as their overlaps allow.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly UIDrawBuilder _builder;

    public UIRenderer(FontSet fonts, TextureCache textures)
    {
        _textures = textures;
        _builder = new UIDrawBuilder(fonts, Measure);
    }

    /// <summary>UI elements drawn in the last frame (the debug overlay shows it).</summary>
    public int DrawnElements => _builder.DrawnElements;

    /// <summary>Texture runs in the last frame, each one raylib draw call or more.</summary>
    public int Runs { get; private set; }

    public void Draw(Runtime rt, RenderSurface surface) => Replay(Build(rt, surface), surface);

    /// <summary>This frame's commands, without drawing them.</summary>
    public UIDrawList Build(Runtime rt, RenderSurface surface) => _builder.Build(rt, surface);

    /// <summary>
    /// Draws a built list: run by run, or with <paramref name="inRuns"/> false in the tree's own order, as a plain
    /// program drawing the same HUD call by call would (the benchmark compares the two).
    /// </summary>
    public void Replay(UIDrawList list, RenderSurface surface, bool inRuns = true)
    {
        Runs = list.Runs;
        // Textures are looked up in painter's order: one seen for the first time is made then, and made in the same
        // order as the tree has them, the scene's texture numbering (which its batches sort by) does not depend on runs.
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Sprite == null) continue;
            c.Texture = _textures.Get(c.Sprite);
            c.Flip = _textures.IsRenderTarget(c.Sprite);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginScissorMode(surface.X, surface.Y, surface.Width, surface.Height);
        for (int i = 0; i < list.Count; i++) Draw(ref list[inRuns ? list.Ordered(i) : i]);
        Raylib.EndScissorMode();
    }

    private static Vector2 Measure(Font font, byte[] utf8, float px, float spacing)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
    }

    private void Draw(ref UIDrawCommand c)
    {
        switch (c.Kind)
        {
            case UIDrawKind.Rect: Raylib.DrawRectangleRec(c.Rect, c.Color); break;
            case UIDrawKind.RoundedRect: Raylib.DrawRectangleRounded(c.Rect, c.A, c.Segments, c.Color); break;
            case UIDrawKind.RectLines: Raylib.DrawRectangleLinesEx(c.Rect, c.B, c.Color); break;
            case UIDrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.A, c.Segments, c.B, c.Color); break;
            case UIDrawKind.Sector:
                var centre = new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2);
                Raylib.DrawCircleSector(centre, MathF.Min(c.Rect.Width, c.Rect.Height) / 2, -90f, -90f + 360f * c.A, 48, c.Color);
                break;
            case UIDrawKind.Texture: DrawTexture(ref c); break;
            case UIDrawKind.Disc: DrawTexturedDisc(c.Texture, c.Flip, c.Rect, c.Color); break;
            case UIDrawKind.Text:
                fixed (byte* p = c.Text)
                {
                    if (c.ShadowOffset > 0f)
                        Raylib.DrawTextEx(c.Font, (sbyte*)p, c.At + new Vector2(c.ShadowOffset, c.ShadowOffset), c.FontPx, c.Spacing, c.ShadowColor);
                    Raylib.DrawTextEx(c.Font, (sbyte*)p, c.At, c.FontPx, c.Spacing, c.Color);
                }
                break;
        }
    }

    private void DrawTexture(ref UIDrawCommand c)
    {
        var tex = c.Texture;
        bool flip = c.Flip;
        var src = new Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        if (c.Fill == ImageFillMethod.Horizontal) src.Width *= c.FillAmount;
        else if (c.Fill == ImageFillMethod.Vertical)
        {
            src.Y += tex.Height * (1f - c.FillAmount);
            src.Height *= c.FillAmount;
        }
        var dst = c.Rect;
        if (c.A != 0f)
        {
            var half = new Vector2(dst.Width / 2, dst.Height / 2);
            dst.X += half.X;
            dst.Y += half.Y;
            Raylib.DrawTexturePro(tex, src, dst, half, -c.A, c.Color);
        }
        else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, c.Color);
    }

    private const int DiscSegments = 48;

    // The fan's triangles two to a quad (raylib splits a quad 0-1-2, 0-2-3), so the disc stays in the batch's
    // quad draws instead of opening a triangle draw of its own.
    private static void DrawTexturedDisc(Texture2D tex, bool flip, Rectangle r, Raylib_cs.Color color)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < DiscSegments; i += 2)
        {
            Vertex(cx, cy, rx, ry, 0f, 0f, flip);
            Rim(cx, cy, rx, ry, i + 2, flip);
            Rim(cx, cy, rx, ry, i + 1, flip);
            Rim(cx, cy, rx, ry, i, flip);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Rim(float cx, float cy, float rx, float ry, int step, bool flip)
    {
        float a = step * MathF.Tau / DiscSegments;
        Vertex(cx, cy, rx, ry, MathF.Cos(a), MathF.Sin(a), flip);
    }

    private static void Vertex(float cx, float cy, float rx, float ry, float ux, float uy, bool flip)
    {
        float v = 0.5f + uy * 0.5f;
        Rlgl.TexCoord2f(0.5f + ux * 0.5f, flip ? 1f - v : v);
        Rlgl.Vertex2f(cx + ux * rx, cy + uy * ry);
    }

    public void Dispose() { }
}

/// <summary>Short names of keys for the shortcut caps, as null-terminated UTF-8 (built once).</summary>
public static class KeyLabels
{
    private static readonly ConcurrentDictionary<Key, byte[]> Cache = new();

    public static string Name(Key k) => ShortcutCap.Label(k);

    public static byte[] Utf8(Key k)
    {
        if (!Cache.TryGetValue(k, out var b)) b = Cache.GetOrAdd(k, Encoding.UTF8.GetBytes(Name(k) + "\0"));
        return b;
    }
}
