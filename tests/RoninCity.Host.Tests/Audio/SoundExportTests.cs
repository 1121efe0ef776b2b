/*
 * Checks the --export-sounds command on small made-up music, and the music section of the run
 * summary. Game fills a temporary content folder with two one-bar tracks and a stinger, all built
 * from the same JSON by Track; tests then run the export and read the WAV files back through
 * Header, or call SoundExport.RenderLoop to look at the samples themselves. The summary test is
 * the exception: it plays the default content, so it depends on the shipped level 1.
 */
using System.Buffers.Binary;
using System.Text.Json;
using RoninCity.Host.Audio;
using RoninCity.Engine;
using RoninCity.Engine.Audio;

namespace RoninCity.Host.Tests.Audio;

/// <summary>--export-sounds: every effect, every layer of every track, the stingers and the beds, as 16-bit 44.1 kHz WAV.</summary>
public sealed class SoundExportTests
{
    /// <summary>
    /// The extra text goes in as it stands and must bring its own trailing comma. Pad, kick and
    /// lead join at calm, alert and fight in turn, so each layer sounds different.
    /// </summary>
    private static string Track(string name, string extra) => $$"""
        { "name": "{{name}}", {{extra}} "tempo": 200, "key": "E", "scale": "minor", "bars": 1, "chords": ["i"],
          "instruments": { "pad": { "type": "pad" }, "kick": { "type": "kick" }, "lead": { "type": "lead" } },
          "parts": [
            { "instrument": "pad", "in": ["calm", "alert", "fight"], "chord": true, "notes": ["1 - - - - - - - - - - - - - - -"] },
            { "instrument": "kick", "in": ["alert", "fight"], "notes": ["X . . . x . . . X . . . x . . ."] },
            { "instrument": "lead", "in": ["fight"], "notes": ["5 - 3 - 1 - - - 3 - 5 - 8 - - -"] } ] }
        """;

    /// <summary>
    /// The stinger is the same track without its "in" lists, and is exported as one file instead of
    /// three layers. Those replacements match Track's text exactly; change the spacing there and
    /// they silently stop working.
    /// </summary>
    private static TempGame Game()
    {
        var game = new TempGame();
        game.Write("music/a.json", Track("alpha", "\"scenes\": [0],"));
        game.Write("music/b.json", Track("beta", "\"scenes\": [1],"));
        game.Write("music/win.json", Track(MusicLibrary.CompleteStinger, "\"kind\": \"stinger\",").Replace("\"in\": [\"calm\", \"alert\", \"fight\"], ", "").Replace("\"in\": [\"alert\", \"fight\"], ", "").Replace("\"in\": [\"fight\"], ", ""));
        return game;
    }

    /// <summary>
    /// Reads fixed offsets of a 44-byte WAV header: channels at 22, rate at 24, bits at 34, data
    /// size at 40. Halving the size gives the sample count, which is right for 16-bit mono only.
    /// </summary>
    private static (int rate, int bits, int channels, int samples) Header(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        return (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)),
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 2);
    }

    [Fact]
    public void The_export_writes_every_effect_every_layer_of_every_track_the_stingers_and_the_beds()
    {
        using var game = Game();
        var dir = Path.Combine(game.Base, "sounds");
        var (code, output, error) = TempGame.Run("--export-sounds", dir, "--content", game.Content);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        var expected = new List<string>();
        // Effects and beds come from the game's own lists, so a newly added one is expected here
        // without an edit; a file too many fails as well.
        foreach (var (name, _) in SoundBank.Clips) expected.Add($"effects/{name}.wav");
        foreach (var t in new[] { "alpha", "beta" })
            foreach (var layer in new[] { "calm", "alert", "fight" }) expected.Add($"music/{t}_{layer}.wav");
        expected.Add($"music/{MusicLibrary.CompleteStinger}.wav");
        foreach (var bed in AmbienceBeds.Names) expected.Add($"ambience/{bed}.wav");
        // Separators become '/' and both lists are sorted, so neither the platform nor the order
        // of the directory listing matters.
        var written = Directory.GetFiles(dir, "*.wav", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order().ToList();
        Assert.Equal(expected.Order().ToList(), written);
        foreach (var f in written)
        {
            var (rate, bits, channels, samples) = Header(Path.Combine(dir, f));
            Assert.Equal((44100, 16, 1), (rate, bits, channels));
            // 1000 samples are about 23 ms at 44.1 kHz.
            Assert.True(samples > 1000, $"{f} is empty");
            Assert.Contains(f + " | ", output);
        }
        // One loop of one bar at 200: 1.2 s.
        Assert.Equal((int)Math.Round(1.2 * 44100), Header(Path.Combine(dir, "music/beta_fight.wav")).samples);
        Assert.Contains($"{expected.Count} files written", output);
    }

    [Fact]
    public void An_exported_loop_runs_on_from_its_end_into_its_start_without_a_step()
    {
        using var game = Game();
        var track = MusicLibrary.Load(game.Content).Named("beta")!;
        foreach (var state in Enum.GetValues<MusicState>())
        {
            var s = SoundExport.RenderLoop(track, state);
            float largest = 0;
            // The largest step between neighbours is the yardstick for the seam. If it is 0.2,
            // last and first sample may differ by less than 0.05; a bigger jump would click on
            // every repeat.
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) < largest * 0.25f, $"{state}: the seam steps {MathF.Abs(s[0] - s[^1])}, the loop at most {largest}");
        }
    }

    [Fact]
    public void A_broken_track_stops_the_export_with_its_located_message()
    {
        using var game = Game();
        // Zero bars is just below the allowed range. The two good tracks stay in place, so the
        // missing folder below shows that nothing is written before all the music has loaded.
        game.Write("music/c.json", Track("gamma", "\"scenes\": [2],").Replace("\"bars\": 1", "\"bars\": 0"));
        var dir = Path.Combine(game.Base, "sounds");
        var (code, _, error) = TempGame.Run("--export-sounds", dir, "--content", game.Content);
        Assert.Equal(1, code);
        Assert.StartsWith("content/music/c.json:1: field 'bars': 0 is outside 1 to 64", error);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_headless_summary_names_the_track_and_layer_playing()
    {
        using var game = new TempGame();
        var summary = Path.Combine(game.Base, "out.json");
        // No --content here: the track name asserted below belongs to the default content.
        var (code, _, error) = TempGame.Run("--headless", "--level", "1", "--seconds", "1", "--summary", summary, "--data-dir", game.Data);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        var music = doc.RootElement.GetProperty("music");
        Assert.Equal("old_town_morning", music.GetProperty("track").GetString());
        // Two of level 1's thugs know the fighter from the start and stand near: the alert layer, or calm.
        Assert.Contains(music.GetProperty("layer").GetString(), new[] { "calm", "alert" });
    }
}
