/*
 * Damages content files in a random but repeatable way and checks that the loader copes with each
 * result. For one file the theory parses the text once, then makes two attempts per kind of break:
 * Apply builds a broken text, the text overwrites the file in a temporary copy, and Load answers
 * null or an error message. All attempts draw from one generator, so their order decides which
 * fields are hit. The first broken text that loads is kept and, after the loop, played through the
 * host.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>
/// Every shipped level, the level spine, the car, its stop and the van, the world's pieces and the advert table, each
/// broken in a few seeded ways (a field dropped, a value of the wrong type, a number zeroed, a list emptied, a reference
/// to nothing, the file cut short): loading either succeeds or gives one located error, and nothing else escapes. The
/// first break that still loads is then played for a moment, which must end without an exception or a stack trace.
/// </summary>
public class FormatFuzzTests
{
    /// <summary>
    /// The line number may not start with 0, so "content/scenes/scene3.json:12: object" passes
    /// while a line given as 0, meaning no place was found, does not.
    /// </summary>
    private static readonly Regex Located = new(@"^content/[^:]+\.json:[1-9][0-9]*: \S");

    /// <summary>
    /// Pairs each file with the level in which a broken copy that still loads is played: a scene
    /// with its own number, a prefab with a level chosen for it.
    /// </summary>
    public static TheoryData<string, int> Files()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i <= 10; i++) data.Add($"scenes/scene{i}.json", i);
        data.Add("prefabs/level/LevelSpine.json", 2);
        data.Add("prefabs/vehicles/Car.json", 3);
        data.Add("prefabs/vehicles/CarStop.json", 3);
        data.Add("prefabs/vehicles/Van.json", 8);
        foreach (var world in new[] { "DialogVolume", "CashPickup", "BreakableCrate", "Barrier", "BlockedArea" })
            data.Add($"prefabs/world/{world}.json", 9);
        return data;
    }

    /// <summary>
    /// The values are walked in this order, so adding or moving one shifts the later random draws
    /// and changes which breaks are tried.
    /// </summary>
    private enum Break { Drop, WrongType, Zero, Empty, Nowhere, Truncate }

    [Theory]
    [MemberData(nameof(Files))]
    public void Broken_copies_load_or_give_one_located_error(string file, int level)
    {
        using var game = new TempGame();
        game.CopyContentFrom(TempGame.RepositoryContent());
        var path = Path.Combine(game.Content, file);
        var original = File.ReadAllText(path);
        // Comments and trailing commas are accepted here because the parser refuses both by
        // default.
        var tree = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // The seed is the sum of the path's character codes ("ab" gives 97 + 98 = 195), so a
        // failure comes back on the next run. A string's own hash code would not do: .NET varies
        // it from process to process.
        var random = new Random(file.Sum(c => c));
        string? played = null;
        int refused = 0;
        foreach (var kind in Enum.GetValues<Break>())
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var (text, what) = Apply(kind, tree, original, random);
                // The file has nothing this kind of break could hit, such as no reference to
                // misdirect.
                if (text == null) continue;
                File.WriteAllText(path, text);
                var error = Load(game.Content, file, what);
                if (error != null)
                {
                    Assert.Matches(Located, error);
                    Assert.DoesNotContain('\n', error.TrimEnd());
                    refused++;
                }
                else if (kind == Break.Truncate) Assert.Fail($"{file}: {what} loaded");
                else played ??= text;
            }
        }
        Assert.True(refused > 0, $"{file}: no break was refused");

        if (played == null) return;
        // The file holds the text of the last attempt by now, so the kept one has to be put back.
        File.WriteAllText(path, played);
        var summary = Path.Combine(game.Base, "s.json");
        var (code, _, err) = TempGame.Run("--headless", "--level", level.ToString(), "--seconds", "1", "--content", game.Content, "--data-dir", game.Data, "--summary", summary);
        // Load looked at one file alone, while the host starts a whole level, which may still
        // refuse it; a clean refusal with 1 is therefore as good as 0.
        Assert.True(code is 0 or 1, $"{file}: exit {code}\n{err}");
        Assert.DoesNotContain("   at ", err);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        Assert.DoesNotContain(doc.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("Exception"));
    }

    /// <summary>Loads the file as the check does; null when it loads, else the message. Anything but a located error fails the test.</summary>
    private static string? Load(string content, string file, string what)
    {
        var loader = new ContentLoader(content, GameBootstrap.CreateRegistry());
        try
        {
            // Prefabs are asked for by name, without folder or extension:
            // "prefabs/vehicles/Car.json" becomes "vehicles/Car".
            if (file.StartsWith("scenes/", StringComparison.Ordinal)) loader.LoadSceneFile(Path.Combine(content, file));
            else loader.GetPrefab(file["prefabs/".Length..^".json".Length]);
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        catch (Exception e)
        {
            Assert.Fail($"{file}: {what}: {e.GetType().Name} escaped: {e.Message}");
            return null;
        }
    }

    private static (string? text, string what) Apply(Break kind, JsonNode tree, string original, Random random)
    {
        if (kind == Break.Truncate)
        {
            int end = original.LastIndexOf('}');
            // The cut falls before the last closing brace and after the first character, so the
            // outer object is never closed and the text cannot be valid.
            int at = random.Next(1, end);
            return (original[..at], $"cut at {at}");
        }
        // Each break works on its own clone, so breaks do not pile up in the shared tree.
        var copy = tree.DeepClone();
        var fields = new List<(JsonNode parent, object key, JsonNode? node, string path)>();
        Walk(copy, null, "", "", fields);
        // Mostly the fields of components: what the newer formats added.
        var inComponents = fields.Where(f => f.path.Contains(".components.")).ToList();
        var pool = inComponents.Count > 0 ? inComponents : fields;
        // A misdirected reference is drawn from all fields, the other kinds from the narrower
        // pool. Dropping is limited to members of objects, which the cast to JsonObject below
        // relies on.
        var candidates = kind switch
        {
            Break.Drop => pool.Where(f => f.parent is JsonObject),
            Break.WrongType => pool,
            Break.Zero => pool.Where(f => f.node is JsonValue v && v.GetValueKind() == JsonValueKind.Number),
            Break.Empty => pool.Where(f => f.node is JsonArray { Count: > 0 }),
            _ => fields.Where(f => f.node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().StartsWith('@')),
        };
        var list = candidates.ToList();
        if (list.Count == 0) return (null, "");
        var (parent, key, node, path) = list[random.Next(list.Count)];
        JsonNode? replacement = kind switch
        {
            Break.WrongType => node switch
            {
                JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("seven"),
                JsonValue => JsonValue.Create(7),
                JsonArray => new JsonObject(),
                _ => new JsonArray(),
            },
            Break.Zero => JsonValue.Create(0),
            Break.Empty => new JsonArray(),
            Break.Nowhere => JsonValue.Create("@Nowhere/At/All"),
            _ => null,
        };
        if (kind == Break.Drop) ((JsonObject)parent).Remove((string)key);
        else if (parent is JsonObject o) o[(string)key] = replacement;
        else ((JsonArray)parent)[(int)key] = replacement;
        return (copy.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), $"{kind} {path}");
    }

    /// <summary>
    /// Lists each node with its parent and key, a string in an object and an int in an array, so it
    /// can be replaced in place. The root has no parent and is left out. Paths look like
    /// ".objects[0].components.Rigidbody.mass".
    /// </summary>
    private static void Walk(JsonNode? n, JsonNode? parent, object key, string path, List<(JsonNode, object, JsonNode?, string)> all)
    {
        if (parent != null) all.Add((parent, key, n, path));
        if (n is JsonObject o)
            foreach (var kv in o.ToList()) Walk(kv.Value, o, kv.Key, path + "." + kv.Key, all);
        else if (n is JsonArray a)
            for (int i = 0; i < a.Count; i++) Walk(a[i], a, i, path + "[" + i + "]", all);
    }
}
