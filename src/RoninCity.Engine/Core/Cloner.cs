/*
 * Copies a scene object tree in two passes. CopyTree first builds the objects and components and
 * records each template-to-copy pair in a map keyed by reference. Clone then runs FixFields over
 * the copied components, whose fields still hold the template's references after the shallow copy,
 * and Remap decides whether each value is swapped, copied, dropped or kept. The map lasts for one
 * Clone call, while the field cache is shared between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

/// <summary>Marks a plain data class that is copied (not shared) when an object holding it is spawned.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CopiedAttribute : Attribute;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field; references to objects, transforms and
/// components inside the template are remapped into the copy, references outside it are kept; lists, arrays and
/// data classes marked <see cref="CopiedAttribute"/> or [Serializable] are copied; delegates are not carried over.
/// </summary>
internal static class Cloner
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", Flags)!;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        // Fix references once every copy exists, so forward references remap too.
        var comps = new List<Component>();
        // Inactive objects are copied too, so leaving them out here would leave their components
        // pointing into the template.
        copy.GetComponentsInChildren(comps, includeInactive: true);
        foreach (var c in comps) FixFields(c, c.GetType(), map, stopAt: typeof(Component));
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfQuiet(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        parent?.Transform.LinkChild(dst.Transform);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            // The reset sets the owner to null, so it has to come before the component is added to
            // its new object.
            cc.ResetForClone();
            dst.AddComponentQuiet(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst, map);
        return dst;
    }

    private static void FixFields(object target, Type type, Dictionary<object, object> map, Type? stopAt)
    {
        foreach (var f in FieldsOf(type, stopAt))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Remap(v, map);
            // A dropped delegate comes back as null, which differs from the old value and so
            // clears the field.
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object? Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case string:
                return v;
            case SceneObject or Transform or Component:
                // A reference to a child of the template finds that child's copy; one to an object
                // outside the tree has no entry and stays as it is.
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Delegate:
                return null;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsPrimitive)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // A list of delegates becomes null as a whole, not a list of nulls: a copied
                // GameEvent starts without listeners, and AddListener makes a new list.
                if (typeof(Delegate).IsAssignableFrom(v.GetType().GetGenericArguments()[0])) return null;
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
                return copy;
            }
        }
        var t = v.GetType();
        if (t.IsDefined(typeof(CopiedAttribute)) || (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum && t.Namespace?.StartsWith("System") != true))
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = MemberwiseCloneMethod.Invoke(v, null)!;
            // Recorded before its fields are walked, so a cycle ends at the lookup above and two
            // fields sharing one object share one copy. Boxed structs have no lasting identity to
            // record.
            if (!t.IsValueType) map[v] = copy;
            FixFields(copy, t, map, stopAt: null);
            return copy;
        }
        return v;
    }

    /// <summary>
    /// The cache key is the type alone, which works because component types are walked with stopAt
    /// set to Component and data types with null.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, Type? stopAt) =>
        FieldCache.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            // Private fields of a base class are not returned for a derived type, so each level is
            // read separately.
            for (var x = t; x != null && x != stopAt && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(Flags | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                        list.Add(f);
            return list.ToArray();
        });
}
