using System.Numerics;
using System.Text;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.UI;

public sealed partial class UIDrawBuilder
{
    private sealed class TextEntry
    {
        public int Version = -1;
        public byte[] Utf8 = [0];
        public float MeasuredPx = -1;
        public bool MeasuredBold;
        public Vector2 Size;
        public long LastSeen;
    }

    private readonly Dictionary<Text, TextEntry> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    private readonly Dictionary<(Key, float), Vector2> _keyLabels = new();
    private long _frame;
    private Scene? _scene;

    /// <summary>Converts a text for raylib only when its <see cref="Text.Version"/> changes, and measures it only when its size does.</summary>
    private TextEntry Entry(Text t, float px, Font font)
    {
        if (!_texts.TryGetValue(t, out var e)) _texts[t] = e = new TextEntry();
        if (e.Version != t.Version)
        {
            e.Version = t.Version;
            e.Utf8 = Encoding.UTF8.GetBytes(t.text + "\0");
            e.MeasuredPx = -1;
        }
        if (e.MeasuredPx != px || e.MeasuredBold != t.bold)
        {
            e.Size = _measure(font, e.Utf8, px, Spacing(px));
            e.MeasuredPx = px;
            e.MeasuredBold = t.bold;
        }
        e.LastSeen = _frame;
        return e;
    }

    private Vector2 KeyLabelSize(Key key, byte[] label, Font font, float px)
    {
        if (!_keyLabels.TryGetValue((key, px), out var size)) _keyLabels[(key, px)] = size = _measure(font, label, px, 0f);
        return size;
    }

    private static float Spacing(float px) => px * TextMetrics.SpacingFactor;

    // The player's text size; larger text grows only as far as its rectangle holds it, so nothing spills over.
    private float TextScaleFor(Text t, Rectangle r, float elementScale)
    {
        if (_textScale == 1f) return 1f;
        if (_textScale < 1f) return _textScale;
        var size = TextMetrics.Measure(t) * (_scale * elementScale);
        float room = MathF.Min(r.Width / MathF.Max(1f, size.X), r.Height / MathF.Max(1f, size.Y));
        return Math.Clamp(room, 1f, _textScale);
    }

    private void AddText(Text t, Rectangle r, float alpha, float elementScale)
    {
        if (t.text.Length == 0 || elementScale <= 0.01f) return;
        // Texts grow and shrink with their panel while it tweens open or closed.
        float px = MathF.Max(1f, t.fontSize * _scale * elementScale * TextScaleFor(t, r, elementScale));
        var font = _fonts.For(px, t.bold);
        var e = Entry(t, px, font);
        var color = Rl(t.color, RoninCity.Engine.Color.White, alpha);
        if (color.A == 0) return;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - e.Size.X) / 2 : r.X + r.Width - e.Size.X;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - e.Size.Y) / 2 : r.Y + r.Height - e.Size.Y;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        float shadow = t.shadow ? MathF.Max(1f, 1.5f * _scale) : 0f;
        var sc = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        AddGlyphs(font, e.Utf8, pos, e.Size, px, Spacing(px), color, shadow, sc);
        DrawnElements++;
    }

    private void AddGlyphs(Font font, byte[] utf8, Vector2 at, Vector2 size, float px, float spacing, Raylib_cs.Color color, float shadow, Raylib_cs.Color shadowColor)
    {
        ref var c = ref _list.Add();
        c.Kind = UIDrawKind.Text;
        c.Group = (int)font.Texture.Id;
        c.Font = font;
        c.Text = utf8;
        c.At = at;
        c.FontPx = px;
        c.Spacing = spacing;
        c.Color = color;
        c.ShadowOffset = shadow;
        c.ShadowColor = shadowColor;
        // Glyph quads carry the atlas's padding and may reach past the measured box (accents, descenders).
        float glyphScale = font.BaseSize > 0 ? px / font.BaseSize : 1f;
        float margin = (font.GlyphPadding + 2) * glyphScale + 0.25f * px + 2f;
        c.Bounds = new Rectangle(at.X - margin, at.Y - margin, size.X + 2 * margin + shadow, size.Y + 2 * margin + shadow);
    }

    // Forget texts not drawn for a while (their objects were switched off), and those of a scene that was left as
    // soon as it is: each one holds its whole scene, and quick loads would keep dozens of left scenes reachable.
    private void PruneTexts(Runtime rt)
    {
        bool left = !ReferenceEquals(rt.Scenes.ActiveScene, _scene);
        _scene = rt.Scenes.ActiveScene;
        if (!left && _frame % 600 != 0) return;
        foreach (var (t, e) in _texts) if (_frame - e.LastSeen > 600 || !t.Exists()) _stale.Add(t);
        foreach (var t in _stale) _texts.Remove(t);
        _stale.Clear();   // or the list would hold on to what was just let go
    }
}
