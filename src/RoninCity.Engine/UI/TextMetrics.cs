using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// How large a text is drawn, in UI reference units, the way the desktop draws it: lines of glyph advances plus a
/// letter spacing of <see cref="SpacingFactor"/> of the size, lines <see cref="LineGap"/> apart. Uses the game's
/// fonts once <see cref="UseFonts"/> has found them (the content loader does), else a cautious estimate.
/// </summary>
public static class TextMetrics
{
    /// <summary>Letter spacing as a fraction of the font size.</summary>
    public const float SpacingFactor = 0.02f;
    /// <summary>Extra gap between lines, in pixels at the reference size.</summary>
    public const float LineGap = 2f;

    private static FontMetrics? _regular, _bold;
    private static readonly object Gate = new();

    /// <summary>Whether real font metrics are in use (false: estimates).</summary>
    public static bool HasFonts => _regular != null;

    /// <summary>Reads DejaVuSans.ttf and DejaVuSans-Bold.ttf from a fonts folder once; later calls do nothing.</summary>
    public static void UseFonts(string fontsFolder)
    {
        if (_regular != null) return;
        lock (Gate)
        {
            if (_regular != null) return;
            var regular = FontMetrics.TryLoad(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
            if (regular == null) return;
            _bold = FontMetrics.TryLoad(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf")) ?? regular;
            _regular = regular;
        }
    }

    /// <summary>The drawn size of <paramref name="text"/> at <paramref name="fontSize"/> (width of its widest line, height of all lines).</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize, bold, SpacingFactor);

    /// <summary>The same with a letter spacing of its own (a fraction of the size).</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold, float spacingFactor)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var font = bold ? _bold : _regular;
        float widest = 0f, line = 0f;
        int lines = 1, chars = 0, mostChars = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                mostChars = Math.Max(mostChars, chars);
                line = 0f;
                chars = 0;
                lines++;
                continue;
            }
            line += font?.Advance(cp) ?? (bold ? 0.66f : 0.6f);
            chars++;
        }
        widest = MathF.Max(widest, line);
        mostChars = Math.Max(mostChars, chars);
        float width = widest * fontSize + Math.Max(0, mostChars - 1) * fontSize * spacingFactor;
        float height = fontSize + (lines - 1) * (fontSize + LineGap);
        return new Vector2(width, height);
    }

    /// <summary>The drawn size of a text element's current text.</summary>
    public static Vector2 Measure(Text t) => Measure(t.text, t.fontSize, t.bold);
}
