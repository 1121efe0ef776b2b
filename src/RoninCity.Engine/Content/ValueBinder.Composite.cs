/*
 * Binds the values that are more than one scalar: references, event bindings, lists, arrays and
 * nested data objects. Convert, in the other half of this class, dispatches here, and Sequence and
 * Data call back into Convert and BindMembers, so nesting is handled by recursion. A reference
 * yields null at once and leaves a PendingReference whose callback stores the real object later.
 * Checks that need those objects go into AfterResolve, which FileBuild.Finish runs once all the
 * pending references are assigned.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace RoninCity.Engine;

internal static partial class ValueBinder
{
    /// <summary>
    /// The null returned for a valid reference is a placeholder, and assignLater overwrites it
    /// during Finish. A written null queues nothing, so the field simply stays null.
    /// </summary>
    private static object? Reference(FileBuild b, SceneObject? owner, ContentNode n, Type type, ContentLocation at, Action<object?> assignLater)
    {
        if (n.IsNull) return null;
        if (n.Kind != ContentNodeKind.String || !ContentReferences.LooksLikeReference(n.Text))
            throw Expected(at, $"a reference to a {type.Name} (\"@Path\", \"@Path#Type\" or \"prefab:Name\")", n);
        b.Pending.Add(new PendingReference(at, owner, n.Text, type, assignLater));
        return null;
    }

    /// <summary>An untyped value (a bound call's argument): number, string, boolean, null or "@Path" reference.</summary>
    private static object? ConvertLoose(FileBuild b, SceneObject? owner, ContentNode n, ContentLocation at, Action<object?> assignLater)
    {
        switch (n.Kind)
        {
            case ContentNodeKind.Null: return null;
            case ContentNodeKind.True: return true;
            case ContentNodeKind.False: return false;
            case ContentNodeKind.Number:
                // Int is tried first and float takes the rest: "3" gives int 3, "2.5" gives float
                // 2.5, and "1e3" or "3000000000" also become floats because they do not parse as
                // an int.
                return int.TryParse(n.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
                    ? i : float.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            case ContentNodeKind.String when ContentReferences.LooksLikeReference(n.Text):
                // Asking for object lets Pick hand over the scene object itself, or a component of
                // any type when "#Type" is written.
                b.Pending.Add(new PendingReference(at, owner, n.Text, typeof(object), assignLater));
                return null;
            case ContentNodeKind.String: return n.Text;
            default: throw Expected(at, "a number, string, boolean or reference", n);
        }
    }

    /// <summary>A list of bindings: [ {target, method, argument}, ... ], one binding object, or {"bindings": [...]}.</summary>
    private static GameEvent? Event(FileBuild b, SceneObject? owner, ContentNode n, GameEvent? existing, ContentLocation at)
    {
        // A written null gives an event with nothing added to it, not a null field.
        if (n.IsNull) return new GameEvent();
        var ev = existing ?? new GameEvent();
        // The event object is kept but its list is replaced, so bindings from a prefab or a
        // default are dropped, not added to.
        ev.bindings = new List<EventBinding>();
        // The wrapper is peeled off first; what it holds may be a list or a single binding, and
        // both go through the checks below.
        if (n.Kind == ContentNodeKind.Object && n.Property("bindings") is { } inner) n = inner.Value;
        if (n.Kind == ContentNodeKind.Object)
        {
            ev.bindings.Add(Binding(b, owner, n, at)!);
            return ev;
        }
        if (n.Kind != ContentNodeKind.Array) throw Expected(at, "a list of bindings [{\"target\": \"@Path\", \"method\": \"Name\"}]", n);
        for (int i = 0; i < n.Items.Count; i++) ev.bindings.Add(Binding(b, owner, n.Items[i], at.Sub($"[{i}]", n.Items[i].Line))!);
        return ev;
    }

    /// <summary>{"target": "@Path", "method": "Name", "argument": value}; the method must exist on a component of the target.</summary>
    private static EventBinding? Binding(FileBuild b, SceneObject? owner, ContentNode n, ContentLocation at)
    {
        if (n.IsNull) return null;
        if (n.Kind != ContentNodeKind.Object) throw Expected(at, "a binding {\"target\": \"@Path\", \"method\": \"Name\", \"argument\": ...}", n);
        var binding = new EventBinding();
        ContentNode? target = null;
        foreach (var p in n.Properties)
        {
            var pat = at.Sub(p.Name, p.Line);
            switch (p.Name)
            {
                case "target":
                    target = p.Value;
                    // The return value is ignored because it is only the placeholder null; the
                    // callback fills in the target when references are resolved.
                    Reference(b, owner, p.Value, typeof(SceneObject), pat, v => binding.target = (SceneObject?)v);
                    break;
                case "method":
                    binding.method = p.Value.Kind == ContentNodeKind.String && p.Value.Text.Length > 0
                        ? p.Value.Text : throw Expected(pat, "a method name", p.Value);
                    break;
                case "argument":
                    // A plain value is final here. A reference stores null now, and the callback
                    // replaces it later.
                    binding.argument = ConvertLoose(b, owner, p.Value, pat, v => binding.argument = v);
                    break;
                default:
                    throw new ContentException(pat, "a binding has only 'target', 'method' and 'argument'");
            }
        }
        // This looks at the written node, since binding.target is still null here even for a good
        // reference.
        if (target == null || target.IsNull) throw new ContentException(at.AtLine(n.Line), "the binding has no target");
        if (binding.method.Length == 0) throw new ContentException(at.AtLine(n.Line), "the binding has no method");
        // Located at the line of "method" itself, so an error raised after the whole file is built
        // still points there.
        var methodAt = at.Sub("method", n.Property("method")!.Line);
        // The target's components can be examined only after Finish has assigned the references,
        // so the check is queued. One component with the method is enough.
        b.AfterResolve.Add(() =>
        {
            var t = binding.target!;
            foreach (var c in t.Components)
                if (MessageTable.Has(c.GetType(), binding.method)) return;
            throw new ContentException(methodAt, $"no component of '{t.Path}' has a method '{binding.method}'");
        });
        return binding;
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static object? Sequence(FileBuild b, SceneObject? owner, ContentNode n, Type type, ContentLocation at)
    {
        if (n.IsNull) return null;
        if (n.Kind != ContentNodeKind.Array) throw Expected(at, "a list [...]", n);
        var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        int count = n.Items.Count;
        // An array has all its slots from the start, while a list gets only capacity and must grow
        // through Add. Either way entry i ends up at index i, which the late callback depends on.
        IList list = type.IsArray ? Array.CreateInstance(elem, count) : (IList)Activator.CreateInstance(type, count)!;
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable shared by all its callbacks. Without this copy, late
            // references would be written to index count, past the end.
            int index = i;
            // Passing null as the existing value builds each entry afresh: a written list replaces
            // the old one and does not merge with it.
            var item = Convert(b, owner, n.Items[i], elem, null, at.Sub($"[{i}]", n.Items[i].Line), v => list[index] = v);
            if (type.IsArray) list[i] = item;
            else list.Add(item);
        }
        return list;
    }

    /// <summary>Classes and structs marked [Copied] or [Serializable] (our own, not the framework's) bind field by field.</summary>
    private static bool IsDataType(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsAbstract && !t.IsInterface && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        (t.IsDefined(typeof(CopiedAttribute), false) || t.IsDefined(typeof(SerializableAttribute), false)) &&
        (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private static object? Data(FileBuild b, SceneObject? owner, ContentNode n, Type type, object? existing, ContentLocation at)
    {
        // A struct field cannot hold null, so null is an error there, but it clears a class field.
        if (n.IsNull) return type.IsValueType ? throw Expected(at, $"a {type.Name} object", n) : null;
        if (n.Kind != ContentNodeKind.Object) throw Expected(at, $"a {type.Name} object {{\"field\": value, ...}}", n);
        // Set only the fields written, on what is there already: defaults (and a prefab's values) stay.
        var target = existing ?? Activator.CreateInstance(type, nonPublic: true)!;
        // For a struct, target is a boxed copy, so the changes reach the owner only when the
        // caller stores the returned object, as BindMember does.
        BindMembers(b, owner, target, n, at);
        return target;
    }
}
