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
        var problem = Problem(File.ReadAllBytes(fullPath));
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
        if (tables == 0 || 12 + 16L * tables > font.Length) return $"damaged font: the header lists {tables} tables that do not fit in the file";
        bool glyphs = false, map = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(entry);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) return "damaged font: a table lies past the end of the file";
            if (name is 0x676C7966u /* glyf */ or 0x43464620u /* CFF  */) glyphs = true;
            if (name == 0x636D6170u /* cmap */) map = true;
        }
        return glyphs && map ? null : "damaged font: it has no glyph outlines or no character map";
    }
}
