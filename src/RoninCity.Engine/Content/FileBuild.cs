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

    public ContentLocation At(int line) => new(File, line);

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
