using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace RoninCity.Host;

/// <summary>
/// The three files an icon ships as: PNG (the Linux desktop entry), ICO (the Windows executable; each size a PNG inside,
/// which every Windows since Vista reads) and ICNS (the macOS bundle; PNG sizes too).
/// </summary>
public static class IconFiles
{
    /// <summary>An RGBA image as a PNG file: 8 bits a channel, no filtering, zlib at its best.</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4) throw new ArgumentException("The pixels are not size x size RGBA.", nameof(rgba));
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < size; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(rgba, y * size * 4, size * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // colour type: RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An ICO file holding the icon at each of <paramref name="sizes"/> (1 to 256).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = new List<byte[]>();
        foreach (var s in sizes) images.Add(Png(GameIcon.Draw(s), s));
        using var ico = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)sizes.Count);
        ico.Write(head);
        int offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            var entry = new byte[16];
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 means 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);  // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) ico.Write(image);
        return ico.ToArray();
    }

    /// <summary>An ICNS file holding the icon at 128, 256 and/or 512 pixels.</summary>
    public static byte[] Icns(IReadOnlyList<int> sizes)
    {
        using var body = new MemoryStream();
        foreach (var s in sizes)
        {
            var type = s switch { 128 => "ic07", 256 => "ic08", 512 => "ic09", _ => throw new ArgumentException($"ICNS has no PNG slot for {s} px.") };
            var png = Png(GameIcon.Draw(s), s);
            body.Write(Encoding.ASCII.GetBytes(type));
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            body.Write(len);
            body.Write(png);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        var total = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(total, (int)body.Length + 8);
        icns.Write(total);
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        png.Write(crc);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 PNG puts after each chunk, over its type and data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
