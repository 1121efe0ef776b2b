namespace RoninCity.Engine;

/// <summary>
/// A component that can tell content mistakes its field types cannot (a name that must exist elsewhere, fields that
/// contradict each other). The loader asks it once the file that set its fields is built and its references resolved.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}

/// <summary>Where a component was written, and how to report a problem with one of its fields.</summary>
public sealed class ContentCheck
{
    private readonly ContentLoader _loader;
    private readonly ContentLocation _at;
    private readonly Dictionary<string, int> _lines;

    internal ContentCheck(ContentLoader loader, ContentLocation at, Dictionary<string, int> lines)
    {
        _loader = loader;
        _at = at;
        _lines = lines;
    }

    /// <summary>The content folder the component came from.</summary>
    public string ContentRoot => _loader.ContentRoot;

    /// <summary>
    /// A mistake the game can play on with (a silent sound, a character standing still): an error for the content
    /// check, one warning in a running game (see <see cref="ContentLoader.SoftProblems"/>).
    /// </summary>
    /// <param name="field">The field at fault.</param>
    /// <param name="reason">What is wrong with it.</param>
    /// <param name="key">The same for every report of one fault (a name every copy gets wrong); the message when null.</param>
    public void Problem(string field, string reason, string? key = null)
    {
        var problem = new ContentException(At(field), reason);
        _loader.Soft(problem, key ?? problem.Message);
    }

    /// <summary>A mistake the content cannot load with.</summary>
    public void Fail(string field, string reason) => throw new ContentException(At(field), reason);

    private ContentLocation At(string field) =>
        _at.AtLine(_lines.TryGetValue(field, out var line) ? line : _at.Line).InField(field);
}
