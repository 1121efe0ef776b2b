/*
 * Collects character codes by walking the font's big-endian tables. Read finds the cmap table in
 * the font's directory, ReadCmap picks its Unicode subtables, and Format4 or Format12 adds the
 * codes that map to a glyph other than 0, the missing glyph. The subtables feed one set, so a
 * character found in several counts once. Each step passes on a slice, so offsets below it count
 * from that slice's start.
 */
using System.Buffers.Binary;

namespace RoninCity.Desktop.Tests.UI;

/// <summary>The characters a TrueType font has glyphs for, read from its character map (formats 4 and 12).</summary>
internal static class FontCharacterMap
{
    public static HashSet<int> Read(byte[] font)
    {
        var span = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (int i = 0; i < tables; i++)
        {
            // A 12-byte header comes before the 16-byte entries, each holding tag, checksum,
            // offset and length.
            var entry = span.Slice(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(entry) != 0x636D6170u) continue;
            return ReadCmap(span[(int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..])..]);
        }
        throw new InvalidDataException("no cmap table");
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var chars = new HashSet<int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Unicode subtables only: Windows BMP or full repertoire, or the Unicode platform.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            // This offset counts from the start of the cmap table, not of the file.
            var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..])..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) Format4(sub, chars);
            else if (format == 12) Format12(sub, chars);
        }
        return chars;
    }

    private static void Format4(ReadOnlySpan<byte> s, HashSet<int> chars)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        // Four parallel arrays, two bytes per segment, with two padding bytes after the ends.
        // Three segments put them at 14, 22, 28 and 34.
        int ends = 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(offsets + 2 * i)..]);
            // 0xFFFF is left out because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own place in the offsets array, so
                    // that position is part of the sum.
                    int at = offsets + 2 * i + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) chars.Add(c);
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> s, HashSet<int> chars)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        for (int i = 0; i < groups; i++)
        {
            var g = s.Slice(16 + 12 * i, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g), end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // Glyph numbers rise in step with the codes in a group, so only a sum of 0 means no
            // glyph.
            for (uint c = start; c <= end; c++) if (glyph + (c - start) != 0) chars.Add((int)c);
        }
    }
}
