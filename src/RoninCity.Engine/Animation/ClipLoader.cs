using System.Numerics;

namespace RoninCity.Engine.Animation;

/// <summary>
/// Reads a clip file:
/// <code>
/// { "length": 1.0, "loop": true, "interpolation": "smooth",
///   "bones": { "mixamorig:LeftUpLeg": { "rotation": [[0, 20, 0, 0], [0.5, -20, 0, 0], [1, 20, 0, 0]] } },
///   "root": { "position": [[0, 0, 0, 0], [1, 0, 0, 1.4]] },
///   "events": [ { "time": 0.25, "function": "FootStep", "argument": "left" } ] }
/// </code>
/// Keys are [seconds, x, y, z]: Euler degrees for rotations, units for positions. "smooth" curves pass through every
/// key with eased tangents (looping clips wrap around); "linear" ones go straight from key to key.
/// </summary>
internal static class ClipLoader
{
    /// <summary>
    /// The longest clip: a clip is baked at a fixed rate, so its memory grows with its length; a minute holds any move
    /// a character makes, and more is a typo (1e5 s would bake gigabytes).
    /// </summary>
    public const float MaxLength = 60f;

    public static AnimationClip Parse(string name, string text, string file)
    {
        var root = AnimJson.Parse(text, file);
        var r = new FieldReader(file, root, "");
        r.Only("length", "loop", "interpolation", "bones", "root", "events");
        bool loop = r.Bool("loop", false);
        string interp = r.String("interpolation", "smooth");
        if (interp is not ("smooth" or "linear")) throw r.Error(root["interpolation"]!, "interpolation", "expected \"smooth\" or \"linear\"");
        bool smooth = interp == "smooth";

        var bonesNode = r.Get("bones");
        if (bonesNode == null || bonesNode.Type != AnimJson.Kind.Object)
            throw new AnimationContentException(file, bonesNode?.Line ?? root.Line, "bones", "expected an object of bone curves");

        // Length: explicit, or the last key of any curve.
        float length = 0f;
        if (r.Get("length") != null)
        {
            length = r.Float("length");
            if (!(length > 0f)) throw r.Error(root["length"]!, "length", "must be above 0");
            if (!(length <= MaxLength)) throw r.Error(root["length"]!, "length", $"is {ContentCheck.Show(length)} s; a clip may be at most {MaxLength} s long");
        }

        var parsed = new List<(string bone, List<Key>? rot, List<Key>? pos, AnimJson node)>();
        foreach (var (bone, node) in bonesNode.Props)
        {
            var br = r.Child(node, "bones." + bone);
            br.Only("rotation", "position");
            var rot = node["rotation"] is { } rn ? ReadKeys(br, rn, "rotation") : null;
            var pos = node["position"] is { } pn ? ReadKeys(br, pn, "position") : null;
            if (rot == null && pos == null) throw br.Error(node, "rotation", "a bone needs rotation or position keys");
            parsed.Add((bone, rot, pos, node));
        }
        List<Key>? rootKeys = null;
        if (r.Get("root") is { } rootNode)
        {
            var rr = r.Child(rootNode, "root");
            rr.Only("position");
            rootKeys = ReadKeys(rr, rootNode["position"] ?? throw rr.Error(rootNode, "position", "missing"), "position");
        }

        if (length <= 0f)
        {
            foreach (var p in parsed)
            {
                if (p.rot != null) length = MathF.Max(length, p.rot[^1].T);
                if (p.pos != null) length = MathF.Max(length, p.pos[^1].T);
            }
            if (rootKeys != null) length = MathF.Max(length, rootKeys[^1].T);
            if (length <= 0f) throw new AnimationContentException(file, root.Line, "length", "missing, and no key lies after time 0");
            if (!(length <= MaxLength)) throw new AnimationContentException(file, root.Line, "length", $"missing, and the last key lies at {ContentCheck.Show(length)} s; a clip may be at most {MaxLength} s long");
        }
        foreach (var p in parsed) { CheckRange(r, p.rot, length, "bones." + p.bone + ".rotation"); CheckRange(r, p.pos, length, "bones." + p.bone + ".position"); }
        CheckRange(r, rootKeys, length, "root.position");

        int frames = AnimationClip.FramesFor(length);
        var curves = new List<BoneCurve>();
        foreach (var (bone, rot, pos, _) in parsed)
        {
            Quaternion[]? q = null;
            if (rot != null)
            {
                q = new Quaternion[frames];
                for (int i = 0; i < frames; i++) q[i] = MathX.Euler(Evaluate(rot, TimeOf(i, frames, length), length, loop, smooth));
                // Keep neighbouring frames on the same hemisphere so slerp takes the short way.
                for (int i = 1; i < frames; i++) if (Quaternion.Dot(q[i - 1], q[i]) < 0f) q[i] = Quaternion.Negate(q[i]);
            }
            Vector3[]? v = null;
            if (pos != null)
            {
                v = new Vector3[frames];
                for (int i = 0; i < frames; i++) v[i] = Evaluate(pos, TimeOf(i, frames, length), length, loop, smooth);
            }
            curves.Add(new BoneCurve(bone, q, v));
        }
        Vector3[]? rootCurve = null;
        if (rootKeys != null)
        {
            rootCurve = new Vector3[frames];
            // Root motion is distance travelled: never wrapped, always straight between keys.
            for (int i = 0; i < frames; i++) rootCurve[i] = Evaluate(rootKeys, TimeOf(i, frames, length), length, false, false);
        }

        var events = new List<AnimationEvent>();
        var evs = r.Array("events");
        for (int i = 0; i < evs.Items.Count; i++)
        {
            var e = evs.Items[i];
            var er = r.Child(e, $"events[{i}]");
            er.Only("time", "function", "argument");
            float t = er.Float("time");
            if (t < 0f || t > length + 1e-4f) throw er.Error(e["time"]!, "time", $"{t} lies outside the clip (0 to {length})");
            string fn = er.String("function");
            if (fn.Length == 0) throw er.Error(e["function"]!, "function", "must not be empty");
            object? arg = e["argument"] switch
            {
                null => null,
                { Type: AnimJson.Kind.String } a => a.Str,
                { Type: AnimJson.Kind.Bool } a => a.Bool,
                { Type: AnimJson.Kind.Number } a when a.Num == Math.Floor(a.Num) && Math.Abs(a.Num) < int.MaxValue => (int)a.Num,
                { Type: AnimJson.Kind.Number } a => (float)a.Num,
                var a => throw er.Error(a, "argument", "expected a string, number or boolean"),
            };
            events.Add(new AnimationEvent(MathF.Min(t, length), fn, arg));
        }
        return new AnimationClip(name, length, loop, curves, events, rootCurve);
    }

