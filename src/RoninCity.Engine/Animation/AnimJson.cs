using System.Globalization;

namespace RoninCity.Engine.Animation;

/// <summary>Thrown when an animation file is broken; the message names the file, the line and the field.</summary>
public sealed class AnimationContentException(string file, int line, string? field, string reason)
    : Exception(line > 0 ? $"{file}:{line}: {(field != null ? field + ": " : "")}{reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;
    /// <summary>
    /// One-based. At zero or below, the message leaves out both line and field, though the Field
    /// property keeps its value.
    /// </summary>
    public int Line { get; } = line;
    /// <summary>Dotted path of the field at fault ("layers[0].states[2].clip"), or null for the whole file.</summary>
    public string? Field { get; } = field;
    public string Reason { get; } = reason;
}

/// <summary>
/// A parsed JSON value that remembers its line, so load errors can point at it: a mutable view over the same
/// <see cref="ContentNode"/> tree that scenes and prefabs are read into.
/// </summary>
internal sealed class AnimJson
{
    public enum Kind { Object, Array, String, Number, Bool, Null }

    /// <summary>
    /// Decides which member below holds the value; the others keep their defaults.
    /// </summary>
    public Kind Type;
    public int Line;
    public string Str = "";
    public double Num;
    public bool Bool;
    /// <summary>
    /// A list keeps the file's order and any repeated keys.
    /// </summary>
    public readonly List<(string key, AnimJson value)> Props = new();
    public readonly List<AnimJson> Items = new();

    /// <summary>
    /// Scans in file order, so the first of two equal keys wins; case matters. Null means the key
    /// is absent, while a JSON null comes back as a node of kind Null.
    /// </summary>
    public AnimJson? this[string key]
    {
        get
        {
            foreach (var (k, v) in Props) if (k == key) return v;
            return null;
        }
    }

    /// <summary>
    /// Parses a whole file with the scene files' reader, so a byte-order mark, comments, trailing commas and duplicate
    /// keys are treated alike everywhere; its errors become <see cref="AnimationContentException"/> naming file and line.
    /// </summary>
    public static AnimJson Parse(string text, string file)
    {
        ContentNode root;
        try { root = ContentNode.Parse(text, file); }
        catch (ContentException e) { throw new AnimationContentException(file, e.Location.Line, null, e.Reason); }
        return From(root);
    }

    private static AnimJson From(ContentNode n)
    {
        var node = new AnimJson { Line = n.Line };
        switch (n.Kind)
        {
            case ContentNodeKind.Object:
                node.Type = Kind.Object;
                foreach (var p in n.Properties) node.Props.Add((p.Name, From(p.Value)));
                break;
            case ContentNodeKind.Array:
                node.Type = Kind.Array;
                foreach (var item in n.Items) node.Items.Add(From(item));
                break;
            case ContentNodeKind.String: node.Type = Kind.String; node.Str = n.Text; break;
            case ContentNodeKind.Number:
                node.Type = Kind.Number;
                node.Num = double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
                break;
            case ContentNodeKind.True: node.Type = Kind.Bool; node.Bool = true; break;
            case ContentNodeKind.False: node.Type = Kind.Bool; node.Bool = false; break;
            default: node.Type = Kind.Null; break;
        }
        return node;
    }

    /// <summary>
    /// Lists and objects give only the name of their kind, not their content.
    /// </summary>
    public override string ToString() => Type switch
    {
        Kind.String => Str,
        Kind.Number => Num.ToString(CultureInfo.InvariantCulture),
        Kind.Bool => Bool ? "true" : "false",
        _ => Type.ToString(),
    };
}

/// <summary>Reads typed fields out of an <see cref="AnimJson"/> object, failing with file, line and field path.</summary>
internal readonly struct FieldReader(string file, AnimJson node, string path)
{
    public readonly AnimJson Node = node;
    public readonly string File = file;
    public readonly string Path = path;

    /// <summary>
    /// Uses the line of the offending value. A missing field has no value, so the readers below
    /// report the line of the enclosing object instead.
    /// </summary>
    public AnimationContentException Error(AnimJson at, string field, string message) =>
        new(File, at.Line, Prefix + field, message);

    /// <summary>
    /// The caller puts any index into the name: path "layers[0]" with name "states[2]" becomes
    /// "layers[0].states[2]".
    /// </summary>
    public FieldReader Child(AnimJson n, string name) => new(File, n, Path.Length > 0 ? Path + "." + name : name);

    /// <summary>Fails on any key not in <paramref name="allowed"/>, so typos do not pass silently.</summary>
    public void Only(params string[] allowed)
    {
        if (Node.Type != AnimJson.Kind.Object) throw new AnimationContentException(File, Node.Line, Path.Length > 0 ? Path : null, "expected an object");
        foreach (var (k, v) in Node.Props)
            if (System.Array.IndexOf(allowed, k) < 0)
                throw Error(v, k, $"unknown field (expected one of: {string.Join(", ", allowed)})");
    }

    public AnimJson? Get(string key) => Node[key];

    /// <summary>
    /// Without a fallback the field is required. A JSON null counts as present and fails the kind
    /// check.
    /// </summary>
    public string String(string key, string? fallback = null)
    {
        var v = Node[key];
        if (v == null) return fallback ?? throw new AnimationContentException(File, Node.Line, Prefix + key, "missing");
        if (v.Type != AnimJson.Kind.String) throw Error(v, key, "expected a string");
        return v.Str;
    }

    public float Float(string key, float? fallback = null)
    {
        var v = Node[key];
        if (v == null) return fallback ?? throw new AnimationContentException(File, Node.Line, Prefix + key, "missing");
        // An infinite value is refused with the same message as a wrong kind.
        if (v.Type != AnimJson.Kind.Number || !double.IsFinite(v.Num)) throw Error(v, key, "expected a number");
        return (float)v.Num;
    }

    /// <summary>
    /// The fallback is mandatory, so a missing flag is not an error.
    /// </summary>
    public bool Bool(string key, bool fallback)
    {
        var v = Node[key];
        if (v == null) return fallback;
        if (v.Type != AnimJson.Kind.Bool) throw Error(v, key, "expected true or false");
        return v.Bool;
    }

    public AnimJson Array(string key, bool required = false)
    {
        var v = Node[key];
        if (v == null)
        {
            if (required) throw new AnimationContentException(File, Node.Line, Prefix + key, "missing");
            // An absent optional list becomes a new empty one, so callers can loop over Items
            // without a null check. The items' own kinds are left to the caller.
            return new AnimJson { Type = AnimJson.Kind.Array, Line = Node.Line };
        }
        if (v.Type != AnimJson.Kind.Array) throw Error(v, key, "expected a list");
        return v;
    }

    private string Prefix => Path.Length > 0 ? Path + "." : "";
}
