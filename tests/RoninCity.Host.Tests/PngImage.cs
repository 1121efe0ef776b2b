/*
 * Reads a PNG into raw pixel bytes so that tests can look at single pixels. Read walks the file's
 * chunks, takes size and format from IHDR, gathers the IDAT bodies, inflates them and hands the
 * result to Unfilter, which undoes the per-row prediction with Paeth's help. At then indexes the
 * finished array, so it depends on the Width and Channels that Read stored.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RoninCity.Host.Tests;

/// <summary>A minimal PNG reader (8-bit RGB or RGBA, no interlace): enough to check a screenshot's size and pixels.</summary>
internal sealed class PngImage
{
    public int Width, Height, Channels;
    public byte[] Pixels = [];

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
        var img = new PngImage();
        using var idat = new MemoryStream();
        // The first chunk follows the 8-byte signature. Each chunk is a 4-byte length, a 4-byte
        // type, the body and a 4-byte checksum, hence the step of 12 + len.
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                img.Width = BinaryPrimitives.ReadInt32BigEndian(body);
                img.Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                img.Channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("only RGB or RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        // The IDAT bodies form one zlib stream, so they are joined first. Writing left the
        // position at the end, and without the rewind nothing would be inflated.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        img.Pixels = Unfilter(raw.ToArray(), img.Width, img.Height, img.Channels);
        return img;
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes: with w = 2 and bpp = 3, row 1 has
    /// its filter at raw[7] and its pixels from raw[8]. Prediction uses bytes already restored in
    /// outp, so rows and bytes must go in ascending order.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int stride = w * bpp;
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte f = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int i = y * stride + x;
                byte v = raw[y * (stride + 1) + 1 + x];
                int a = x >= bpp ? outp[i - bpp] : 0, b = y > 0 ? outp[i - stride] : 0, c = x >= bpp && y > 0 ? outp[i - stride - bpp] : 0;
                int pred = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256, as the filter requires: 250 + 10 gives 4.
                outp[i] = (byte)(v + pred);
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