    /// <summary>
    /// One key after parsing. Line is carried along so that CheckRange can still name the place in
    /// the file once the JSON node is out of reach.
    /// </summary>
    private readonly record struct Key(float T, Vector3 V, int Line);

    /// <summary>
    /// Spreads the frames from 0 to length with both ends included: with 31 frames over 1 s, frame
    /// 15 lies at 0.5 s. It needs at least two frames, as the divisor is frames - 1.
    /// </summary>
    private static float TimeOf(int frame, int frames, float length) => length * frame / (frames - 1);

    /// <summary>
    /// Returns at least one key, with finite numbers and times that start at 0 or later and
    /// strictly rise; anything else throws. Callers can therefore take keys[^1] without a check.
    /// </summary>
    private static List<Key> ReadKeys(FieldReader r, AnimJson node, string field)
    {
        if (node.Type != AnimJson.Kind.Array || node.Items.Count == 0) throw r.Error(node, field, "expected a list of [time, x, y, z] keys");
        var keys = new List<Key>();
        foreach (var k in node.Items)
        {
            if (k.Type != AnimJson.Kind.Array || k.Items.Count != 4 || k.Items.Any(x => x.Type != AnimJson.Kind.Number || !double.IsFinite(x.Num)))
                throw r.Error(k, field, "each key is [time, x, y, z] with four numbers");
            var key = new Key((float)k.Items[0].Num, new Vector3((float)k.Items[1].Num, (float)k.Items[2].Num, (float)k.Items[3].Num), k.Line);
            // A number past the float range reads as infinity here, which no pose can hold.
            if (!float.IsFinite(key.T) || !float.IsFinite(key.V.X) || !float.IsFinite(key.V.Y) || !float.IsFinite(key.V.Z))
                throw r.Error(k, field, "a key's number is out of range for float");
            if (key.T < 0f) throw r.Error(k, field, "key time must not be negative");
            // Times are compared after the conversion to float, so two keys that differ only
            // beyond float precision are refused too.
            if (keys.Count > 0 && key.T <= keys[^1].T) throw r.Error(k, field, $"key times must increase ({key.T} after {keys[^1].T})");
            keys.Add(key);
        }
        return keys;
    }

