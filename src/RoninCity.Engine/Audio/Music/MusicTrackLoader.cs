/*
 * Turns a track's JSON into a checked MusicTrack, or throws at the first fault found. Load and the
 * text overload of Parse both end in the private Parse, which rejects unknown fields, reads the
 * simple values, then the key and scale, and after those the chords, instruments and parts that
 * depend on them. Ambience beds and emitters are read last and depend on nothing read before. A
 * looping track must finally have a part in every layer.
 */
using System.Globalization;

namespace RoninCity.Engine.Audio;

/// <summary>
/// Reads a track file (content/music/*.json): tempo, key and scale, chords per bar, instruments and parts, the
/// ambience beds and the sounds placed in the level. Every fault is a <see cref="ContentException"/> naming the file,
/// the line and the field ("parts[2].notes[1]"), like the rest of the content.
/// </summary>
public static partial class MusicTrackLoader
{
    /// <summary>
    /// A new top-level field must be added here as well, because Only rejects a name that is not
    /// listed.
    /// </summary>
    private static readonly string[] TopKeys =
        ["name", "kind", "scenes", "tempo", "key", "scale", "bars", "swing", "volume", "levels", "chords", "ambience", "emitters", "instruments", "parts"];

    /// <summary>Loads a track file from disk; <paramref name="displayFile"/> is the name errors give.</summary>
    public static MusicTrack Load(string fullPath, string displayFile) =>
        Parse(ContentNode.Parse(File.ReadAllBytes(fullPath), displayFile), displayFile);

    /// <summary>
    /// Takes JSON text already in memory; displayFile serves as the name in errors and as the
    /// track's File.
    /// </summary>
    public static MusicTrack Parse(string text, string displayFile) => Parse(ContentNode.Parse(text, displayFile), displayFile);

