/*
 * Accepts or rejects a .ttf or .otf file by reading its bytes, without handing them to the font
 * library. Validate reads the file under a size limit and turns the text that Problem returns into
 * a ContentException; null means no fault was found. Problem works from the outside in: header,
 * then table bounds and checksums, then Structure, which compares counts and offsets between
 * tables. That order matters, because Structure slices tables by directory entries without
 * checking their bounds again.
 */
using System.Buffers.Binary;

namespace RoninCity.Engine;

/// <summary>
/// Checks that a font file (fonts/*.ttf, *.otf) is a real TrueType or OpenType font: its header and table directory
/// hold together. The font library only warns on garbage and draws nothing, so the game looks first.
/// </summary>
public sealed class FontFileValidator : IContentFileValidator
{
    public bool Handles(string relativePath) =>
        relativePath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || relativePath.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public void Validate(string fullPath, string relativePath, ContentLoader loader)
    {
        var bytes = BoundedFile.Read(fullPath, BoundedFile.FontBytes, out var unreadable);
        // A failed read gives null bytes, and the reader's own reason then becomes the problem.
        var problem = bytes == null ? unreadable : Problem(bytes);
        if (problem != null) throw new ContentException(new ContentLocation(loader.DisplayName(fullPath), 0), problem);
    }

    /// <summary>Why these bytes are not a usable font, or null when they look like one.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "not a font file (too short for a font header)";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            return "not a TrueType or OpenType font (the file does not start with a font header)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // The header takes 12 bytes and a directory entry 16, so 10 tables need at least 172
        // bytes. Passing this keeps the entry slices below inside the file.
        if (tables == 0 || 12 + 16L * tables > font.Length) return $"damaged font: the header lists {tables} tables that do not fit in the file";
        bool glyphs = false, map = false;
        for (int i = 0; i < tables; i++)
        {
            // An entry holds four big-endian words: tag, checksum, offset from the start of the
            // file, length.
            var entry = font.Slice(12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(entry);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            // Held as long so that adding two large 32-bit values cannot wrap round and pass the
            // bounds test. Once it passes, both fit the int casts used for slicing.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) return "damaged font: a table lies past the end of the file";
            // The font library trusts every offset inside the tables; a checksum that holds says no byte was changed.
            if (Checksum(font.Slice((int)offset, (int)length), name == Head) != sum) return $"damaged font: the '{TagName(name)}' table does not match its checksum";
            if (name is 0x676C7966u /* glyf */ or 0x43464620u /* CFF  */) glyphs = true;
            if (name == 0x636D6170u /* cmap */) map = true;
        }
        if (!(glyphs && map)) return "damaged font: it has no glyph outlines or no character map";
        return Structure(font, tables);
    }

    private const uint Head = 0x68656164u, Maxp = 0x6D617870u, Loca = 0x6C6F6361u, Glyf = 0x676C7966u, Hhea = 0x68686561u, Hmtx = 0x686D7478u, Cmap = 0x636D6170u;

    /// <summary>The sum of a table's big-endian words, as a font's directory records it ('head' with its adjustment as 0).</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            // Bytes past the end count as 0, so a 5-byte table adds a second word made of its last
            // byte and three zeros.
            for (int k = 0; k < 4; k++) word = word << 8 | (i + k < table.Length ? table[i + k] : 0u);
            // Bytes 8 to 11 of 'head' hold an adjustment worked out from the whole file, so the
            // table's own sum leaves it out.
            if (head && i == 8) word = 0;
            sum += word;
        }
        return sum;
    }

    // The numbers that lead the library's reads: the glyph count, the glyph offsets, the metrics, the character maps.
    private static string? Structure(ReadOnlySpan<byte> font, int tables)
    {
        // Returns the first table with this tag, or an empty span when there is none, so the
        // length checks below also catch missing tables. The font is passed in because a local
        // function cannot capture a span parameter.
        ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, uint tag)
        {
            for (int i = 0; i < tables; i++)
            {
                var e = f.Slice(12 + 16 * i, 16);
                if (BinaryPrimitives.ReadUInt32BigEndian(e) == tag)
                    return f.Slice((int)BinaryPrimitives.ReadUInt32BigEndian(e[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(e[12..]));
            }
            return default;
        }
        var head = Table(font, Head);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5u) return "damaged font: its 'head' table is missing or broken";
        int locaFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        var maxp = Table(font, Maxp);
        if (maxp.Length < 6) return "damaged font: its 'maxp' table is missing or broken";
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphCount == 0) return "damaged font: it holds no glyphs";
        var hhea = Table(font, Hhea);
        var hmtx = Table(font, Hmtx);
        if (hhea.Length < 36) return "damaged font: its 'hhea' table is missing or broken";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // The first glyphs have 4-byte metrics and the rest only 2 bytes: 3 metrics for 5 glyphs
        // need 12 + 4 = 16 bytes.
        if (metrics == 0 || metrics > glyphCount || hmtx.Length < 4 * metrics + 2 * (glyphCount - metrics))
            return "damaged font: its glyph metrics ('hhea', 'hmtx') do not fit its glyph count";
        var glyf = Table(font, Glyf);
        // Fonts with CFF outlines have no 'glyf' table and so need no 'loca' offsets.
        if (!glyf.IsEmpty)
        {
            var loca = Table(font, Loca);
            if (locaFormat is not (0 or 1)) return "damaged font: its 'head' names no glyph offset format";
            int size = locaFormat == 0 ? 2 : 4;
            // There is one offset more than there are glyphs, since a glyph ends where the next
            // begins.
            if (loca.Length < size * (glyphCount + 1)) return "damaged font: its glyph offsets ('loca') are fewer than its glyphs";
            long previous = 0;
            for (int g = 0; g <= glyphCount; g++)
            {
                // The short format stores half the offset: a stored 100 means byte 200.
                long at = locaFormat == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
                // Equal neighbours are allowed and mean a glyph without an outline; a falling
                // offset would give a negative length.
                if (at < previous || at > glyf.Length) return $"damaged font: glyph {g}'s offset lies outside its outlines";
                previous = at;
            }
        }
        var cmap = Table(font, Cmap);
        if (cmap.Length < 4) return "damaged font: its character map is broken";
        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8L * maps > cmap.Length) return "damaged font: its character map lists more maps than it holds";
        for (int m = 0; m < maps; m++)
        {
            long at = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * m + 4)..]);
            // Offsets count from the start of 'cmap', and at least the map's first 4 bytes must
            // lie inside it.
            if (at + 4 > cmap.Length) return "damaged font: a character map lies outside its table";
        }
        return null;
    }

    /// <summary>
    /// Unpacks the tag from its high byte down, so 0x636D6170 reads "cmap".
    /// </summary>
    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);
}
