/*
 * Collects what a random-player run found and turns it, with the run's tally, into a JSON object
 * and console text. MonkeyRunner creates it before the first session and hands its findings and
 * warnings collections to each session's MonkeyWatch, so they build up across restarts. The two
 * writers only read that state, and they must run after the loop, because the runner stores the
 * frame total in the tally only then. WriteText goes to the output first, then WriteJson is passed
 * as a callback to the summary writer.
 */
using System.Globalization;
using System.Text.Json;

namespace RoninCity.Host.Monkey;

/// <summary>What a monkey run did and found: the "monkey" object of the summary and the lines it prints.</summary>
public sealed class MonkeyReport(int seed, MonkeyTally tally)
{
    public int Seed { get; } = seed;
    /// <summary>
    /// The same object the player counts into, not a snapshot, so the figures are those at the
    /// moment of writing.
    /// </summary>
    public MonkeyTally Tally { get; } = tally;

    /// <summary>Faults met, each once: exceptions, error lines, non-finite transforms, stuck states.</summary>
    public List<string> Findings { get; } = new();

    /// <summary>Warning lines met, with how often each was written (reported, not counted as faults).</summary>
    public SortedDictionary<string, int> Warnings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes a named property, so the caller must already have an object open on the writer and
    /// must close it afterwards.
    /// </summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject("monkey");
        w.WriteNumber("seed", Seed);
        w.WriteNumber("sessions", Tally.Sessions);
        w.WriteNumber("frames", Tally.Frames);
        w.WriteNumber("gameSeconds", Math.Round(Tally.GameSeconds, 3));
        w.WriteNumber("startScene", Tally.StartScene);
        w.WriteNumber("levelStarts", Tally.LevelStarts);
        w.WriteNumber("menuReturns", Tally.MenuReturns);
        w.WriteNumber("pauses", Tally.Pauses);
        w.WriteStartArray("scenesVisited");
        foreach (var s in Tally.ScenesVisited) w.WriteNumberValue(s);
        w.WriteEndArray();
        w.WriteStartObject("sceneSeconds");
        // JSON property names are strings, so the numeric scene key is formatted culture-free.
        foreach (var (k, v) in Tally.SceneSeconds) w.WriteNumber(k.ToString(CultureInfo.InvariantCulture), Math.Round(v, 2));
        w.WriteEndObject();
        WriteCounts(w, "actions", Tally.Actions);
        WriteCounts(w, "buttons", Tally.Buttons);
        WriteCounts(w, "warnings", Warnings);
        w.WriteStartArray("findings");
        foreach (var f in Findings) w.WriteStringValue(f);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteCounts(Utf8JsonWriter w, string name, SortedDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in counts) w.WriteNumber(k, v);
        w.WriteEndObject();
    }

    public void WriteText(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        int actions = 0;
        // Adds up the counts rather than the kinds: 3 screen taps and 2 key taps make 5 actions.
        foreach (var v in Tally.Actions.Values) actions += v;
        o.WriteLine(string.Create(c, $"monkey {Seed}: {Tally.Frames} frames, {Tally.GameSeconds:0.#} s of game time, {Tally.Sessions} session(s), {actions} actions"));
        double home = Tally.SceneSeconds.GetValueOrDefault(Tally.StartScene);
        // The guard avoids 0/0, which would print NaN when no game time passed; 45 s at home out
        // of 60 s prints 75%.
        o.WriteLine(string.Create(c, $"  in the starting scene {Tally.StartScene}: {home:0} s, {(Tally.GameSeconds > 0 ? 100 * home / Tally.GameSeconds : 0):0}% of game time"));
        o.WriteLine(string.Create(c, $"  game seconds per scene: {SceneTimes()}; level starts {Tally.LevelStarts}, back to the menu {Tally.MenuReturns}, pauses {Tally.Pauses}"));
        o.WriteLine($"  buttons pressed: {Tally.Buttons.Count} different, {string.Join(", ", Top(Tally.Buttons, 12))}");
        if (Warnings.Count > 0) o.WriteLine($"  warnings: {Warnings.Count} different (see the summary)");
        if (Findings.Count == 0) o.WriteLine("  found nothing");
        else
        {
            o.WriteLine($"  found {Findings.Count} fault(s):");
            foreach (var f in Findings) o.WriteLine("    " + f);
        }
    }

    private string SceneTimes()
    {
        var parts = new List<string>();
        foreach (var (k, v) in Tally.SceneSeconds) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{k}: {v:0}"));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Sorts a copy by descending count, leaving the dictionary in key order for the JSON. With n =
    /// 2, counts A 2, B 5, C 1 give "B x5", "A x2"; the sort is unstable, so ties have no promised
    /// order.
    /// </summary>
    private static List<string> Top(SortedDictionary<string, int> counts, int n)
    {
        var list = new List<KeyValuePair<string, int>>(counts);
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        var result = new List<string>();
        for (int i = 0; i < list.Count && i < n; i++) result.Add($"{list[i].Key} x{list[i].Value}");
        return result;
    }
}