    private static MusicTrack Parse(ContentNode root, string file)
    {
        var at = new ContentLocation(file, root.Line);
        Only(root, at, TopKeys);
        var t = new MusicTrack { File = file };
        t.Name = Str(root, at, "name");
        // The length test is needed because Any is false for an empty name.
        if (t.Name.Length == 0 || t.Name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
            throw Fail(root.Property("name")!, at, "name", "a track name is letters, digits and '_' only (it names the exported files)");
        string kind = Str(root, at, "kind", "loop");
        if (kind is not ("loop" or "stinger")) throw Fail(root.Property("kind")!, at, "kind", $"'{kind}' is not loop or stinger");
        t.IsStinger = kind == "stinger";
        t.Tempo = Num(root, at, "tempo", 40, 240);
        t.Bars = (int)Num(root, at, "bars", 1, 64, whole: true);
        t.Swing = Num(root, at, "swing", 0, 0.5f, fallback: 0);
        t.Volume = Num(root, at, "volume", 0, 4, fallback: 1);
        t.LayerGain = Levels(root, at);
        // Must come before Chords and Parts: chords are checked against the scale's length, and
        // notes need both root and scale.
        ReadKey(root, at, t);
        // A stinger gets no scenes, and its "scenes" field is not read.
        t.Scenes = t.IsStinger ? [] : Scenes(root, at);
        var chords = Chords(root, at, t);
        var instruments = Instruments(root, at);
        t.Parts = Parts(root, at, t, instruments, chords);
        t.Ambience = Ambience(root, at);
        t.Emitters = Emitters(root, at);
        // Runs after Parts has filled the masks, since it asks about the track as a whole: one
        // part can cover several layers.
        if (!t.IsStinger)
            foreach (var s in Enum.GetValues<MusicState>())
                if (!t.Has(s)) throw new ContentException(at.InField("parts"), $"no part plays in the {MusicTrack.LayerName(s)} layer; every track needs calm, alert and fight");
        return t;
    }

    private static void ReadKey(ContentNode root, ContentLocation at, MusicTrack t)
    {
        string key = Str(root, at, "key");
        int root0 = NoteIndex(key);
        if (root0 < 0) throw Fail(root.Property("key")!, at, "key", $"'{key}' is not a note name (C, C#, Db, D ... B)");
        // Puts the root between 60 (C) and 71 (B), the octave that an instrument octave of 4
        // refers to.
        t.Root = 60 + root0;
        string scale = Str(root, at, "scale", "major");
        t.Scale = ScaleSteps(scale) ?? throw Fail(root.Property("scale")!, at, "scale",
            $"'{scale}' is not a scale (major, minor, dorian, phrygian, lydian, mixolydian, harmonic minor, pentatonic, minor pentatonic)");
    }

    /// <summary>
    /// Gives 0 for C up to 11 for B, or -1 for anything else. The letter may be in either case, but
    /// a flat must be a small b, so "bb" is B flat, 10.
    /// </summary>
    internal static int NoteIndex(string name)
    {
        if (name.Length is 0 or > 2) return -1;
        // A letter's position in this string is its semitone, with spaces standing for the black
        // keys: E is at 4, F at 5 and G at 7.
        int i = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        // A space would be found in the string too, so it is ruled out by hand.
        if (i < 0 || name[0] == ' ') return -1;
        if (name.Length == 2)
        {
            if (name[1] == '#') i++;
            else if (name[1] == 'b') i--;
            else return -1;
        }
        // Wraps the two ends: Cb goes from -1 to 11 and B# from 12 to 0.
        return (i + 12) % 12;
    }

    /// <summary>
    /// Semitones above the root, rising from 0 and staying below 12. Degree relies on this form,
    /// and the array's length sets both how many degrees make an octave and how many chords a track
    /// may name. Names must match exactly.
    /// </summary>
    internal static int[]? ScaleSteps(string scale) => scale switch
    {
        "major" => [0, 2, 4, 5, 7, 9, 11],
        "minor" => [0, 2, 3, 5, 7, 8, 10],
        "dorian" => [0, 2, 3, 5, 7, 9, 10],
        "phrygian" => [0, 1, 3, 5, 7, 8, 10],
        "lydian" => [0, 2, 4, 6, 7, 9, 11],
        "mixolydian" => [0, 2, 4, 5, 7, 9, 10],
        "harmonic minor" => [0, 2, 3, 5, 7, 8, 11],
        "pentatonic" => [0, 2, 4, 7, 9],
        "minor pentatonic" => [0, 3, 5, 7, 10],
        _ => null,
    };

    private static int[] Scenes(ContentNode root, ContentLocation at)
    {
        var node = List(root, at, "scenes", required: true)!;
        if (node.Items.Count == 0) throw Fail(root.Property("scenes")!, at, "scenes", "a looping track names at least one scene");
        var result = new int[node.Items.Count];
        // Scenes are whole build indices counted from 0, so the last valid one is the scene count
        // less one.
        for (int i = 0; i < result.Length; i++)
            result[i] = (int)ItemNum(node.Items[i], at.AtLine(node.Items[i].Line).InField($"scenes[{i}]"), 0, ContentSceneSource.BuildSceneCount - 1, true);
        return result;
    }

    // One chord per bar, as a scale degree: roman numerals (case shows the quality to the reader only) or 1 to 7.
    private static int[] Chords(ContentNode root, ContentLocation at, MusicTrack t)
    {
        var node = List(root, at, "chords", required: false);
        // Without chords the whole track stays on the root chord. The single entry also keeps the
        // array from being empty, as Events divides by its length.
        if (node == null || node.Items.Count == 0) return [0];
        var result = new int[node.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var item = node.Items[i];
            var where = at.AtLine(item.Line).InField($"chords[{i}]");
            int degree = item.Kind == ContentNodeKind.String ? Roman(item.Text) : -1;
            if (degree < 0 || degree >= t.Scale.Length)
                throw new ContentException(where, $"'{item.Text}' is not a chord of this scale (I to {RomanOf(t.Scale.Length)})");
            result[i] = degree;
        }
        return result;
    }

    private static readonly string[] Romans = ["I", "II", "III", "IV", "V", "VI", "VII"];

    /// <summary>
    /// Gives the 0-based degree, so "iv" and "IV" are both 3, or -1 if there is no such numeral.
    /// </summary>
    private static int Roman(string s) => Array.IndexOf(Romans, s.ToUpperInvariant());

    private static string RomanOf(int n) => Romans[Math.Clamp(n, 1, 7) - 1];

    // Per-layer trim in dB: { "calm": 3.5, "fight": -2 }.
    private static float[] Levels(ContentNode root, ContentLocation at)
    {
        // Indexed calm, alert, fight. A layer the file leaves out keeps a gain of 1, which is 0
        // dB.
        var gains = new float[] { 1f, 1f, 1f };
        var p = root.Property("levels");
        if (p == null) return gains;
        var where = at.AtLine(p.Line).InField("levels");
        Only(p.Value, where, "calm", "alert", "fight");
        foreach (var layer in p.Value.Properties)
        {
            // Only has already limited the names to these three, so the last arm is there just to
            // complete the switch.
            int i = layer.Name switch { "calm" => 0, "alert" => 1, "fight" => 2, _ => 0 };
            // Converts decibels to an amplitude factor: 6 dB gives about 2, -6 dB about 0.5, and
            // the limits of 24 dB either way about 15.8 and 0.063.
            gains[i] = MathF.Pow(10f, ItemNum(layer.Value, where.AtLine(layer.Line).InField("levels." + layer.Name), -24, 24, false) / 20f);
        }
        return gains;
    }

    private static (string, float)[] Ambience(ContentNode root, ContentLocation at)
    {
        var p = root.Property("ambience");
        if (p == null) return [];
        if (p.Value.Kind != ContentNodeKind.Object) throw Fail(p, at, "ambience", "expected an object of bed names and levels, e.g. { \"traffic\": 0.6 }");
        var result = new (string, float)[p.Value.Properties.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var bed = p.Value.Properties[i];
            var where = at.AtLine(bed.Line).InField("ambience." + bed.Name);
            // Bed names are checked against the known beds here, so a misspelt one fails at load
            // with a list of the choices.
            if (Array.IndexOf(AmbienceBeds.Names, bed.Name) < 0)
                throw new ContentException(where, $"no ambience bed '{bed.Name}' (there are: {string.Join(", ", AmbienceBeds.Names)})");
            result[i] = (bed.Name, ItemNum(bed.Value, where, 0, 2, false));
        }
        return result;
    }

    private static PlaceSound[] Emitters(ContentNode root, ContentLocation at)
    {
        var node = List(root, at, "emitters", required: false);
        if (node == null) return [];
        var result = new PlaceSound[node.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var e = node.Items[i];
            var where = at.AtLine(e.Line).InField($"emitters[{i}]");
            Only(e, where, "sound", "at", "volume", "range");
            string sound = Str(e, where, "sound");
            bool known = false;
            // Looks through the whole sound bank for an exact match of the name.
            foreach (var (n, _) in SoundBank.Clips) known |= n == sound;
            if (!known) throw Fail(e.Property("sound")!, where, "sound", $"no sound named '{sound}'");
            // The place in "at" has to be a string but is not looked up here.
            result[i] = new PlaceSound(sound, Str(e, where, "at"), Num(e, where, "volume", 0, 2, fallback: 1), Num(e, where, "range", 2, 200, fallback: 25));
        }
        return result;
    }

    /// <summary>
    /// Uses the invariant culture so that limits in errors are written with a point, as in the
    /// JSON, whatever the machine's locale.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
