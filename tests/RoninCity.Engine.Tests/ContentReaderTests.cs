using System.Text;
using RoninCity.Engine.Animation;

namespace RoninCity.Engine.Tests;

/// <summary>
/// Scenes, prefabs, clips and controllers are read by one reader: the same file-level text is accepted or refused
/// alike, with the same located reason, whichever kind of file it is.
/// </summary>
public class ContentReaderTests
{
    // Each kind of file as a valid object whose properties sit one per line from line 2.
    private static readonly Dictionary<string, (string path, string[] props)> Kinds = new()
    {
        ["scene"] = ("scenes/t.json", ["\"objects\": [ { \"name\": \"A\" } ]"]),
        ["prefab"] = ("prefabs/P.json", ["\"name\": \"P\"", "\"components\": { \"BoxCollider\": { \"size\": [1, 1, 1] } }"]),
        ["clip"] = ("animation/clips/t.json", ["\"length\": 1", "\"bones\": { \"A\": { \"rotation\": [[0, 0, 0, 0]] } }"]),
        ["controller"] = ("animation/controllers/t.json", ["\"layers\": [ { \"states\": [ { \"name\": \"S\", \"clip\": \"a\" } ] } ]"]),
    };

    private const string Bom = "\uFEFF";

    // A case builds a file from the valid properties and says what the reader answers: null loads, else the
    // expected "line: reason" (the line counted in the built file).
    private static readonly Dictionary<string, Func<string[], (string text, string? error)>> Cases = new()
    {
        ["plain"] = p => (Doc(p), null),
        ["byte-order mark"] = p => (Bom + Doc(p), null),
        ["comments and trailing commas"] = p => ("// a note\n{\n" + string.Join(",\n", p) + ",\n}", null),
        ["duplicate key"] = p => ("{\n" + string.Join(",\n", p) + ",\n" + p[0] + "\n}",
            $"{2 + p.Length}: the key '{p[0][1..p[0].IndexOf('"', 1)]}' appears twice (first on line 2)"),
        ["duplicate key after a byte-order mark"] = p => (Bom + "{\n" + p[0] + ",\n" + p[0] + "\n}",
            $"3: the key '{p[0][1..p[0].IndexOf('"', 1)]}' appears twice (first on line 2)"),
        ["unclosed object"] = p => ("{\n" + string.Join(",\n", p) + "\n", $"{2 + p.Length}: bad JSON"),
        ["a second document"] = p => (Doc(p) + "\n{}", $"{3 + p.Length}: bad JSON"),
    };

    public static TheoryData<string, string> All()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Kinds.Keys)
            foreach (var c in Cases.Keys) data.Add(kind, c);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_kind_of_content_file_is_read_alike(string kind, string @case)
    {
        var (path, props) = Kinds[kind];
        var (text, error) = Cases[@case](props);
        var root = Directory.CreateTempSubdirectory("reader").FullName;
        var dir = Path.Combine(root, "content");
        try
        {
            foreach (var sub in new[] { "scenes", "prefabs", "animation/clips", "animation/controllers" })
                Directory.CreateDirectory(Path.Combine(dir, sub));
            // The controller names a clip that must load on its own.
            if (kind == "controller")
                File.WriteAllText(Path.Combine(dir, "animation/clips/a.json"), "{ \"length\": 1, \"bones\": {} }");
            File.WriteAllBytes(Path.Combine(dir, path), Encoding.UTF8.GetBytes(text));

            var problem = Read(kind, dir);
            if (error == null) Assert.Null(problem);
            else
            {
                Assert.NotNull(problem);
                Assert.StartsWith($"content/{path}:{error}", problem);
            }
        }
        finally { Directory.Delete(root, true); }
    }

    private static string Doc(string[] props) => "{\n" + string.Join(",\n", props) + "\n}";

    private static string? Read(string kind, string dir)
    {
        try
        {
            var loader = new ContentLoader(dir, ComponentRegistry.WithEngine());
            if (kind == "scene") loader.LoadSceneFile(Path.Combine(dir, Kinds[kind].path));
            else if (kind == "prefab") loader.GetPrefab("P");
            else return AnimationContent.ValidateAll(dir);
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }
}
