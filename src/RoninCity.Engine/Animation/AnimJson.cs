/*
 * Parses animation JSON into a tree of nodes that know their line, and reads typed fields from it
 * with errors that point at the fault. AnimJson.Parse builds the whole tree first; a FieldReader
 * then wraps one node with the file name and its dotted path, and Child steps down to a nested
 * one. Syntax errors and bad fields both surface as AnimationContentException. Only is where a
 * node is checked to be an object: on any other kind, lookups just find nothing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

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
/// A parsed JSON value that remembers its line, so load errors can point at it. Animation files allow comments
/// and trailing commas like the rest of the content.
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

    /// <summary>Parses a whole file; syntax errors become <see cref="AnimationContentException"/> naming file and line.</summary>
    public static AnimJson Parse(string text, string file)
    {
        // The reader reports positions as byte offsets, so line starts are counted in the same
        // UTF-8 bytes; character positions would drift after any non-ASCII letter.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new AnimationContentException(file, 1, null, "the file is empty");
            var root = ReadValue(ref reader, lineStarts);
            if (reader.Read()) throw new AnimationContentException(file, LineOf(lineStarts, (int)reader.TokenStartIndex), null, "text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines from zero, hence the + 1.
            throw new AnimationContentException(file, (int)(e.LineNumber ?? 0) + 1, null, $"invalid JSON: {FirstSentence(e.Message)}");
        }
    }

    private static string FirstSentence(string m)
    {
        // The library appends its own position to the message, which is cut off because the line
        // is already named.
        int i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).TrimEnd('.', ' ');
    }

    private static int LineOf(List<int> starts, int offset)
    {
        int idx = starts.BinarySearch(offset);
        return (idx >= 0 ? idx : ~idx - 1) + 1;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, so the
    /// loops' next Read lands on the following key, item or closing bracket.
    /// </summary>
    private static AnimJson ReadValue(ref Utf8JsonReader r, List<int> starts)
    {
        var node = new AnimJson { Line = LineOf(starts, (int)r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Type = Kind.Object;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = r.GetString() ?? "";
                    // Moves from the key to its value, as ReadValue needs.
                    r.Read();
                    node.Props.Add((key, ReadValue(ref r, starts)));
                }
                break;
            case JsonTokenType.StartArray:
                node.Type = Kind.Array;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, starts));
                break;
            case JsonTokenType.String: node.Type = Kind.String; node.Str = r.GetString() ?? ""; break;
            case JsonTokenType.Number: node.Type = Kind.Number; node.Num = r.GetDouble(); break;
            case JsonTokenType.True: node.Type = Kind.Bool; node.Bool = true; break;
            case JsonTokenType.False: node.Type = Kind.Bool; node.Bool = false; break;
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
