namespace RoninCity.Engine;

/// <summary>
/// The state of loading one file: its root objects, the references waiting for every object to exist (so forward
/// references work), and the checks that run once they are resolved.
/// </summary>
internal sealed class FileBuild(ContentLoader loader, string displayFile)
{
    public readonly ContentLoader Loader = loader;
    public readonly string File = displayFile;
    public readonly List<SceneObject> Roots = new();
    public readonly List<PendingReference> Pending = new();
    public readonly List<Action> AfterResolve = new();

    /// <summary>Objects built so far, prefab instances counted whole (bounded by <see cref="ContentLoader.MaxObjects"/>).</summary>
    public int Objects;

    // Where objects and components were written in this file, for checks made once it is built.
    public readonly Dictionary<SceneObject, int> ObjectLines = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<Component, (int line, string key, Dictionary<string, int> fields)> ComponentLines = new(ReferenceEqualityComparer.Instance);

    public ContentLocation At(int line) => new(File, line);

    /// <summary>
    /// A field of a component, located at the line that set it, else where the component was written, else where the
    /// object (or the nearest written object above it, such as a prefab instance) was.
    /// </summary>
    public ContentLocation Where(SceneObject obj, Component c, string? field)
    {
        int line = 0;
        string component = c.GetType().Name;
        if (ComponentLines.TryGetValue(c, out var written))
        {
            component = written.key;
            line = field != null && written.fields.TryGetValue(field, out var l) ? l : written.line;
        }
        for (var o = obj; line == 0 && o != null; o = o.Parent)
            if (ObjectLines.TryGetValue(o, out var l)) line = l;
        return new ContentLocation(File, line, obj.Path, component, field);
    }

    /// <summary>Resolves every waiting reference, then runs the checks that needed them.</summary>
    public void Finish()
    {
        foreach (var p in Pending) p.Assign(ContentReferences.Resolve(this, p));
        Pending.Clear();
        foreach (var check in AfterResolve) check();
        AfterResolve.Clear();
    }
}

/// <summary>A reference written in a file ("@Path#Type"), resolved once the whole file is built.</summary>
internal sealed record PendingReference(ContentLocation Location, SceneObject? Owner, string Text, Type Wanted, Action<object?> Assign);
