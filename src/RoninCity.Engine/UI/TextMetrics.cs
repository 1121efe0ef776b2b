using System.Collections.Concurrent;
using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// How large a text is drawn, in UI reference units, the way the desktop draws it: lines of glyph advances plus a
/// letter spacing of <see cref="SpacingFactor"/> of the size, lines <see cref="LineGap"/> apart. Uses the fonts of the
/// running runtime (<see cref="ScreenState.Fonts"/>, set when a scene is built from content), else a cautious estimate,
/// so what one run measures never depends on what another run in the process loaded.
/// </summary>
public static class TextMetrics
{
    /// <summary>Letter spacing as a fraction of the font size.</summary>
    public const float SpacingFactor = 0.02f;
    /// <summary>Extra gap between lines, in pixels at the reference size.</summary>
    public const float LineGap = 2f;

    // Parsed fonts never change, so every run measuring with one folder's fonts shares them.
    private static readonly ConcurrentDictionary<string, TextFonts?> Loaded = new(StringComparer.Ordinal);

    /// <summary>Whether the running runtime measures with real font metrics (false: estimates).</summary>
    public static bool HasFonts => Runtime.Current?.Screen.Fonts != null;

    /// <summary>
    /// DejaVuSans.ttf and DejaVuSans-Bold.ttf of a fonts folder, read once per folder and process; null when the
    /// regular one is missing or unreadable.
    /// </summary>
    public static TextFonts? FontsIn(string fontsFolder) => Loaded.GetOrAdd(Path.GetFullPath(fontsFolder), static dir =>
    {
        var regular = FontMetrics.TryLoad(Path.Combine(dir, "DejaVuSans.ttf"));
        return regular == null ? null : new TextFonts(regular, FontMetrics.TryLoad(Path.Combine(dir, "DejaVuSans-Bold.ttf")) ?? regular);
    });

    /// <summary>The drawn size of <paramref name="text"/> at <paramref name="fontSize"/> (width of its widest line, height of all lines).</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize, bold, SpacingFactor);

    /// <summary>The same with a letter spacing of its own (a fraction of the size).</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold, float spacingFactor)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var fonts = Runtime.Current?.Screen.Fonts;
        var font = fonts == null ? null : bold ? fonts.Bold : fonts.Regular;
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

/// <summary>The regular and bold metrics texts are measured with.</summary>
public sealed record TextFonts(FontMetrics Regular, FontMetrics Bold);
