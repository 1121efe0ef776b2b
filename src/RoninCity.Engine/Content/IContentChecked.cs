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
    /// <param name="field">The field at fault; null for the component as a whole.</param>
    /// <param name="reason">What is wrong with it.</param>
    /// <param name="key">The same for every report of one fault (a name every copy gets wrong); the message when null.</param>
    public void Problem(string? field, string reason, string? key = null)
    {
        var problem = new ContentException(At(field), reason);
        _loader.Soft(problem, key ?? problem.Message);
    }

    /// <summary>A mistake the content cannot load with.</summary>
    public void Fail(string? field, string reason) => throw new ContentException(At(field), reason);

    /// <summary>Fails unless <paramref name="value"/> is above 0 (a divisor, a size, a rate the code runs on).</summary>
    public void Positive(string field, float value, string why = "")
    {
        if (!(value > 0f)) Fail(field, $"is {Show(value)}; it must be more than 0{Why(why)}");
    }

    /// <summary>Fails when <paramref name="value"/> is below 0.</summary>
    public void NotNegative(string field, float value, string why = "")
    {
        if (!(value >= 0f)) Fail(field, $"is {Show(value)}; it must be 0 or more{Why(why)}");
    }

    /// <summary>Fails unless <paramref name="value"/> lies in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void Within(string field, float value, float min, float max, string why = "")
    {
        if (!(value >= min && value <= max)) Fail(field, $"is {Show(value)}; it must be from {Show(min)} to {Show(max)}{Why(why)}");
    }

    /// <summary>How a number is written in messages: "0.5", "-3", "1E+30".</summary>
    public static string Show(float v) => v.ToString("G6", System.Globalization.CultureInfo.InvariantCulture);

    private static string Why(string why) => why.Length == 0 ? "" : " (" + why + ")";

    // "gearRatios[2]" is found at the line that set "gearRatios"; a null field is the component as a whole.
    private ContentLocation At(string? field)
    {
        if (field == null) return _at;
        int open = field.IndexOfAny(['[', '.']);
        var name = open > 0 ? field[..open] : field;
        return _at.AtLine(_lines.TryGetValue(name, out var line) ? line : _at.Line).InField(field);
    }
}
