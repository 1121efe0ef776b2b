/*
 * Reads single fields out of a parsed JSON node and turns a wrong kind, an out-of-range number or
 * a missing required field into a ContentException. The readers look a key up on the node, use the
 * caller's fallback when it is absent, and build the error's field path from the location they are
 * given. The loader's parsing methods pass an object through Only where its names are fixed, then
 * call these readers for the values.
 */
namespace RoninCity.Engine.Audio;

// Typed reads of a track file's fields, each failing with the file, line and field.
public static partial class MusicTrackLoader
{
    /// <summary>
    /// Points at the property's own line and extends the path, so "in" inside "parts[2]" is
    /// reported as "parts[2].in".
    /// </summary>
    private static ContentException Fail(ContentProperty p, ContentLocation at, string field, string reason) =>
        new(at.AtLine(p.Line).InField(Join(at.Field, field)), reason);

    private static string Join(string? parent, string field) => parent == null ? field : parent + "." + field;

    /// <summary>
    /// Checks the kind first, so a caller may treat the node as an object afterwards. Names must
    /// match exactly, case included.
    /// </summary>
    private static void Only(ContentNode node, ContentLocation at, params string[] allowed)
    {
        if (node.Kind != ContentNodeKind.Object) throw new ContentException(at, $"expected an object, found {node.KindName}");
        foreach (var p in node.Properties)
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(p, at, p.Name, $"unknown field (expected one of: {string.Join(", ", allowed)})");
    }

    private static string Str(ContentNode node, ContentLocation at, string key, string? fallback = null)
    {
        var p = node.Property(key);
        // A null fallback makes the field required. The error keeps the enclosing node's line,
        // since there is no property to point at.
        if (p == null) return fallback ?? throw new ContentException(at.InField(Join(at.Field, key)), "missing");
        if (p.Value.Kind != ContentNodeKind.String) throw Fail(p, at, key, $"expected a string, found {p.Value.KindName}");
        return p.Value.Text;
    }

    private static bool Bool(ContentNode node, ContentLocation at, string key, bool fallback)
    {
        var p = node.Property(key);
        if (p == null) return fallback;
        return p.Value.Kind switch
        {
            ContentNodeKind.True => true,
            ContentNodeKind.False => false,
            _ => throw Fail(p, at, key, $"expected true or false, found {p.Value.KindName}"),
        };
    }

    private static float Num(ContentNode node, ContentLocation at, string key, float min, float max, float? fallback = null, bool whole = false)
    {
        var p = node.Property(key);
        // The fallback is returned as given, without the range or whole-number checks.
        if (p == null) return fallback ?? throw new ContentException(at.InField(Join(at.Field, key)), "missing");
        return ItemNum(p.Value, at.AtLine(p.Line).InField(Join(at.Field, key)), min, max, whole);
    }

    private static float ItemNum(ContentNode value, ContentLocation where, float min, float max, bool whole)
    {
        if (value.Kind != ContentNodeKind.Number ||
            !double.TryParse(value.Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v))
            throw new ContentException(where, $"expected a number, found {value.KindName}");
        // Negating the "inside" test also rejects NaN, for which both comparisons are false.
        if (!(v >= min && v <= max)) throw new ContentException(where, $"{value.Text} is outside {F(min)} to {F(max)}");
        if (whole && v != Math.Floor(v)) throw new ContentException(where, $"{value.Text} is not a whole number");
        return (float)v;
    }

    /// <summary>
    /// An absent optional list gives null and an empty one is returned as it is, so the caller
    /// decides what empty means.
    /// </summary>
    private static ContentNode? List(ContentNode node, ContentLocation at, string key, bool required)
    {
        var p = node.Property(key);
        if (p == null) return required ? throw new ContentException(at.InField(Join(at.Field, key)), "missing") : null;
        if (p.Value.Kind != ContentNodeKind.Array) throw Fail(p, at, key, $"expected a list, found {p.Value.KindName}");
        return p.Value;
    }
}
