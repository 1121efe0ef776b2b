using System.Numerics;


namespace RoninCity.Engine;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Feeds the "did you mean" hint only; the switch in Apply decides what is accepted, so a new
    /// key belongs in both.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "transform", "components", "children"];

    /// <summary>
    /// Deepest nesting of objects a scene may have, counting the levels inside prefab instances. Everything that walks
    /// a hierarchy stays far from the stack's end below it, and no real level comes close.
    /// </summary>
    public const int MaxNesting = 100;

    /// <summary>
    /// Most objects one file may build, prefab instances counted whole. The largest level builds a few thousand; a
    /// chain of prefabs that each hold ten of the next would otherwise build millions and take the machine's memory.
    /// </summary>
    public const int MaxObjects = 200_000;

    /// <summary>Builds one object from its definition: written out, or a prefab instance with overrides.</summary>
    private SceneObject BuildObject(FileBuild b, ContentNode def, Transform? parent, string parentPath)
    {
        if (def.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(b.At(def.Line), "an object {\"name\": ...}", def);
        int depth = 1;
        for (var t = parent; t != null; t = t.Parent) depth++;
        SceneObject obj;
        var prefab = def.Property("prefab");
        if (prefab != null)
        {
            if (prefab.Value.Kind != ContentNodeKind.String) throw ValueBinder.Expected(b.At(prefab.Line), "a prefab name", prefab.Value);
            var at = new ContentLocation(b.File, prefab.Line, Join(parentPath, NameIn(def) ?? prefab.Value.Text));
            var template = GetPrefab(prefab.Value.Text, at);
            var (height, count) = ShapeOf(template);
            if (depth - 1 + height > MaxNesting)
                throw new ContentException(at, $"objects nest more than {MaxNesting} levels deep here (prefab '{prefab.Value.Text}' is {height} levels deep itself)");
            b.Objects += count;
            if (b.Objects > MaxObjects)
                throw new ContentException(at, $"the file builds more than {MaxObjects} objects (prefab '{prefab.Value.Text}' holds {count} itself)");
            obj = Cloner.Clone(template);
        }
        else
        {
            if (depth > MaxNesting)
                throw new ContentException(new ContentLocation(b.File, def.Line, Join(parentPath, NameIn(def) ?? "?")),
                    $"objects nest more than {MaxNesting} levels deep");
            var name = def.Property("name") ?? throw new ContentException(
                new ContentLocation(b.File, def.Line, Join(parentPath, "?")), "the object has no 'name' (or 'prefab')");
            obj = new SceneObject(name.Value.Kind == ContentNodeKind.String ? name.Value.Text
                : throw ValueBinder.Expected(new ContentLocation(b.File, name.Line, Join(parentPath, "?")), "a name", name.Value));
            if (++b.Objects > MaxObjects)
                throw new ContentException(new ContentLocation(b.File, def.Line, Join(parentPath, obj.Name)), $"the file builds more than {MaxObjects} objects");
        }
        if (parent != null) obj.Transform.SetParent(parent, false);
        b.ObjectLines[obj] = def.Line;
        Apply(b, obj, def, parentPath, allowPrefabKeys: true);
        return obj;
    }

    /// <summary>
    /// Applies a def to an object: written out, it sets everything; on a prefab instance (or an override entry) it
    /// changes what it names and leaves the rest as the prefab has it. Components named in the def are changed when the
    /// object has them and added when it does not; children are added.
    /// </summary>
    private void Apply(FileBuild b, SceneObject obj, ContentNode def, string parentPath, bool allowPrefabKeys)
    {
        // Done ahead of the loop so that paths in messages carry the new name wherever "name"
        // stands in the definition.
        if (def.Property("name") is { } nm)
            obj.Name = nm.Value.Kind == ContentNodeKind.String ? nm.Value.Text
                : throw ValueBinder.Expected(new ContentLocation(b.File, nm.Line, Join(parentPath, obj.Name)), "a name", nm.Value);
        var path = Join(parentPath, obj.Name);
        var loc = new ContentLocation(b.File, def.Line, path);

        // File order matters: when both "position" and "transform" set the position, the later one
        // wins, and "overrides" can reach objects added by "children" only if "children" comes
        // first.
        foreach (var p in def.Properties)
        {
            var at = loc.AtLine(p.Line);
            switch (p.Name)
            {
                // "name" was handled above. In an override entry "prefab" does not match here and
                // ends up as an unknown key.
                case "name" or "prefab" when allowPrefabKeys || p.Name == "name":
                    break;
                case "tag":
                    obj.Tag = p.Value.Kind == ContentNodeKind.String ? p.Value.Text : throw ValueBinder.Expected(at.InField("tag"), "a tag", p.Value);
                    break;
                case "layer":
                    obj.Layer = Layer(p.Value, at.InField("layer"));
                    break;
                case "active":
                    obj.SetActive(p.Value.Kind switch
                    {
                        ContentNodeKind.True => true,
                        ContentNodeKind.False => false,
                        _ => throw ValueBinder.Expected(at.InField("active"), "true or false", p.Value),
                    });
                    break;
                case "position" or "rotation" or "scale":
                    Placement(b, obj, p, at);
                    break;
                case "transform":
                    if (p.Value.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(at.InField("transform"), "{\"position\", \"rotation\", \"scale\"}", p.Value);
                    foreach (var tp in p.Value.Properties)
                    {
                        if (tp.Name is not ("position" or "rotation" or "scale"))
                            throw new ContentException(loc.AtLine(tp.Line).InField("transform." + tp.Name), "a transform has 'position', 'rotation' and 'scale'");
                        Placement(b, obj, tp, loc.AtLine(tp.Line));
                    }
                    break;
                case "components":
                    Components(b, obj, p.Value, at);
                    break;
                case "children":
                    if (p.Value.Kind != ContentNodeKind.Array) throw ValueBinder.Expected(at.InField("children"), "a list of objects", p.Value);
                    // The result can be dropped because BuildObject has already attached the child
                    // to this transform.
                    foreach (var child in p.Value.Items) BuildObject(b, child, obj.Transform, path);
                    break;
                // Without a "prefab" key beside it, "overrides" falls to the default case, which
                // adds a hint saying where it belongs.
                case "overrides" when allowPrefabKeys && def.Property("prefab") != null:
                    Overrides(b, obj, p.Value, path, at);
                    break;
                default:
                    var keys = allowPrefabKeys ? ObjectKeys.Append("prefab").Append("overrides") : ObjectKeys;
                    var near = Suggest.Nearest(p.Name, keys);
                    throw new ContentException(at, $"unknown key '{p.Name}'" + (near != null ? $" (did you mean '{near}'?)" : "") +
                        (p.Name == "overrides" ? " ('overrides' belongs to a prefab instance)" : ""));
            }
        }
    }

    /// <summary>"overrides": {"Child/Path": {def}} changes objects inside a prefab instance, by path from its root.</summary>
    private void Overrides(FileBuild b, SceneObject instance, ContentNode map, string instancePath, ContentLocation at)
    {
        if (map.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(at.InField("overrides"), "{\"Child/Path\": {...}}", map);
        foreach (var entry in map.Properties)
        {
            // Looked up in the instance as it stands now: once an entry has renamed "Arm" to
            // "Limb", a later one must say "Limb/Hand".
            var target = instance.Transform.Find(entry.Name)?.SceneObject ?? throw new ContentException(
                new ContentLocation(b.File, entry.Line, instancePath), $"the prefab instance has no object at '{entry.Name}'");
            // Find yields a single object, so a path that fits several is refused instead of
            // changing one of them unnoticed.
            if (AmbiguousStep(instance.Transform, entry.Name) is { } twice)
                throw new ContentException(new ContentLocation(b.File, entry.Line, instancePath),
                    $"the override '{entry.Name}' could mean more than one object: {twice}; give them names of their own");
            if (entry.Value.Kind != ContentNodeKind.Object)
                throw ValueBinder.Expected(new ContentLocation(b.File, entry.Line, Join(instancePath, entry.Name)), "an override {...}", entry.Value);
            // Built from the objects' current names. For "Arm/Hand" in the instance "Enemies/Boss"
            // it is "Enemies/Boss/Arm", and Apply adds the last name itself.
            var parentPath = PathWithin(instance, target.Parent!, instancePath);
            // TryAdd keeps the line of an object that this file has already defined through
            // "children".
            b.ObjectLines.TryAdd(target, entry.Line);
            Apply(b, target, entry.Value, parentPath, allowPrefabKeys: false);
        }
    }

    /// <summary>Where a path from <paramref name="from"/> meets two children of one name (said in words), or null.</summary>
    private static string? AmbiguousStep(Transform from, string path)
    {
        var current = from;
        foreach (var part in path.Split('/'))
        {
            // Counts the children with this step's name and goes on with the first. With two
            // children "Arm" under "Boss", the path "Arm/Hand" gives "'Boss' has 2 children named
            // 'Arm'"; equal names off the path do not matter.
            Transform? next = null;
            int same = 0;
            foreach (var child in current.Children)
                if (child.SceneObject.Name == part) { next ??= child; same++; }
            if (same > 1) return $"'{current.SceneObject.Name}' has {same} children named '{part}'";
            // A missing step is not ambiguous; Overrides reports it from its own lookup.
            if (next == null) return null;
            current = next;
        }
        return null;
    }

    /// <summary>Levels of a template's hierarchy (1 for an object without children), worked out once per template.</summary>
    /// <summary>How many levels deep a template's hierarchy is, and how many objects it holds.</summary>
    private (int height, int count) ShapeOf(SceneObject template)
    {
        if (_heights.TryGetValue(template, out var known)) return known;
        // Without recursion: the template is within the limit, but a chain of them need not be.
        int height = 0, count = 0;
        var stack = new Stack<(Transform t, int level)>();
        stack.Push((template.Transform, 1));
        while (stack.Count > 0)
        {
            var (t, level) = stack.Pop();
            count++;
            if (level > height) height = level;
            foreach (var child in t.Children) stack.Push((child, level + 1));
        }
        _heights[template] = (height, count);
        return (height, count);
    }

    /// <summary>
    /// Climbs from the object to the root and adds names on the way back. The root must be the
    /// object itself or one of its ancestors, or the climb runs past the top into a null parent.
    /// </summary>
    private static string PathWithin(SceneObject root, SceneObject o, string rootPath) =>
        o == root ? rootPath : PathWithin(root, o.Parent!, rootPath) + "/" + o.Name;

    /// <summary>Farthest a position may lie from its parent, in metres: a city fits well inside, and floats stay precise.</summary>
    public const float MaxPosition = 1e6f;

    /// <summary>Largest Euler angle accepted, in degrees (any real turn is far below; more is a typo or garbage).</summary>
    public const float MaxRotation = 1e5f;

    /// <summary>Largest scale factor accepted on any axis.</summary>
    public const float MaxScale = 1e4f;

    /// <summary>
    /// Serves the top-level keys and the "transform" block alike. Callers let only "position",
    /// "rotation" and "scale" through, so the fallback arms below mean scale.
    /// </summary>
    private static void Placement(FileBuild b, SceneObject obj, ContentProperty p, ContentLocation at)
    {
        var fat = at.InField(p.Name);
        var v = (Vector3)ValueBinder.Convert(b, obj, p.Value, typeof(Vector3), null, fat, _ => { })!;
        float limit = p.Name switch { "position" => MaxPosition, "rotation" => MaxRotation, _ => MaxScale };
        string unit = p.Name switch { "position" => " m", "rotation" => " degrees", _ => "" };
        // Written as a negated "within limits" because comparisons with NaN are false, so NaN is
        // refused along with infinities. The limits themselves are allowed: a scale of 10000
        // passes, 10001 does not.
        if (!(MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit))
            throw new ContentException(fat, $"[{Fmt(v.X)}, {Fmt(v.Y)}, {Fmt(v.Z)}] is out of range (each value between -{Fmt(limit)} and {Fmt(limit)}{unit})");
        switch (p.Name)
        {
            case "position": obj.Transform.LocalPosition = v; break;
            case "rotation": obj.Transform.LocalRotation = MathX.Euler(v); break;
            default: obj.Transform.LocalScale = v; break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Six significant
    /// digits show the position limit as 1E+06 and the rotation limit as 100000.
    /// </summary>
    private static string Fmt(float f) => f.ToString("G6", System.Globalization.CultureInfo.InvariantCulture);

    private static int Layer(ContentNode n, ContentLocation at)
    {
        if (n.Kind == ContentNodeKind.String)
        {
            int l = Layers.NameToLayer(n.Text);
            return l >= 0 ? l : throw new ContentException(at, $"unknown layer '{n.Text}'");
        }
        if (n.Kind != ContentNodeKind.Number) throw ValueBinder.Expected(at, "a layer name or number", n);
        // Parses the number's raw text, so "3" passes but "3.0" and "1e1" fail although they are
        // whole; "-1" and "32" parse but miss the range.
        return int.TryParse(n.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) && v is >= 0 and < 32
            ? v : throw new ContentException(at, $"layer {n.Text} is not a whole number in 0..31");
    }

    /// <summary>
    /// "components": {"Type": {fields}, "Type[1]": {fields}}. "Type[k]" is the k-th component of that type on the
    /// object (from 0; "Type" is "Type[0]"); an existing one is changed, the next one is added.
    /// </summary>
    private void Components(FileBuild b, SceneObject obj, ContentNode map, ContentLocation at)
    {
        if (map.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(at.InField("components"), "{\"ComponentType\": {fields}}", map);
        foreach (var entry in map.Properties)
        {
            var (typeName, index) = SplitIndex(entry.Name);
            var cat = at.AtLine(entry.Line).InComponent(entry.Name);
            if (typeName == "Transform") throw new ContentException(cat, "the transform is not a component here; set 'position', 'rotation' and 'scale' on the object");
            if (index < 0) throw new ContentException(cat, "write a component as \"Type\" or \"Type[index]\"");
            if (!Registry.TryResolve(typeName, out var type, out var err)) throw new ContentException(cat, err);
            // Also yields how many components of the type there are, which is the only index at
            // which one may be added.
            var c = NthComponent(obj, type, index, out int have);
            if (c == null)
            {
                // Prevents gaps: with two present, "[2]" adds a third and "[3]" fails. On an
                // object with none, "Type[1]" therefore has to come after "Type" in the file.
                if (index != have) throw new ContentException(cat, $"'{obj.Name}' has {have} {type.Name} component(s), so the next one is {type.Name}[{have}]");
                // Needs a parameterless constructor, which may be non-public.
                c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                obj.AddComponent(c);
            }
            // A null value adds the component with its defaults or leaves an existing one alone;
            // no lines are recorded and no checks run.
            if (entry.Value.IsNull) continue;
            if (entry.Value.Kind != ContentNodeKind.Object) throw ValueBinder.Expected(cat, "the component's fields {\"field\": value}", entry.Value);
            var setLines = new Dictionary<string, int>(StringComparer.Ordinal);
            ValueBinder.BindMembers(b, obj, c, entry.Value, cat, setLines);
            // "Type" and "Type[0]" are different keys for one component, so both may appear; the
            // later one replaces this record.
            b.ComponentLines[c] = (entry.Line, entry.Name, setLines);
            CheckPartners(c, cat, setLines);
            if (c is IContentChecked checkedComponent)
            {
                var check = new ContentCheck(this, cat, setLines);
                // Queued because objects further down the file are not built yet at this point.
                b.AfterResolve.Add(() => checkedComponent.CheckContent(check));
            }
        }
    }

    /// <summary>
    /// Matches the exact type, so derived components do not shift the index. The loop runs on after
    /// a hit because the caller needs the full count.
    /// </summary>
    private static Component? NthComponent(SceneObject obj, Type type, int index, out int count)
    {
        count = 0;
        Component? hit = null;
        foreach (var c in obj.Components)
        {
            if (c.GetType() != type) continue;
            if (count == index) hit = c;
            count++;
        }
        return hit;
    }

    /// <summary>
    /// "Light" gives ("Light", 0) and "Light[2]" gives ("Light", 2); "Light[", "Light[]",
    /// "Light[x]" and "Light[-1]" give -1, which the caller reports.
    /// </summary>
    private static (string type, int index) SplitIndex(string key)
    {
        int open = key.IndexOf('[');
        if (open < 0) return (key, 0);
        // The test for the closing bracket must come first: for "Light[" the slice length would be
        // -1 and AsSpan would throw.
        if (!key.EndsWith(']') || !int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), out int i) || i < 0) return (key, -1);
        return (key[..open], i);
    }

    /// <summary>A list marked [PartnerList] must have at least as many entries as its partner.</summary>
    private static void CheckPartners(Component c, ContentLocation at, Dictionary<string, int> setLines)
    {
        var members = MemberTable.For(c.GetType());
        foreach (var m in members.Values)
        {
            if (m.Partner == null) continue;
            // A wrong partner name is a mistake in the component class, not in the content, hence
            // the different exception type.
            if (!members.TryGetValue(m.Partner, out var partner))
                throw new InvalidOperationException($"{c.GetType().Name}.{m.Name} names a partner list '{m.Partner}' that does not exist.");
            // Counts what the component holds now, so a list inherited from the prefab is compared
            // even when this definition sets just the other one.
            int mine = BindableMember.CountOf(m.Get(c)), theirs = BindableMember.CountOf(partner.Get(c));
            if (mine >= theirs) continue;
            // Points at the short list if this definition sets it, else at its partner, else at
            // the component's own line.
            int line = setLines.TryGetValue(m.Name, out var l1) ? l1 : setLines.TryGetValue(m.Partner, out var l2) ? l2 : at.Line;
            throw new ContentException(at.AtLine(line).InField(m.Name),
                $"the list has {mine} entries but its partner list '{m.Partner}' has {theirs}");
        }
    }

    /// <summary>
    /// Null when the name is missing or not a string, so that messages can fall back to something
    /// else.
    /// </summary>
    private static string? NameIn(ContentNode def) => def.Property("name")?.Value is { Kind: ContentNodeKind.String } n ? n.Text : null;

    /// <summary>
    /// A root has an empty parent path and gets its bare name, without a leading slash.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

}
