/*
 * Turns the reference text queued in a FileBuild into the scene object, Transform or component
 * that a field wants. Resolve gets a starting object, either a template from the loader or the end
 * of a walk through the file's own tree (FindPath), and Pick then converts it to the wanted type.
 * ValueBinder only tests the text with LooksLikeReference and queues it; FileBuild.Finish calls
 * Resolve later, so the roots and their children must be in place by then. Errors carry the
 * location and text of the reference.
 */
namespace RoninCity.Engine;

/// <summary>
/// References in content: "@Root/Child" (from a root object of the file), "@." (the object itself), "@./Child",
/// "@../Sibling" (relative to the object that holds the field), each optionally followed by "#ComponentType";
/// and "prefab:Name" (a cached template, for spawning), optionally with "#ComponentType" too.
/// </summary>
internal static class ContentReferences
{
    public const string PrefabPrefix = "prefab:";

    public static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    public static bool LooksLikeReference(string s) => s.StartsWith('@') || s.StartsWith(PrefabPrefix, StringComparison.Ordinal);

    /// <summary>Splits "path#Type" into the path and the component type name (null when there is none).</summary>
    public static (string path, string? typeName) Split(string body)
    {
        // A '#' splits only when no '/' follows it, so one inside a parent's name survives:
        // "A/B#Light" gives ("A/B", "Light"), while "A#1/B" stays whole with a null type.
        int hash = body.LastIndexOf('#');
        if (hash < 0 || body.IndexOf('/', hash) >= 0) return (body, null);
        return (body[..hash], body[(hash + 1)..]);
    }

    public static object? Resolve(FileBuild b, PendingReference p)
    {
        var text = p.Text;
        SceneObject target;
        string? typeName;
        if (text.StartsWith(PrefabPrefix, StringComparison.Ordinal))
        {
            (var name, typeName) = Split(text[PrefabPrefix.Length..]);
            target = b.Loader.GetPrefab(name, p.Location);
        }
        else
        {
            (var path, typeName) = Split(text[1..]);
            // Dropping the first character assumes it is '@'; callers queue only text that passed
            // LooksLikeReference.
            target = FindPath(b, p, path);
        }
        return Pick(b, p, target, typeName);
    }

    private static SceneObject FindPath(FileBuild b, PendingReference p, string path)
    {
        if (path.Length == 0) throw Error(p, "an empty path; write '@.' for the object itself or '@Root/Child'");
        var parts = path.Split('/');
        SceneObject? current;
        int i = 0;
        // The first part picks the start. "." and ".." start at the owner and leave i at 0, so the
        // loop still handles them; a root's name is used up here, so i becomes 1.
        if (parts[0] is "." or "..")
        {
            current = p.Owner ?? throw Error(p, "a relative path needs an object to start from");
        }
        else
        {
            current = null;
            int same = 0;
            foreach (var r in b.Roots)
                if (r.Name == parts[0]) { current ??= r; same++; }
            if (current == null) throw Error(p, $"no object named '{parts[0]}' at the top of {b.File}");
            // Two of a name would make the reference pick whichever came first: a rename or a copy away from a wrong target.
            if (same > 1) throw Error(p, $"{same} objects at the top of {b.File} are named '{parts[0]}'; give them names of their own");
            i = 1;
        }
        for (; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                // From House/Lamp, "@../Door" climbs to House and then looks for its child Door.
                // Climbing above a root is an error.
                current = current.Parent ?? throw Error(p, $"'{current.Name}' has no parent");
                continue;
            }
            SceneObject? next = null;
            int same = 0;
            var children = current.Transform.Children;
            // Only direct children are compared, and the scan goes on after a match so that
            // duplicates are counted.
            for (int c = 0; c < children.Count; c++)
                if (children[c].SceneObject.Name == part) { next ??= children[c].SceneObject; same++; }
            if (next == null) throw Error(p, $"'{PathOf(current)}' has no child named '{part}'");
            if (same > 1) throw Error(p, $"'{PathOf(current)}' has {same} children named '{part}'; give them names of their own");
            current = next;
        }
        return current;
    }

    private static object? Pick(FileBuild b, PendingReference p, SceneObject target, string? typeName)
    {
        var wanted = p.Wanted;
        if (typeName != null)
        {
            if (!b.Loader.Registry.TryResolve(typeName, out var ct, out var err)) throw Error(p, err);
            if (wanted == typeof(SceneObject) || wanted == typeof(Transform))
                throw Error(p, $"the field holds a {wanted.Name}, not a component; leave out '#{typeName}'");
            if (!wanted.IsAssignableFrom(ct)) throw Error(p, $"a {ct.Name} cannot go into a field of type {wanted.Name}");
            // The search uses the named type, not the field's, so a field of a base type can ask
            // for one particular derived component.
            return target.GetComponent(ct) ?? throw Error(p, $"'{PathOf(target)}' has no {ct.Name} component");
        }
        // A wanted type of object comes from an untyped argument: without "#Type" it receives the
        // scene object itself.
        if (wanted == typeof(SceneObject) || wanted == typeof(object)) return target;
        if (wanted == typeof(Transform)) return target.Transform;
        return target.GetComponent(wanted) ?? throw Error(p, $"'{PathOf(target)}' has no {wanted.Name} component");
    }

    private static string PathOf(SceneObject o) => o.Path;

    private static ContentException Error(PendingReference p, string why) =>
        new(p.Location, $"bad reference '{p.Text}': {why}");
}
