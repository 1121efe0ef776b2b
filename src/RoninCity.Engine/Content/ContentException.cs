using System.Text;

namespace RoninCity.Engine;

/// <summary>Where in content something is: file, line, and where known the object path, component and field.</summary>
public readonly record struct ContentLocation(string File, int Line, string? ObjectPath = null, string? Component = null, string? Field = null)
{
    public ContentLocation AtLine(int line) => this with { Line = line };
    public ContentLocation InObject(string path) => this with { ObjectPath = path, Component = null, Field = null };
    public ContentLocation InComponent(string component) => this with { Component = component, Field = null };
    public ContentLocation InField(string field) => this with { Field = field };

    /// <summary>Appends an element or member to the field path: "waypoints[2]", "settings.fogColor".</summary>
    public ContentLocation Sub(string part, int line) =>
        this with { Line = line, Field = Field == null ? part : part.StartsWith('[') ? Field + part : Field + "." + part };

    /// <summary>"content/scenes/scene1.json:42: object 'Enemies/Thug2', component 'EnemyAI', field 'speeed'".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(File);
        if (Line > 0) sb.Append(':').Append(Line);
        string sep = ": ";
        if (ObjectPath != null) { sb.Append(sep).Append("object '").Append(ObjectPath).Append('\''); sep = ", "; }
        if (Component != null) { sb.Append(sep).Append("component '").Append(Component).Append('\''); sep = ", "; }
        if (Field != null) { sb.Append(sep).Append("field '").Append(Field).Append('\''); }
        return sb.ToString();
    }
}

/// <summary>
/// A content file that cannot be loaded. <see cref="Exception.Message"/> is one line naming the file, the line,
/// the object path and the field, then the reason.
/// </summary>
public sealed class ContentException(ContentLocation location, string reason)
    : Exception(location + ": " + reason)
{
    public ContentLocation Location { get; } = location;
    public string Reason { get; } = reason;
}
