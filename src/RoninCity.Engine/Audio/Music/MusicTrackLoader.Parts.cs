/*
 * Builds a track's instruments and turns its parts' step strings into timed note events.
 * Instruments runs first and gives a dictionary by name; Parts looks each part's instrument up
 * there, reads its layers through States and has Events write out the notes for every bar of the
 * track. Events splits a bar into tokens, reads pitched ones with TryNote and maps scale degrees
 * to semitones with Degree. The track's bar count, root, scale and stinger flag must be set before
 * Parts runs.
 */
namespace RoninCity.Engine.Audio;

public static partial class MusicTrackLoader
{
    private static readonly string[] InstrumentKeys =
        ["type", "wave", "volume", "octave", "attack", "decay", "sustain", "release", "cutoff", "detune", "reverb", "echo"];

    /// <summary>
    /// Starts each entry from the defaults of its kind and lets the file override single fields.
    /// Names are compared by ordinal, so "Bass" and "bass" are two instruments.
    /// </summary>
    private static Dictionary<string, Instrument> Instruments(ContentNode root, ContentLocation at)
    {
        var p = root.Property("instruments") ?? throw new ContentException(at.InField("instruments"), "missing");
        if (p.Value.Kind != ContentNodeKind.Object || p.Value.Properties.Count == 0)
            throw Fail(p, at, "instruments", "expected an object naming at least one instrument");
        var result = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var ip in p.Value.Properties)
        {
            var n = ip.Value;
            var where = at.AtLine(ip.Line).InField("instruments." + ip.Name);
            Only(n, where, InstrumentKeys);
            string type = Str(n, where, "type");
            // Enum.TryParse also accepts numbers, so without the digit test a type of "3" would
            // pass as a kind.
            if (!Enum.TryParse<InstrumentKind>(type, ignoreCase: true, out var kind) || type.Any(char.IsDigit))
                throw Fail(n.Property("type")!, where, "type", $"'{type}' is not an instrument (kick, snare, hat, openhat, clap, shaker, tom, bass, pad, lead, pluck, bell)");
            // Defaults builds a new Instrument per call, so the overrides below change this entry
            // alone.
            var inst = Defaults(kind);
            inst.Name = ip.Name;
            // The default wave goes in as text, so a missing field takes the same parse as a given
            // one and cannot reach the error below, which needs the property to exist.
            string wave = Str(n, where, "wave", inst.Wave.ToString().ToLowerInvariant());
            if (!Enum.TryParse(wave, ignoreCase: true, out inst.Wave) || wave.Any(char.IsDigit))
                throw Fail(n.Property("wave")!, where, "wave", $"'{wave}' is not saw, square, triangle or sine");
            inst.Volume = Num(n, where, "volume", 0, 2, fallback: inst.Volume);
            inst.Octave = (int)Num(n, where, "octave", 0, 8, fallback: inst.Octave, whole: true);
            inst.Attack = Num(n, where, "attack", 0.001f, 10, fallback: inst.Attack);
            inst.Decay = Num(n, where, "decay", 0.005f, 10, fallback: inst.Decay);
            inst.Sustain = Num(n, where, "sustain", 0, 1, fallback: inst.Sustain);
            inst.Release = Num(n, where, "release", 0.005f, 10, fallback: inst.Release);
            inst.Cutoff = Num(n, where, "cutoff", 40, 18000, fallback: inst.Cutoff);
            inst.Detune = Num(n, where, "detune", 0, 100, fallback: inst.Detune);
            inst.Reverb = Num(n, where, "reverb", 0, 1, fallback: inst.Reverb);
            inst.Echo = Num(n, where, "echo", 0, 1, fallback: inst.Echo);
            result[ip.Name] = inst;
        }
        return result;
    }

    // Each kind's sound before a file shapes it: short drums, a plucky bass, slow pads.
    private static Instrument Defaults(InstrumentKind kind) => kind switch
    {
        InstrumentKind.Bass => new() { Kind = kind, Octave = 2, Attack = 0.005f, Decay = 0.25f, Sustain = 0.6f, Release = 0.08f, Cutoff = 700, Reverb = 0.05f },
        InstrumentKind.Pad => new() { Kind = kind, Octave = 4, Attack = 0.8f, Decay = 1f, Sustain = 0.8f, Release = 1.2f, Cutoff = 1400, Detune = 12, Reverb = 0.5f, Volume = 0.3f },
        InstrumentKind.Lead => new() { Kind = kind, Octave = 5, Wave = Waveform.Square, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Release = 0.15f, Cutoff = 3000, Reverb = 0.3f, Echo = 0.25f },
        InstrumentKind.Pluck => new() { Kind = kind, Octave = 5, Attack = 0.002f, Decay = 0.35f, Sustain = 0, Release = 0.2f, Cutoff = 3500, Reverb = 0.3f, Echo = 0.2f },
        InstrumentKind.Bell => new() { Kind = kind, Octave = 5, Wave = Waveform.Sine, Attack = 0.002f, Decay = 1.2f, Sustain = 0, Release = 0.8f, Reverb = 0.45f },
        _ => new() { Kind = kind, Volume = 0.6f, Reverb = 0.08f },
    };

    /// <summary>
    /// Parts naming the same instrument share one Instrument object; what differs between them is
    /// held in the MusicPart.
    /// </summary>
    private static MusicPart[] Parts(ContentNode root, ContentLocation at, MusicTrack t, Dictionary<string, Instrument> instruments, int[] chords)
    {
        var node = List(root, at, "parts", required: true)!;
        if (node.Items.Count == 0) throw Fail(root.Property("parts")!, at, "parts", "a track needs at least one part");
        var parts = new MusicPart[node.Items.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var pn = node.Items[i];
            var where = at.AtLine(pn.Line).InField($"parts[{i}]");
            Only(pn, where, "instrument", "in", "volume", "follow", "chord", "notes");
            string name = Str(pn, where, "instrument");
            if (!instruments.TryGetValue(name, out var inst))
                throw Fail(pn.Property("instrument")!, where, "instrument", $"no instrument '{name}' in this track's instruments");
            var part = new MusicPart { Instrument = inst, Volume = Num(pn, where, "volume", 0, 4, fallback: 1) };
            // A stinger has no layers: its mask is fixed at 1 and "in" is not read. A looping
            // track must name its layers.
            part.StateMask = t.IsStinger ? 1 : States(pn, where);
            string follow = Str(pn, where, "follow", "chord");
            if (follow is not ("chord" or "key")) throw Fail(pn.Property("follow")!, where, "follow", $"'{follow}' is not chord or key");
            bool chord = Bool(pn, where, "chord", false);
            var notes = List(pn, where, "notes", required: true)!;
            if (notes.Items.Count == 0) throw Fail(pn.Property("notes")!, where, "notes", "a part needs at least one bar of notes");
            part.Events = Events(notes, where, t, inst, chords, follow == "chord", chord);
            parts[i] = part;
        }
        return parts;
    }

    /// <summary>
    /// Packs the layer names into bits, so ["calm", "fight"] gives 1 | 4 = 5. Repeating a name
    /// changes nothing.
    /// </summary>
    private static int States(ContentNode pn, ContentLocation where)
    {
        var list = List(pn, where, "in", required: true)!;
        int mask = 0;
        for (int i = 0; i < list.Items.Count; i++)
        {
            var item = list.Items[i];
            // An item that is not a string is given a text no layer matches, so it ends in the
            // same error as a wrong name.
            string s = item.Kind == ContentNodeKind.String ? item.Text : "";
            int bit = s switch { "calm" => 1, "alert" => 2, "fight" => 4, _ => 0 };
            if (bit == 0) throw new ContentException(where.Sub($"in[{i}]", item.Line), $"'{item.Text}' is not calm, alert or fight");
            mask |= bit;
        }
        // Unknown names have thrown by now, so a zero mask means the list was empty.
        if (mask == 0) throw Fail(pn.Property("in")!, where, "in", "name the layers the part plays in: calm, alert, fight");
        return mask;
    }

    // Sixteen whitespace-separated steps a bar: '.' rests, '-' holds the note before; drums take x (hit), X (accent),
    // o (ghost); pitched parts take a scale degree 1-9, sharpened or flattened by a leading # or b, raised an octave by
    // each trailing ' and lowered by each trailing ',', and accented by a trailing '!'.
    private static NoteEvent[] Events(ContentNode notes, ContentLocation where, MusicTrack t, Instrument inst, int[] chords, bool followChord, bool chord)
    {
        var events = new List<NoteEvent>();
        for (int bar = 0; bar < t.Bars; bar++)
        {
            // The listed bars repeat until the track is full: two bars of notes in a four-bar
            // track play as 0, 1, 0, 1. Entries past the track's bar count are not read, so they
            // are not checked either.
            var item = notes.Items[bar % notes.Items.Count];
            var here = where.Sub($"notes[{bar % notes.Items.Count}]", item.Line);
            if (item.Kind != ContentNodeKind.String) throw new ContentException(here, $"expected a string of steps, found {item.KindName}");
            var tokens = item.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != MusicTrack.StepsPerBar)
                throw new ContentException(here, $"a bar has {MusicTrack.StepsPerBar} steps, this one {tokens.Length}");
            // Chords wrap by bar in the same way. A part that follows the key takes 0, which
            // leaves its degrees counted from the root.
            int chordDegree = followChord ? chords[bar % chords.Length] : 0;
            for (int s = 0; s < tokens.Length; s++)
            {
                string tok = tokens[s];
                // Steps count from the start of the track, not of the bar, so a hold can carry on
                // over a bar line.
                int step = bar * MusicTrack.StepsPerBar + s;
                if (tok == ".") continue;
                if (tok == "-")
                {
                    // A hold lengthens the last note only if that note reaches right up to this
                    // step. A note at step 14 with a hold at 15 lasts 2 steps, so a hold at 16
                    // makes it 3; after a rest the sum no longer matches and the hold acts as a
                    // rest. Drums ignore holds.
                    if (events.Count > 0 && events[^1].Step + events[^1].Steps == step && !inst.IsDrum)
                        events[^1] = events[^1] with { Steps = events[^1].Steps + 1 };
                    continue;
                }
                if (inst.IsDrum)
                {
                    // Case matters here: x is a hit and X an accent. The three zero notes stored
                    // below mean no pitch, for which VoiceSynth leaves the frequencies at 0.
                    float v = tok switch { "x" => 0.8f, "X" => 1f, "o" => 0.45f, _ => -1f };
                    if (v < 0) throw new ContentException(here, $"step {s + 1}: '{tok}' is not a drum step (x, X, o, . or -)");
                    events.Add(new NoteEvent(step, 1, v, 0, 0, 0));
                    continue;
                }
                if (!TryNote(tok, out int degree, out int semis, out float vel))
                    throw new ContentException(here, $"step {s + 1}: '{tok}' is not a rest '.', a hold '-' or a scale degree such as 1, b3, 5' or 2,");
                // The root lies in octave 4, so a root of 60 with an octave of 2 gives 60 - 24 =
                // 36. Accidentals and octave marks are added as plain semitones, outside the
                // scale.
                int baseMidi = t.Root + (inst.Octave - 4) * 12 + semis;
                // The chord shifts the degree along the scale, not by semitones: on chord V (4),
                // the token 3 (2) becomes degree 6.
                int d = chordDegree + degree;
                int m0 = baseMidi + Degree(t.Scale, d);
                // Stacks every other scale degree on the note. In a major scale, degree 4 gives 7,
                // 11 and 14 semitones, a major triad. The value -1 marks an unused note, and
                // VoiceSynth counts notes by testing for values above 0.
                int m1 = chord ? baseMidi + Degree(t.Scale, d + 2) : -1;
                int m2 = chord ? baseMidi + Degree(t.Scale, d + 4) : -1;
                events.Add(new NoteEvent(step, 1, vel, m0, m1, m2));
            }
        }
        return events.ToArray();
    }

    /// <summary>Semitones above the root of scale degree <paramref name="d"/> (0-based, may pass the octave).</summary>
    internal static int Degree(int[] scale, int d)
    {
        int n = scale.Length;
        // Rounds the octave down for negative degrees too, where plain division would round
        // towards zero and give a negative index. With seven notes, d = 8 gives octave 1 and index
        // 1, and d = -1 gives octave -1 and index 6.
        int oct = d >= 0 ? d / n : -((-d + n - 1) / n);
        return oct * 12 + scale[d - oct * n];
    }

    /// <summary>
    /// Reads an optional accidental, one digit, then any run of marks. "b3,!" gives degree 2, semis
    /// -1 - 12 = -13 and velocity 1. On false the out values may be half filled and must not be
    /// used.
    /// </summary>
    private static bool TryNote(string tok, out int degree, out int semis, out float vel)
    {
        degree = 0; semis = 0; vel = 0.75f;
        int i = 0;
        if (i < tok.Length && tok[i] == '#') { semis++; i++; }
        else if (i < tok.Length && tok[i] == 'b') { semis--; i++; }
        if (i >= tok.Length || tok[i] < '1' || tok[i] > '9') return false;
        degree = tok[i] - '1';
        // Marks may come in any order and add up, so 5'' rises 24 semitones. A second digit is not
        // a mark, so "12" fails.
        for (i++; i < tok.Length; i++)
        {
            switch (tok[i])
            {
                case '\'': semis += 12; break;
                case ',': semis -= 12; break;
                case '!': vel = 1f; break;
                default: return false;
            }
        }
        return true;
    }
}
