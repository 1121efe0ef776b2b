/*
 * Holds one recorded run in memory and turns it into JSON and back. Recording code fills the
 * properties and appends one frame per step; Save then streams the header, preferences, link
 * answers and frames through the Write helpers. Load goes the other way: it reads the bytes under
 * a size limit, parses them, and has Read and ReadFrame build a new object, checking types and
 * ranges as they go. Any breach found there is thrown as a private exception, which Load turns
 * into a null result and an error text. The property names and value shapes in the writing and
 * reading halves must stay in step, because the frame reader refuses names it does not know.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host.Replay;

/// <summary>
/// A recorded run (--record, --replay): how it was started (seed, level or scene file, ad settings, the content's hash,
/// the preferences it began with), its input frame by frame with each frame's length, and the answers of the link
/// opener. JSON; a broken file is one located error. Version 1 files (fixed frames, no links) still play.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Written as the first property and compared exactly on loading, so changing this text makes
    /// existing recordings unreadable.
    /// </summary>
    public const string Format = "ronin-city-replay";
    /// <summary>
    /// Written into new files; Read accepts 1 up to this number. Raise it when the layout changes,
    /// and keep whatever older files lack optional in Read, as "links" is.
    /// </summary>
    public const int Version = 2;

    /// <summary>
    /// The largest recording played: an hour of busy play is about 15 MB. A bigger file is refused before it is read,
    /// so a damaged or hostile one cannot take the memory of the machine.
    /// </summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The most frames a recording may hold: four hours at 60 frames a second.</summary>
    public const int MaxFrames = 4 * 3600 * 60;

    public int Seed { get; set; }
    /// <summary>
    /// Stored and read back as a plain string; no comparison with the current content happens in
    /// this class.
    /// </summary>
    public string ContentHash { get; set; } = "";
    public int Level { get; set; }
    public string? SceneFile { get; set; }
    public int? AdSeed { get; set; }
    /// <summary>
    /// Null means no rates were given and the property is left out of the file; an empty dictionary
    /// is written as an empty object and comes back as one, so the two stay distinct.
    /// </summary>
    public Dictionary<string, float>? AdFill { get; set; }
    public bool DebugKeys { get; set; }
    /// <summary>
    /// InputRecorder copies this from the advert simulation when it is constructed, so a change to
    /// that setting afterwards is not in the recording.
    /// </summary>
    public bool AutoDismissAdverts { get; set; }
    /// <summary>The first frame's length; a later frame of another length says so (<see cref="ReplayFrame.Dt"/>).</summary>
    public float FrameSeconds { get; set; } = HeadlessRunner.FrameSeconds;
    /// <summary>The link opener's answers, in order.</summary>
    public List<LinkAnswer> Links { get; set; } = new();
    /// <summary>
    /// Sorted ordinally, so the same preferences are written in the same order however they were
    /// added.
    /// </summary>
    public SortedDictionary<string, int> Preferences { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// A frame's position in this list is its number, counted from 0, and error messages name it
    /// that way.
    /// </summary>
    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>
    /// AtomicFile supplies the stream and Write fills it, so the JSON code never handles the path.
    /// </summary>
    public void Save(string path) => AtomicFile.Write(path, Write);

    /// <summary>
    /// Optional members are left out when null, and Read takes their absence as null again. The
    /// writer buffers, so its disposal at the end of the method is what pushes the last bytes into
    /// the stream.
    /// </summary>
    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream);
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteNumber("seed", Seed);
        w.WriteString("contentHash", ContentHash);
        w.WriteNumber("level", Level);
        if (SceneFile != null) w.WriteString("sceneFile", SceneFile);
        if (AdSeed is int s) w.WriteNumber("adSeed", s);
        if (AdFill != null)
        {
            w.WriteStartObject("adFill");
            foreach (var (k, v) in AdFill) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        w.WriteBoolean("debugKeys", DebugKeys);
        w.WriteBoolean("autoDismissAdverts", AutoDismissAdverts);
        w.WriteNumber("frameSeconds", FrameSeconds);
        w.WriteStartObject("preferences");
        foreach (var (k, v) in Preferences) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartArray("links");
        // One JSON value per answer: the failure text if there is one, otherwise true or false. A
        // link that opened, one that did not and one that failed with "no browser" become [true,
        // false, "no browser"]. Order matters, since a replay hands the answers out in turn.
        foreach (var l in Links)
        {
            if (l.Failure != null) w.WriteStringValue(l.Failure);
            else w.WriteBooleanValue(l.Opened);
        }
        w.WriteEndArray();
        w.WriteStartArray("frames");
        foreach (var f in Frames) WriteFrame(w, f);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes just the members that are set. A missing member is not the same as an empty one: with
    /// the recorder, no "keys" means the held keys did not change, while an empty "keys" array
    /// means they were all let go.
    /// </summary>
    private static void WriteFrame(Utf8JsonWriter w, ReplayFrame f)
    {
        w.WriteStartObject();
        // The recorder sets this when the length differs from the frame before, not from the first
        // frame. Lengths of 0.02, 0.02, 0.04, 0.04, 0.02 give "dt" on frames 2 and 4, and frame 3
        // goes on with 0.04.
        if (f.Dt is float dt) w.WriteNumber("dt", dt);
        if (f.Reset) w.WriteBoolean("reset", true);
        if (f.Keys != null) WriteKeys(w, "keys", f.Keys);
        if (f.Taps != null) WriteKeys(w, "taps", f.Taps);
        if (f.Axes != null)
        {
            w.WriteStartObject("axes");
            foreach (var (k, v) in f.Axes) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        // The pattern matches when the nullable tuple has a value and unpacks it. The order x, y,
        // held, tapped is fixed, because ReadFrame picks the elements by index.
        if (f.Pointer is var (at, held, tap))
        {
            w.WriteStartArray("pointer");
            w.WriteNumberValue(at.X);
            w.WriteNumberValue(at.Y);
            w.WriteBooleanValue(held);
            w.WriteBooleanValue(tap);
            w.WriteEndArray();
        }
        if (f.Look is Vector2 look)
        {
            w.WriteStartArray("look");
            w.WriteNumberValue(look.X);
            w.WriteNumberValue(look.Y);
            w.WriteEndArray();
        }
        if (f.Clicks != null) WriteStrings(w, "clicks", f.Clicks);
        if (f.AdClicks != null) WriteStrings(w, "adClicks", f.AdClicks);
        if (f.Prefs != null)
        {
            w.WriteStartObject("prefs");
            foreach (var (k, v) in f.Prefs)
            {
                // Null records that the host removed the preference between frames, so it must be
                // written out; skipping the entry would read as "unchanged".
                if (v is int value) w.WriteNumber(k, value);
                else w.WriteNull(k);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteKeys(Utf8JsonWriter w, string name, List<Key> keys)
    {
        w.WriteStartArray(name);
        // Keys are stored by enum name, so renumbering the enum leaves recordings readable but
        // renaming a member does not.
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, List<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    /// <summary>Reads a recording; null with <paramref name="error"/> naming the file and the place when it cannot.</summary>
    public static ReplayFile? Load(string path, out string error)
    {
        // Stays empty on success; each path that returns null sets it first.
        error = "";
        var name = Path.GetFileName(path);
        var bytes = BoundedFile.Read(path, MaxBytes, out var problem);
        if (bytes == null)
        {
            error = $"{name}: cannot read the recording ({problem}).";
            return null;
        }
        try
        {
            // Duplicate names are refused by the parser itself, so a frame with two "keys" members
            // fails here instead of the later one quietly winning. Read copies what it needs into
            // its own objects, which lets the document be disposed on return.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false });
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            error = e.LineNumber is long line
                ? $"{name} line {line + 1}: not a valid recording ({FirstSentence(e.Message)})"
                : $"{name}: not a valid recording ({FirstSentence(e.Message)})";
        }
        catch (ReplayFormatException e)
        {
            error = $"{name}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Cuts the " Path: ..." tail that System.Text.Json appends to its messages, since the caller
    /// gives the place itself, and trims the final full stop because the text goes inside brackets.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// Thrown by the readers below for JSON that parses but breaks the format's rules. Being
    /// private to this class, it can be caught in Load without hiding unrelated exceptions.
    /// </summary>
    private sealed class ReplayFormatException(string message) : Exception(message);

    /// <summary>
    /// Checks "format" and "version" before anything else, so a foreign file is told what it is
    /// instead of which field it lacks. Unknown members at this level are ignored, unlike those
    /// inside a frame.
    /// </summary>
    private static ReplayFile Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("a recording is one JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            throw new ReplayFormatException($"\"format\" must be \"{Format}\"; this is not a recording of this game");
        int version = Int(root, "version", "the file");
        if (version is < 1 or > Version) throw new ReplayFormatException($"\"version\" {version} is not one this build plays (it plays 1 to {Version})");
        var file = new ReplayFile
        {
            Seed = Int(root, "seed", "the file"),
            ContentHash = Str(root, "contentHash", "the file"),
            Level = Int(root, "level", "the file"),
            DebugKeys = Bool(root, "debugKeys", "the file"),
            AutoDismissAdverts = Bool(root, "autoDismissAdverts", "the file"),
            FrameSeconds = Float(Prop(root, "frameSeconds", "the file"), "\"frameSeconds\""),
        };
        if (file.Level is < 0 or >= ContentSceneSource.BuildSceneCount) throw new ReplayFormatException($"\"level\" must be 0 to {ContentSceneSource.BuildSceneCount - 1}, not {file.Level}");
        // Zero is refused here although a single frame's "dt" may be 0. The test is written as a
        // negated range so that a NaN would fail it too.
        if (!(file.FrameSeconds > 0f && file.FrameSeconds <= 1f)) throw new ReplayFormatException($"\"frameSeconds\" must be above 0 and at most 1, not {file.FrameSeconds}");
        if (root.TryGetProperty("sceneFile", out var sf)) file.SceneFile = sf.ValueKind == JsonValueKind.String ? sf.GetString() : throw new ReplayFormatException("\"sceneFile\" must be a string");
        // Absent leaves the seed null; present but not a whole number is an error, not a silent
        // null.
        if (root.TryGetProperty("adSeed", out _)) file.AdSeed = Int(root, "adSeed", "the file");
        if (root.TryGetProperty("adFill", out var fill))
        {
            if (fill.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("\"adFill\" must be an object of network rates");
            file.AdFill = new();
            foreach (var p in fill.EnumerateObject()) file.AdFill[p.Name] = Float(p.Value, $"\"adFill\" \"{p.Name}\"");
        }
        var prefs = Prop(root, "preferences", "the file");
        if (prefs.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("\"preferences\" must be an object");
        foreach (var p in prefs.EnumerateObject())
            file.Preferences[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)
                ? v : throw new ReplayFormatException($"preference \"{p.Name}\" must be a whole number");
        // Optional because version 1 files have no links; the list then stays empty.
        if (root.TryGetProperty("links", out var links))
        {
            if (links.ValueKind != JsonValueKind.Array) throw new ReplayFormatException("\"links\" must be an array of the opener's answers");
            int n = 0;
            foreach (var l in links.EnumerateArray())
            {
                file.Links.Add(l.ValueKind switch
                {
                    JsonValueKind.True => new LinkAnswer(true),
                    JsonValueKind.False => new LinkAnswer(false),
                    JsonValueKind.String => new LinkAnswer(false, l.GetString()),
                    _ => throw new ReplayFormatException($"link answer {n} must be true, false or the opener's message"),
                });
                n++;
            }
        }
        var frames = Prop(root, "frames", "the file");
        if (frames.ValueKind != JsonValueKind.Array) throw new ReplayFormatException("\"frames\" must be an array");
        // Counted before any frame is built, so a file over the limit of 864,000 frames costs no
        // frame objects.
        if (frames.GetArrayLength() > MaxFrames) throw new ReplayFormatException($"\"frames\" holds {frames.GetArrayLength()} frames, more than the {MaxFrames} a recording may hold");
        int index = 0;
        foreach (var f in frames.EnumerateArray()) file.Frames.Add(ReadFrame(f, index++));
        return file;
    }

    /// <summary>
    /// Members may come in any order, and those absent stay at their defaults. The index serves
    /// just to locate errors, as in "frame 12: ...".
    /// </summary>
    private static ReplayFrame ReadFrame(JsonElement e, int index)
    {
        string where = $"frame {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"{where} must be an object");
        var f = new ReplayFrame();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "dt":
                    f.Dt = Float(p.Value, $"{where}: \"dt\"");
                    // Float has already refused infinite values, so this checks the range alone;
                    // both 0 and 1 are allowed.
                    if (f.Dt is < 0f or > 1f) throw new ReplayFormatException($"{where}: \"dt\" must be 0 to 1 seconds, not {f.Dt}");
                    break;
                case "reset": f.Reset = BoolValue(p.Value, $"{where}: \"reset\""); break;
                case "prefs":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"{where}: \"prefs\" must be an object");
                    // Here null is a valid value meaning "removed", whereas the starting
                    // preferences in Read accept whole numbers only.
                    f.Prefs = new(StringComparer.Ordinal);
                    foreach (var k in p.Value.EnumerateObject())
                        f.Prefs[k.Name] = k.Value.ValueKind == JsonValueKind.Null ? null
                            : k.Value.ValueKind == JsonValueKind.Number && k.Value.TryGetInt32(out var pv) ? pv
                            : throw new ReplayFormatException($"{where}: preference \"{k.Name}\" must be a whole number or null");
                    break;
                case "keys": f.Keys = Keys(p.Value, where, "keys"); break;
                case "taps": f.Taps = Keys(p.Value, where, "taps"); break;
                case "axes":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"{where}: \"axes\" must be an object");
                    f.Axes = new(StringComparer.Ordinal);
                    foreach (var a in p.Value.EnumerateObject()) f.Axes[a.Name] = Float(a.Value, $"{where}: axis \"{a.Name}\"");
                    break;
                case "pointer":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 4)
                        throw new ReplayFormatException($"{where}: \"pointer\" must be [x, y, held, tapped]");
                    f.Pointer = (new Vector2(Float(p.Value[0], $"{where}: pointer x"), Float(p.Value[1], $"{where}: pointer y")),
                        BoolValue(p.Value[2], $"{where}: pointer held"), BoolValue(p.Value[3], $"{where}: pointer tapped"));
                    break;
                case "look":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) throw new ReplayFormatException($"{where}: \"look\" must be [dx, dy]");
                    f.Look = new Vector2(Float(p.Value[0], $"{where}: look dx"), Float(p.Value[1], $"{where}: look dy"));
                    break;
                case "clicks": f.Clicks = Strings(p.Value, where, "clicks"); break;
                case "adClicks": f.AdClicks = Strings(p.Value, where, "adClicks"); break;
                // A misspelt or newer member stops the load; ignoring it would replay the run with
                // some of its input missing.
                default: throw new ReplayFormatException($"{where}: unknown field \"{p.Name}\"");
            }
        }
        return f;
    }

    /// <summary>
    /// Turns names back into keys and refuses the whole recording on the first bad one. Matching is
    /// case-sensitive, as the names come from the enum's own ToString.
    /// </summary>
    private static List<Key> Keys(JsonElement e, string where, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ReplayFormatException($"{where}: \"{field}\" must be an array of key names");
        var list = new List<Key>();
        foreach (var k in e.EnumerateArray())
        {
            var s = k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            // One key a name: the enum parser would also take "W, S" or "GamepadBack, Escape" as a sum of keys.
            if (s.Contains(',') || !Enum.TryParse<Key>(s, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None || int.TryParse(s, out _))
                throw new ReplayFormatException($"{where}: \"{field}\" holds \"{k}\", which is not a key");
            list.Add(key);
        }
        return list;
    }

    private static List<string> Strings(JsonElement e, string where, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ReplayFormatException($"{where}: \"{field}\" must be an array of names");
        var list = new List<string>();
        foreach (var s in e.EnumerateArray())
            list.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new ReplayFormatException($"{where}: \"{field}\" must hold names"));
        return list;
    }

    /// <summary>
    /// Used for required members: a missing one is an error naming its container, while optional
    /// ones go through TryGetProperty directly.
    /// </summary>
    private static JsonElement Prop(JsonElement o, string name, string where) =>
        o.TryGetProperty(name, out var v) ? v : throw new ReplayFormatException($"{where} has no \"{name}\"");

    /// <summary>
    /// TryGetInt32 fails on fractions and on values outside the int range, so 1.5 and 3000000000
    /// both end in the error.
    /// </summary>
    private static int Int(JsonElement o, string name, string where) =>
        Prop(o, name, where).ValueKind == JsonValueKind.Number && Prop(o, name, where).TryGetInt32(out var v)
            ? v : throw new ReplayFormatException($"\"{name}\" must be a whole number");

    private static string Str(JsonElement o, string name, string where) =>
        Prop(o, name, where) is { ValueKind: JsonValueKind.String } s ? s.GetString()! : throw new ReplayFormatException($"\"{name}\" must be a string");

    private static bool Bool(JsonElement o, string name, string where) => BoolValue(Prop(o, name, where), $"\"{name}\"");

    /// <summary>
    /// Takes the JSON literals alone; 0, 1 and "true" are refused.
    /// </summary>
    private static bool BoolValue(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ReplayFormatException($"{what} must be true or false"),
    };

    /// <summary>
    /// A number too large for a float, such as 1e99, can parse as infinity, so the finite test is
    /// needed besides TryGetSingle. The error quotes the raw JSON text, showing what the file
    /// really holds.
    /// </summary>
    private static float Float(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v)
            ? v : throw new ReplayFormatException($"{what} must be a finite number, not {e.GetRawText()}");

    /// <summary>
    /// Formats an interpolated string with the invariant culture, so 0.5 keeps its point on a
    /// machine set to decimal commas. The argument must reach it as a FormattableString; a string
    /// already built has its culture baked in.
    /// </summary>
    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
