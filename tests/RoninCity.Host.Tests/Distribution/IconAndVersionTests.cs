/*
 * Checks what identifies a build: its version text and its icon. The version is tested first as a
 * formatting rule and then in each place it is shown, which must all agree with AppVersion.Text.
 * The exported icon files are taken apart byte by byte, and each embedded image goes through
 * PngOf, which decodes it with the engine's own PNG reader.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RoninCity.Host.Tests.Distribution;

public class IconAndVersionTests
{
    /// <summary>
    /// The part after the plus sign is cut to seven characters and put in brackets. A shorter one
    /// is kept whole, an empty one drops the brackets, and a missing or empty string reads as
    /// "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.0.0+4271dfeed329269b61a34b46157cc1b75807b77a", "1.0.0 (4271dfe)")]
    [InlineData("1.2.3+abc", "1.2.3 (abc)")]
    [InlineData("1.2.3+", "1.2.3")]
    [InlineData("2.0.0", "2.0.0")]
    [InlineData("", "unknown")]
    [InlineData(null, "unknown")]
    public void The_build_string_reads_as_the_version_and_the_short_commit(string? informational, string shown) =>
        Assert.Equal(shown, AppVersion.Format(informational));

    [Fact]
    public void Version_option_log_summary_and_menu_all_say_the_same_version()
    {
        // The commit is optional, so a build without one passes too.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+( \([0-9a-f]{7}\))?$"), AppVersion.Text);
        var (code, output, _) = TempGame.Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("ronin-city " + AppVersion.Text, output.Trim());

        using var game = new TempGame();
        // The run below lasts 12 seconds because the version is looked for among the menu's texts,
        // which are there only after the menu has come in.
        var summary = Path.Combine(game.Base, "summary.json");
        (code, _, var error) = TempGame.Run("--headless", "--level", "0", "--seconds", "12", "--content", TempGame.RepositoryContent(),
            "--data-dir", game.Data, "--summary", summary);
        Assert.True(code == 0, error);
        var firstLine = File.ReadLines(Path.Combine(game.Data, GameBootstrap.LogFileName)).First();
        Assert.StartsWith($"Ronin City {AppVersion.Text} starting", firstLine);
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        Assert.Equal(AppVersion.Text, doc.RootElement.GetProperty("version").GetString());
        // The menu's small print, once the menu has come in.
        var shownOnMenu = doc.RootElement.GetProperty("ui").EnumerateArray()
            .Any(e => e.TryGetProperty("text", out var t) && t.GetString() == "v" + AppVersion.Text);
        Assert.True(shownOnMenu, "the main menu does not show the version");
    }

    [Fact]
    public void Exported_icon_files_hold_the_drawn_icon_at_every_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rc-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameIcon.Export(dir);
            var png = PngImage.Read(Path.Combine(dir, "ronin-city.png"));
            Assert.Equal((512, 512, 4), (png.Width, png.Height, png.Channels));
            // PNG is lossless, so the decoded pixels must equal a fresh drawing byte for byte.
            Assert.Equal(GameIcon.Draw(512), png.Pixels);

            // ICO: a directory of sizes, each a PNG of that size at the offset it names.
            var ico = File.ReadAllBytes(Path.Combine(dir, "ronin-city.ico"));
            // In the ICO header, bytes 2 and 3 hold the type, 1 for icons, and the next two hold
            // the number of images.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var sizes = new List<int>();
            for (int i = 0; i < count; i++)
            {
                // Entries of 16 bytes follow the 6-byte header, so the third one starts at 6 + 16
                // * 2 = 38.
                var entry = ico.AsSpan(6 + 16 * i, 16);
                // The width is a single byte, which cannot hold 256, so the format writes that
                // size as 0.
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.Equal(PngOf(ico.AsSpan(offset, length)).Width, size);
                sizes.Add(size);
            }
            Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);

            // ICNS: its length in the header, then typed PNG blocks that fill the file exactly.
            var icns = File.ReadAllBytes(Path.Combine(dir, "ronin-city.icns"));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var types = new List<string>();
            // Starts after the 8-byte file header. A block's length counts its own 8-byte header,
            // so adding it lands on the next block, and a length that runs past the end makes the
            // slice throw.
            for (int pos = 8; pos < icns.Length;)
            {
                var type = Encoding.ASCII.GetString(icns, pos, 4);
                int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
                // An unknown type gives -1, which no image width can equal, so it fails the check.
                int expected = type switch { "ic07" => 128, "ic08" => 256, "ic09" => 512, _ => -1 };
                Assert.Equal(expected, PngOf(icns.AsSpan(pos + 8, length - 8)).Width);
                types.Add(type);
                pos += length;
            }
            Assert.Equal(["ic07", "ic08", "ic09"], types);
        }
        finally
        {
            // If the export failed before making the folder, the delete raises an IOException;
            // swallowing it keeps the first failure visible.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_an_opaque_rounded_tile_with_clear_corners(int size)
    {
        var rgba = GameIcon.Draw(size);
        // Pixels are four bytes each, row by row, with alpha last: at size 16, the centre (8, 8)
        // is byte (8 * 16 + 8) * 4 + 3 = 547.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // A point near the middle of the top edge, row 1 at size 16, must already be opaque, so
        // the tile nearly fills its square.
        Assert.Equal(255, Alpha(size / 2, size / 10));
    }

    /// <summary>
    /// A chunk's CRC covers its type and its data, and IEND has no data, so its four letters alone
    /// decide the value.
    /// </summary>
    [Fact]
    public void Png_chunks_carry_the_standard_crc() =>
        // The end chunk's CRC is the same in every PNG file there is.
        Assert.Equal(0xAE426082u, IconFiles.Crc32("IEND"u8, []));

    /// <summary>
    /// The reader takes a path, so the bytes pass through a temporary file, which is deleted even
    /// when decoding throws.
    /// </summary>
    private static PngImage PngOf(ReadOnlySpan<byte> bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "rc-icon-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, bytes.ToArray());
        try { return PngImage.Read(path); }
        finally { File.Delete(path); }
    }
}