    private static void CheckRange(FieldReader r, List<Key>? keys, float length, string field)
    {
        // A null list means the bone has no such curve. Otherwise the last key is enough to test,
        // as it is the latest.
        if (keys == null) return;
        var last = keys[^1];
        if (last.T > length + 1e-4f)
            throw new AnimationContentException(r.File, last.Line, field, $"key at {last.T} s lies after the clip's length {length} s");
    }

    /// <summary>Value of a key list at time t: Catmull-Rom through the keys when smooth, straight lines otherwise.</summary>
    private static Vector3 Evaluate(List<Key> keys, float t, float length, bool loop, bool smooth)
    {
        int n = keys.Count;
        // A single key is a constant for the whole clip, whatever the loop and smooth settings.
        if (n == 1) return keys[0].V;
        // A looping clip wraps its keys around, unless its end keys differ (a deliberate jump at the wrap). A last key
        // at the clip's end that repeats the first is the same key seen again.
        bool coversEnds = MathF.Abs(keys[^1].T - length) < 1e-4f && keys[0].T < 1e-4f;
        // Example for length 1: keys at 0, 0.5 and 1 with equal end values are periodic, and count
        // becomes 2 because the key at 1 is the first one again. With different end values the
        // list is treated as not looping.
        bool periodic = loop && (!coversEnds || Vector3.DistanceSquared(keys[0].V, keys[^1].V) < 1e-6f);
        int count = periodic && coversEnds ? n - 1 : n;
        // Happens with two equal keys at the two ends: one distinct key is left, so the value is
        // constant.
        if (periodic && count < 2) return keys[0].V;

        // Key number i, also outside the list: clamped to the ends, or wrapped with its time moved
        // by whole clip lengths.
        Key At(int i)
        {
            if (!periodic) return keys[Math.Clamp(i, 0, n - 1)];
            // Floor is needed because integer division would round -1 / 2 to 0. With keys at 0 and
            // 0.5, count 2 and length 1, At(-1) is the second key at -0.5 and At(3) is the same
            // key at 1.5.
            int wraps = (int)Math.Floor((double)i / count);
            var k = keys[i - wraps * count];
            return k with { T = k.T + wraps * length };
        }

        int seg;
        if (periodic)
        {
            // Find the segment [At(seg), At(seg + 1)] holding t, which may wrap past the last key.
            seg = -1;
            while (At(seg + 1).T <= t && seg < count) seg++;
        }
        else
        {
            // Outside its keys a curve that does not wrap holds its end value. These two returns
            // also keep the search below from running past the last key.
            if (t <= keys[0].T) return keys[0].V;
            if (t >= keys[^1].T) return keys[^1].V;
            seg = 0;
            while (keys[seg + 1].T <= t) seg++;
        }
        var k0 = At(seg);
        var k1 = At(seg + 1);
        float span = k1.T - k0.T;
        float u = span > 1e-6f ? (t - k0.T) / span : 0f;
        if (!smooth) return Vector3.Lerp(k0.V, k1.V, u);
        // Slope at a key in units per second, taken from its two neighbours. The end keys of a
        // curve that does not wrap get zero, so motion eases out of the first key and into the
        // last.
        Vector3 Tangent(int i)
        {
            if (!periodic && (i <= 0 || i >= n - 1)) return Vector3.Zero;
            var a = At(i - 1);
            var b = At(i + 1);
            return (b.V - a.V) / MathF.Max(b.T - a.T, 1e-6f);
        }
        // The slopes are per second but u runs from 0 to 1 over the segment, so they are scaled by
        // the segment's seconds.
        var m0 = Tangent(seg) * span;
        var m1 = Tangent(seg + 1) * span;
        float u2 = u * u, u3 = u2 * u;
        // Cubic Hermite form: u = 0 gives k0.V and u = 1 gives k1.V, so keys are hit exactly. At u
        // = 0.5 it is half of each key plus 0.125 * (m0 - m1).
        return (2 * u3 - 3 * u2 + 1) * k0.V + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * k1.V + (u3 - u2) * m1;
    }
}
