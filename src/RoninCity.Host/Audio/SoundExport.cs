using System.Globalization;
using RoninCity.Engine;
using RoninCity.Engine.Audio;

namespace RoninCity.Host.Audio;

/// <summary>
/// --export-sounds DIR: every effect, every layer of every track, the stingers, the ambience beds, each a mono
/// 16-bit 44.1 kHz WAV file, so the game's sound can be checked with ordinary tools; and a line of figures for each
/// (length, peak and RMS level in dBFS, and for a loop the step across its seam against the largest step inside).
/// </summary>
public static class SoundExport
{
    public const int Rate = MusicTrack.SampleRate;
    /// <summary>Seconds of each ambience bed written (they are made as they play and have no loop).</summary>
    public const int AmbienceSeconds = 30;

    /// <summary>One written file and its figures.</summary>
    public sealed record Written(string RelativePath, double Seconds, double PeakDb, double RmsDb, double SeamStep, double MaxStep);

    /// <summary>Writes everything under <paramref name="dir"/>; a track file that does not load stops the export with its message.</summary>
    public static int Run(string contentDir, string dir, TextWriter output, TextWriter error)
    {
        var lib = MusicLibrary.Load(contentDir);
        if (lib.Errors.Count > 0)
        {
            error.WriteLine(lib.Errors[0]);
            return 1;
        }
        List<Written> files;
        try
        {
            files = Export(lib, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write the sounds to {dir}: {e.Message}");
            return 1;
        }
        output.WriteLine("file | seconds | peak dBFS | RMS dBFS | seam step | largest step");
        foreach (var f in files)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.RelativePath} | {f.Seconds:0.00} | {f.PeakDb:0.0} | {f.RmsDb:0.0} | {(f.SeamStep >= 0 ? f.SeamStep.ToString("0.0000", CultureInfo.InvariantCulture) : "-")} | {f.MaxStep:0.0000}"));
        output.WriteLine($"{files.Count} files written to {Path.GetFullPath(dir)}");
        return 0;
    }

    public static List<Written> Export(MusicLibrary lib, string dir)
    {
        var written = new List<Written>();
        foreach (var (name, _) in SoundBank.Clips)
            {
            bool loop = name.StartsWith("amb_", StringComparison.Ordinal) || name == "car_engine";
            written.Add(Write(dir, $"effects/{name}.wav", Upsample(SoundSynth.Synthesize(name), loop), loop));
        }
        var tracks = new List<MusicTrack>(lib.Tracks);
        tracks.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var t in tracks)
        {
            if (t.IsStinger)
            {
                written.Add(Write(dir, $"music/{t.Name}.wav", RenderStinger(t), loop: false));
                continue;
            }
            foreach (var state in Enum.GetValues<MusicState>())
                written.Add(Write(dir, $"music/{t.Name}_{MusicTrack.LayerName(state)}.wav", RenderLoop(t, state), loop: true));
        }
        foreach (var bed in AmbienceBeds.Names)
            written.Add(Write(dir, $"ambience/{bed}.wav", RenderBed(bed, AmbienceSeconds), loop: false));
        return written;
    }

    /// <summary>
    /// One pass of the loop in one layer, as it sounds the second time round: the notes still ringing from the end of
    /// the first pass are in its opening, so the file loops seamlessly.
    /// </summary>
    public static float[] RenderLoop(MusicTrack t, MusicState state)
    {
        var player = new MusicPlayer(t, MusicMixer.BlockSize);
        float c = state == MusicState.Calm ? 1 : 0, a = state == MusicState.Alert ? 1 : 0, f = state == MusicState.Fight ? 1 : 0;
        player.SetWeights(c, a, f);
        long loop = t.LoopSamples;
        var block = new float[MusicMixer.BlockSize];
        var result = new float[loop];
        for (long pos = 0; pos < loop * 2;)
        {
            int n = (int)Math.Min(block.Length, loop * 2 - pos);
            player.Render(block.AsSpan(0, n), c, a, f);
            for (int i = 0; i < n; i++)
                if (pos + i >= loop) result[pos + i - loop] = MusicMixer.SoftLimit(block[i]);
            pos += n;
        }
        return result;
    }

    public static float[] RenderStinger(MusicTrack t)
    {
        var player = new MusicPlayer(t, MusicMixer.BlockSize);
        var samples = new List<float>();
        var block = new float[MusicMixer.BlockSize];
        while (!player.Finished && samples.Count < Rate * 30)
        {
            player.Render(block, 1, 0, 0, 0);
            foreach (var s in block) samples.Add(MusicMixer.SoftLimit(s));
        }
        return samples.ToArray();
    }

    public static float[] RenderBed(string name, int seconds)
    {
        var bed = AmbienceBed.Create(name, 7);
        var result = new float[Rate * seconds];
        for (int pos = 0; pos < result.Length; pos += MusicMixer.BlockSize)
        {
            var span = result.AsSpan(pos, Math.Min(MusicMixer.BlockSize, result.Length - pos));
            bed.Render(span, 1f, 1f);
        }
        for (int i = 0; i < result.Length; i++) result[i] = MusicMixer.SoftLimit(result[i]);
        return result;
    }

    /// <summary>The effects are made at the bank's rate; doubled here by cubic interpolation for the 44.1 kHz files.</summary>
    /// <remarks>A loop is interpolated across its seam, as it is heard looping.</remarks>
    public static float[] Upsample(float[] s, bool loop)
    {
        int factor = Rate / SoundBank.SampleRate;
        if (factor <= 1) return s;
        var r = new float[s.Length * factor];
        for (int i = 0; i < r.Length; i++)
        {
            float x = i / (float)factor;
            int k = (int)x;
            float t = x - k;
            float p0 = s[At(k - 1)], p1 = s[k], p2 = s[At(k + 1)], p3 = s[At(k + 2)];
            r[i] = p1 + 0.5f * t * (p2 - p0 + t * (2f * p0 - 5f * p1 + 4f * p2 - p3 + t * (3f * (p1 - p2) + p3 - p0)));
        }
        return r;

        int At(int i) => loop ? (i + s.Length) % s.Length : Math.Clamp(i, 0, s.Length - 1);
    }

    private static Written Write(string dir, string rel, float[] samples, bool loop)
    {
        var pcm = new short[samples.Length];
        double sum = 0, peak = 0, maxStep = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)Math.Round(v * 32767f);
            sum += (double)v * v;
            peak = Math.Max(peak, Math.Abs(v));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(v - samples[i - 1]));
        }
        var path = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavFile.Encode(pcm, Rate));
        double rms = samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
        double seam = loop && samples.Length > 1 ? Math.Abs(samples[0] - samples[^1]) : -1;
        return new Written(rel, samples.Length / (double)Rate, Db(peak), Db(rms), seam, maxStep);
    }

    private static double Db(double v) => v <= 1e-9 ? -180 : 20 * Math.Log10(v);
}
