/*
 * Walks the properties of a content node and sets the matching members of a target object.
 * BindMembers finds each member in MemberTable, BindMember reads its present value and stores the
 * new one, and Convert chooses the conversion from the member's type. Scalars, vectors and colours
 * are converted here; composite types go to the other half of the class, which calls back for
 * nested values. References are stored as null at first and filled in through assignLater when
 * FileBuild.Finish runs. A value that does not fit throws a ContentException with its location.
 */
using System.Globalization;
using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Turns content values into field values of a given type: numbers, strings, booleans, enumerations (name or
/// number), vectors, colours, audio clips, references, event bindings, lists, arrays and nested data classes.
/// References are resolved once the whole file is built; <c>assignLater</c> receives them.
/// </summary>
internal static partial class ValueBinder
{
    /// <summary>Binds the properties of <paramref name="def"/> onto the public members of <paramref name="target"/>.</summary>
    public static void BindMembers(FileBuild b, SceneObject? owner, object target, ContentNode def, ContentLocation loc,
        Dictionary<string, int>? setLines = null)
    {
        var members = MemberTable.For(target.GetType());
        foreach (var prop in def.Properties)
        {
            // At the top level the location has no field yet, so the property names it; deeper
            // down the name is appended to the field already there.
            var at = loc.Field == null ? loc.InField(prop.Name).AtLine(prop.Line) : loc.Sub(prop.Name, prop.Line);
            if (!members.TryGetValue(prop.Name, out var m))
            {
                // Suggestions leave out read-only members, because following one would only lead
                // to the next error.
                var near = Suggest.Nearest(prop.Name, members.Where(kv => !kv.Value.ReadOnly).Select(kv => kv.Key));
                throw new ContentException(at, "no such field" + (near != null ? $" (did you mean '{near}'?)" : ""));
            }
            if (m.ReadOnly) throw new ContentException(at, "the field is read-only");
            BindMember(b, owner, target, m, prop.Value, at);
            // Recorded only after the value was bound. TryAdd keeps the first line if a name comes
            // twice. Nested data passes no dictionary, so only outer names are recorded.
            setLines?.TryAdd(prop.Name, prop.Line);
        }
    }

    private static void BindMember(FileBuild b, SceneObject? owner, object target, BindableMember m, ContentNode value, ContentLocation at)
    {
        // The present value lets Data and Event change what is already there. A member without a
        // public getter gives null, and they start from a new object.
        object? existing = m.CanRead ? m.Get(target) : null;
        var v = Convert(b, owner, value, m.Type, existing, at, later =>
        {
            // By the time a reference resolves, the boxed struct has been copied into its owner,
            // so setting the box would change nothing in the scene. An error replaces that silent
            // loss.
            if (target.GetType().IsValueType) throw new ContentException(at, "references inside a struct are not supported");
            m.Set(target, later);
        });
        // This also runs for a reference, storing its placeholder null. The callback comes later,
        // in Finish, so the resolved object is what remains.
        m.Set(target, v);
    }

    /// <summary>The value of <paramref name="n"/> as a <paramref name="type"/>; throws a located error when it does not fit.</summary>
    public static object? Convert(FileBuild b, SceneObject? owner, ContentNode n, Type type, object? existing, ContentLocation at,
        Action<object?> assignLater)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // The underlying type does the work, so an int? accepts what an int does, plus null. No
        // existing value is passed on: a nullable struct starts from its defaults.
        if (nullable != null) return n.IsNull ? null : Convert(b, owner, n, nullable, null, at, assignLater);

        if (type == typeof(object)) return ConvertLoose(b, owner, n, at, assignLater);
        // Tested before IsDataType, so a component class that is also marked [Serializable] is
        // linked by path and not built from an object.
        if (ContentReferences.IsReferenceType(type)) return Reference(b, owner, n, type, at, assignLater);
        if (type == typeof(string))
        {
            if (n.IsNull) return null;
            return n.Kind == ContentNodeKind.String ? n.Text : throw Expected(at, "a string", n);
        }
        if (type == typeof(bool))
            return n.Kind switch { ContentNodeKind.True => true, ContentNodeKind.False => false, _ => throw Expected(at, "true or false", n) };
        if (type.IsEnum) return Enumeration(n, type, at);
        if (IsNumeric(type)) return Number(n, type, at);
        if (type == typeof(Vector2)) { var f = Floats(n, at, 2, "xy"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(n, at, 3, "xyz"); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(n, at, 4, "xyzw"); return new Vector4(f[0], f[1], f[2], f[3]); }
        // A rotation is written as three angles, not four quaternion components; a list of four
        // numbers is rejected.
        if (type == typeof(Quaternion)) { var f = Floats(n, at, 3, "xyz"); return MathX.Euler(f[0], f[1], f[2]); }
        if (type == typeof(Color)) return Colour(n, at);
        if (type == typeof(AudioClip))
        {
            if (n.IsNull) return null;
            if (n.Kind != ContentNodeKind.String) throw Expected(at, "a sound clip name", n);
            // An unknown clip is a soft problem. The key holds only the clip name, so every field
            // with the same wrong name reports under one key. If Soft returns, the clip is still
            // requested and bound.
            if (!b.Loader.Audio.HasClip(n.Text))
            {
                var near = Suggest.Nearest(n.Text, b.Loader.Audio.ClipNames);
                b.Loader.Soft(new ContentException(at, $"no sound named '{n.Text}'" + (near != null ? $" (did you mean '{near}'?)" : "") + "; it would play silence"), "sound " + n.Text);
            }
            return b.Loader.Clip(n.Text);
        }
        if (type == typeof(GameEvent)) return Event(b, owner, n, existing as GameEvent, at);
        if (type == typeof(EventBinding)) return Binding(b, owner, n, at);
        if (type.IsArray || IsList(type)) return Sequence(b, owner, n, type, at);
        if (IsDataType(type)) return Data(b, owner, n, type, existing, at);
        throw new ContentException(at, $"a field of type {Describe(type)} cannot be set from content");
    }

    // ---------- scalars ----------

    private static bool IsNumeric(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static object Number(ContentNode n, Type t, ContentLocation at)
    {
        if (n.Kind != ContentNodeKind.Number) throw Expected(at, t == typeof(float) || t == typeof(double) || t == typeof(decimal) ? "a number" : "a whole number", n);
        // A number too large for its type reads as infinity, which nothing downstream can place or simulate.
        if (t == typeof(float))
        {
            // Parsing "1e39" gives infinity instead of throwing, so the finite test is what
            // catches it.
            float f = float.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            return float.IsFinite(f) ? f : throw new ContentException(at, $"{n.Text} is out of range for float");
        }
        if (t == typeof(double))
        {
            double dv = double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            return double.IsFinite(dv) ? dv : throw new ContentException(at, $"{n.Text} is out of range for double");
        }
        if (t == typeof(decimal)) return decimal.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        double d = double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Whole is judged by value, not by spelling: "3.0" and "1e3" pass for an int, 2.5 does
        // not.
        if (Math.Floor(d) != d) throw new ContentException(at, $"expected a whole number, found {n.Text}");
        try
        {
            // The text is parsed again as decimal because a double is exact only up to 2^53:
            // 9007199254740993 would otherwise reach a long as 9007199254740992. Values outside
            // the type, such as 300 for a byte, throw OverflowException here, as do numbers too
            // large for decimal.
            return System.Convert.ChangeType(decimal.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture), t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ContentException(at, $"{n.Text} is out of range for {Describe(t)}");
        }
    }

    private static object Enumeration(ContentNode n, Type t, ContentLocation at)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (n.Kind == ContentNodeKind.Number)
        {
            double d = double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (Math.Floor(d) != d) throw new ContentException(at, $"expected a {t.Name} name or number, found {n.Text}");
            var v = Enum.ToObject(t, (long)d);
            // A flags value may be a combination without a name of its own, such as 3 for 1 and 2
            // together, so only ordinary enumerations must match a defined value.
            if (!flags && !Enum.IsDefined(t, v)) throw new ContentException(at, $"{n.Text} is not a value of {t.Name} ({Names(t)})");
            return v;
        }
        if (n.Kind != ContentNodeKind.String) throw Expected(at, $"a {t.Name} name", n);
        // Exact names first, then any case ("Box" or "box"); flags combine as "A, B".
        if (Enum.TryParse(t, n.Text, false, out var r) && (flags || Enum.IsDefined(t, r!))) return r!;
        // TryParse also accepts digits in a string, such as "99", so IsDefined is needed to turn
        // away undefined values of an ordinary enumeration.
        if (Enum.TryParse(t, n.Text, true, out r) && (flags || Enum.IsDefined(t, r!))) return r!;
        throw new ContentException(at, $"'{n.Text}' is not a value of {t.Name} ({Names(t)})");
    }

    private static string Names(Type t) => string.Join(", ", Enum.GetNames(t));

    /// <summary>
    /// A list must have exactly count numbers. An object may leave axes out, and those become 0,
    /// not the field's earlier value: {"y": 2} for a Vector3 gives (0, 2, 0).
    /// </summary>
    private static float[] Floats(ContentNode n, ContentLocation at, int count, string axes)
    {
        var result = new float[count];
        if (n.Kind == ContentNodeKind.Array)
        {
            if (n.Items.Count != count) throw new ContentException(at, $"expected {count} numbers [{string.Join(", ", axes.ToCharArray())}], found {n.Items.Count}");
            for (int i = 0; i < count; i++)
                result[i] = (float)Number(n.Items[i], typeof(float), at.AtLine(n.Items[i].Line));
            return result;
        }
        if (n.Kind == ContentNodeKind.Object)
        {
            foreach (var p in n.Properties)
            {
                // The position of the letter in axes is the index into the result, so "z" in "xyz"
                // gives 2. Longer names give -1 and are reported as unknown.
                int axis = p.Name.Length == 1 ? axes.IndexOf(p.Name[0]) : -1;
                if (axis < 0) throw new ContentException(at.AtLine(p.Line), $"unknown component '{p.Name}' (expected {string.Join(", ", axes.ToCharArray())})");
                result[axis] = (float)Number(p.Value, typeof(float), at.AtLine(p.Line));
            }
            return result;
        }
        throw Expected(at, $"a list of {count} numbers", n);
    }

    private static Color Colour(ContentNode n, ContentLocation at)
    {
        switch (n.Kind)
        {
            case ContentNodeKind.String:
                return Color.TryParseHex(n.Text, out var c) ? c : throw new ContentException(at, $"'{n.Text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
            // Lists of any other length fall through to the default case and its error.
            case ContentNodeKind.Array when n.Items.Count is 3 or 4:
            {
                var f = new float[4];
                // Alpha starts opaque, and a fourth number overwrites it; [1, 0, 0] gives (1, 0,
                // 0, 1).
                f[3] = 1f;
                for (int i = 0; i < n.Items.Count; i++) f[i] = (float)Number(n.Items[i], typeof(float), at.AtLine(n.Items[i].Line));
                return new Color(f[0], f[1], f[2], f[3]);
            }
            case ContentNodeKind.Object:
            {
                var f = Floats(n, at, 4, "rgba");
                // Floats leaves a missing "a" at 0, the same as a written 0, so the node is asked
                // whether it was there. {"r": 1} becomes opaque red, while {"r": 1, "a": 0} stays
                // transparent.
                return new Color(f[0], f[1], f[2], n.Property("a") == null ? 1f : f[3]);
            }
            default:
                throw Expected(at, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1)", n);
        }
    }

    // ---------- helpers ----------

    internal static ContentException Expected(ContentLocation at, string what, ContentNode found) =>
        new(at, $"expected {what}, found {found.KindName}{(found.Kind is ContentNodeKind.String ? $" '{found.Text}'" : found.Kind == ContentNodeKind.Number ? " " + found.Text : "")}");

    /// <summary>
    /// Gives the C# keyword for four common number types and the runtime name for the rest, so a
    /// short field reads as "Int16" in a message.
    /// </summary>
    internal static string Describe(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(int)) return "int";
        if (t == typeof(double)) return "double";
        if (t == typeof(long)) return "long";
        // The runtime name of a generic type ends in a backtick and a count, which is cut off
        // before the arguments are described in turn: List`1 of float becomes "List<float>".
        if (t.IsGenericType) return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">";
        return t.Name;
    }
}
