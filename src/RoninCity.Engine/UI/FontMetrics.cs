using System.Buffers.Binary;

namespace RoninCity.Engine;

/// <summary>
/// Advance widths of a TrueType font, read from its 'hhea', 'hmtx' and 'cmap' tables, so text can be measured
/// without a window. Sizes follow the desktop's text drawing: a font size is the line height (ascent minus
/// descent), glyphs advance by their own widths, kerning is not applied.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advance, float fallback)
    {
        _advance = advance;
        _fallback = fallback;
    }

    /// <summary>Advance of a code point as a fraction of the font size (the missing glyph's for unknown ones).</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallback;

    /// <summary>Reads a .ttf file; null (never an exception) when it is missing or not a font this can read.</summary>
    public static FontMetrics? TryLoad(string path)
    {
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Parses font bytes; null when a table it needs is missing.</summary>
    public static FontMetrics? Parse(byte[] data)
    {
        var span = data.AsSpan();
        int tables = U16(span, 4);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            if (tag == "hhea") hhea = offset;
            else if (tag == "hmtx") hmtx = offset;
            else if (tag == "cmap") cmap = offset;
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
        int ascent = (short)U16(span, hhea + 4), descent = (short)U16(span, hhea + 6);
        int metrics = U16(span, hhea + 34);
        float em = ascent - descent;
        if (em <= 0 || metrics == 0) return null;

        float GlyphAdvance(int glyph) => U16(data, hmtx + 4 * Math.Min(glyph, metrics - 1)) / em;

        var map = new Dictionary<int, float>();
        int sub = FindUnicodeBmpSubtable(span, cmap);
        if (sub < 0) return null;
        int segCount = U16(span, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(span, ends + 2 * s), start = U16(span, starts + 2 * s);
            int delta = (short)U16(span, deltas + 2 * s), rangeOffset = U16(span, ranges + 2 * s);
            if (start == 0xFFFF) break;
            for (int c = start; c <= end && c < 0x3000; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(span, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = GlyphAdvance(glyph);
            }
        }
        return new FontMetrics(map, GlyphAdvance(0));
    }

    // The (3, 1) Windows Unicode BMP subtable, or (0, x) Unicode, in format 4.
    private static int FindUnicodeBmpSubtable(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int found = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            if (U16(s, offset) != 4) continue;
            if (platform == 3 && encoding == 1) return offset;
            if (platform == 0) found = offset;
        }
        return found;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
}
