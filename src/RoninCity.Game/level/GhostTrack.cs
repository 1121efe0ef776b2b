using System.Numerics;
using System.Text.Json;
using RoninCity.Engine;
using Difficulties = RoninCity.Game.Level.Difficulty;

namespace RoninCity.Game.Level;

/// <summary>
/// The fighter's path through a winning run, sampled ten times a second of play: where he stood and which way he
/// faced. Kept in the data folder as "ghosts/level&lt;N&gt;&lt;difficulty&gt;.json" with the hash of the content it was
/// run on, the same hash a recording carries: a ghost from other content would run through walls, so it is dropped.
/// </summary>
public sealed class GhostTrack
{
    public const string Format = "ronin-city-ghost";
    public const int Version = 1;
    /// <summary>Seconds of play between two samples.</summary>
    public const float Step = 0.1f;
    /// <summary>The longest run kept: an hour of play (36,000 samples, under a megabyte).</summary>
    public const int MaxSamples = 36_000;

    public int Level { get; init; }
    public DifficultyLevel Difficulty { get; init; }
    public string ContentHash { get; init; } = "";
    /// <summary>The run's time as its record keeps it (whole seconds, rounded up).</summary>
    public int Seconds { get; init; }
    public List<Vector4> Samples { get; } = new();

    public static string PathFor(string dataDir, int level, DifficultyLevel difficulty) =>
        System.IO.Path.Combine(dataDir, "ghosts", $"level{level}{Difficulties.RecordSuffix(difficulty)}.json");

    /// <summary>Where the ghost stood <paramref name="seconds"/> into the run (between samples, in between); its yaw in W.</summary>
    public Vector4 At(double seconds)
    {
        if (Samples.Count == 0) return default;
        double f = Math.Max(0.0, seconds) / Step;
        int i = (int)Math.Min(Samples.Count - 1, Math.Floor(f));
        if (i >= Samples.Count - 1) return Samples[^1];
        float t = (float)(f - i);
        var a = Samples[i];
        var b = Samples[i + 1];
        // The short way round: 350 to 10 degrees turns through 0, not back through 180.
        float turn = ((b.W - a.W) % 360f + 540f) % 360f - 180f;
        float yaw = a.W + turn * t;
        return new Vector4(Vector3.Lerp(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), t), yaw);
    }

    /// <summary>Writes the track whole or not at all (a temporary file, then a rename over the old best).</summary>
    public void Save(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("level", Level);
            w.WriteString("difficulty", Difficulties.Name(Difficulty));
            w.WriteString("contentHash", ContentHash);
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("step", Step);
            w.WriteStartArray("samples");
            foreach (var s in Samples)
            {
                w.WriteStartArray();
                w.WriteNumberValue(MathF.Round(s.X, 3));
                w.WriteNumberValue(MathF.Round(s.Y, 3));
                w.WriteNumberValue(MathF.Round(s.Z, 3));
                w.WriteNumberValue(MathF.Round(s.W, 1));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads a ghost; null with the reason when there is none to run: missing (no reason), damaged, of another level
    /// or difficulty, or made on other content than <paramref name="contentHash"/>.
    /// </summary>
    public static GhostTrack? Load(string path, int level, DifficultyLevel difficulty, string contentHash, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        var bytes = BoundedFile.Read(path, 4L * 1024 * 1024, out var unreadable);
        if (bytes == null) { problem = $"ghost {path} cannot be read ({unreadable}); it is not shown"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 });
            var r = doc.RootElement;
            if (r.GetProperty("format").GetString() != Format || r.GetProperty("version").GetInt32() != Version)
                throw new FormatException("not a ghost of this version");
            if (r.GetProperty("level").GetInt32() != level || r.GetProperty("difficulty").GetString() != Difficulties.Name(difficulty))
                throw new FormatException("it belongs to another level or difficulty");
            if (r.GetProperty("contentHash").GetString() != contentHash)
            {
                problem = $"ghost {path} was run on other content than this; it is not shown (win the level again for a new one)";
                return null;
            }
            var track = new GhostTrack { Level = level, Difficulty = difficulty, ContentHash = contentHash, Seconds = r.GetProperty("seconds").GetInt32() };
            var samples = r.GetProperty("samples");
            if (samples.GetArrayLength() > MaxSamples) throw new FormatException("it holds more samples than an hour of play");
            foreach (var s in samples.EnumerateArray())
            {
                if (s.GetArrayLength() != 4) throw new FormatException("a sample is not [x, y, z, yaw]");
                var v = new Vector4(s[0].GetSingle(), s[1].GetSingle(), s[2].GetSingle(), s[3].GetSingle());
                if (!(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W)) ||
                    MathF.Abs(v.X) > ContentLoader.MaxPosition || MathF.Abs(v.Y) > ContentLoader.MaxPosition || MathF.Abs(v.Z) > ContentLoader.MaxPosition)
                    throw new FormatException("a sample lies outside the world");
                track.Samples.Add(v);
            }
            return track;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            problem = $"ghost {path} is damaged ({e.Message.TrimEnd('.')}); it is not shown";
            return null;
        }
    }
}
