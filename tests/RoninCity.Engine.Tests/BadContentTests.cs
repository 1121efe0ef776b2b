/*
 * Writes faulty content into a temporary folder and checks the single message that comes back,
 * compared as a whole with path, line, object and field. Out-of-range transforms go through the
 * scene loader, which throws; broken files of other kinds go through the content checker, which
 * returns its first error. Test data is built in code where it must be large, deeply nested or not
 * valid text. The last test takes the other route: a running game hands the milder mistakes to a
 * callback, logs each once and carries on.
 */
using System.Text;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Content that breaks the game in ways its field types cannot tell: each is one located error, never a crash.</summary>
public class BadContentTests
{
    // An object whose transform (or a vector field) is out of range, and the message; {line} is the line of /*!*/.
    public static TheoryData<string, string, string> Transforms => new()
    {
        {
            "position far away",
            """{ "name": "Far", ⏎ /*!*/ "position": [1e10, 0, 0] }""",
            "object 'Far', field 'position': [1E+10, 0, 0] is out of range (each value between -1E+06 and 1E+06 m)"
        },
        {
            "position past the float range",
            """{ "name": "Far", ⏎ "position": [0, ⏎ /*!*/ 1e39, 0] }""",
            "object 'Far', field 'position': 1e39 is out of range for float"
        },
        {
            "position far away inside a transform block",
            """{ "name": "Far", "transform": { ⏎ /*!*/ "position": [0, 0, -2e6] } }""",
            "object 'Far', field 'position': [0, 0, -2E+06] is out of range (each value between -1E+06 and 1E+06 m)"
        },
        {
            "prefab instance moved far away",
            """{ "prefab": "Crate", "name": "Far", ⏎ /*!*/ "position": [5, 0, 3e7] }""",
            "object 'Far', field 'position': [5, 0, 3E+07] is out of range (each value between -1E+06 and 1E+06 m)"
        },
        {
            "rotation past the float range",
            """{ "name": "Spun", ⏎ /*!*/ "rotation": [1e39, 0, 0] }""",
            "object 'Spun', field 'rotation': 1e39 is out of range for float"
        },
        {
            "rotation of absurd turns",
            """{ "name": "Spun", ⏎ /*!*/ "rotation": [0, 1e7, 0] }""",
            "object 'Spun', field 'rotation': [0, 1E+07, 0] is out of range (each value between -100000 and 100000 degrees)"
        },
        {
            "scale past the float range",
            """{ "name": "Huge", ⏎ /*!*/ "scale": [1, -1e39, 1] }""",
            "object 'Huge', field 'scale': -1e39 is out of range for float"
        },
        {
            "scale absurd",
            """{ "name": "Huge", ⏎ /*!*/ "scale": [1e5, 1, 1] }""",
            "object 'Huge', field 'scale': [100000, 1, 1] is out of range (each value between -10000 and 10000)"
        },
        {
            "vector field past the float range",
            """{ "name": "Thing", "components": { "Probe": { ⏎ /*!*/ "offset": [0, 1e39, 0] } } }""",
            "object 'Thing', component 'Probe', field 'offset': 1e39 is out of range for float"
        },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Transforms_out_of_range_are_refused_with_their_place(string what, string obj, string expected)
    {
        using var folder = new ContentFolder();
        // Written for each row, though only the row that moves a prefab instance uses it.
        folder.Prefab("Crate", """{ "name": "Crate", "components": { "BoxCollider": {} } }""");
        var text = $"// {what}\n{{ \"objects\": [\n  {{ \"name\": \"Ground\" }},\n  {obj.Replace("⏎", "\n")}\n] }}";
        var path = folder.Scene(1, text);
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadSceneFile(path));
        // The marker is itself a JSON comment, so it can stay in the text that is loaded while the
        // expected line is worked out from its position.
        Assert.Equal($"content/scenes/scene1.json:{ContentFolder.LineOf(text, "/*!*/")}: {expected}", e.Message);
    }

    [Fact]
    public void Transforms_at_the_edge_of_the_range_load()
    {
        using var folder = new ContentFolder();
        // The limits themselves are allowed: a million metres either way and a scale of 10000. A
        // scale of zero or below is valid too, as are rotations of many turns.
        var path = folder.Scene(1, """{ "objects": [ { "name": "Edge", "position": [-1e6, 0, 1e6], "rotation": [0, -36000, 720], "scale": [1e4, 0, -1] } ] }""");
        var edge = folder.Loader().LoadSceneFile(path).Roots[0];
        Assert.Equal(1e6f, edge.Transform.LocalPosition.Z);
        Assert.Equal(1e4f, edge.Transform.LocalScale.X);
    }

    // Files that break one content check each: (what, files by path under content/, the check's message).
    public static TheoryData<string, Dictionary<string, byte[]>, string> BrokenFiles()
    {
        // The files are built as bytes because a C# string cannot carry invalid UTF-8: encoding it
        // would replace the bad part. Bytes puts the raw bytes between two encoded pieces.
        static byte[] T(string s) => Encoding.UTF8.GetBytes(s);
        static byte[] Bytes(string before, byte[] bad, string after) => [.. T(before), .. bad, .. T(after)];
        // A chain of 150 prefab files, each holding the next, p000 to p149. Loading the first one
        // opens all the others inside each other, so the limit of 100 is met while p099 asks for
        // p100.
        var chain = new Dictionary<string, byte[]>();
        for (int i = 0; i < 150; i++)
            chain[$"prefabs/p{i:000}.json"] = T(i < 149 ? $$"""{ "name": "P{{i}}", "children": [ { "prefab": "p{{i + 1:000}}" } ] }""" : """{ "name": "End" }""");
        // Each prefab holds the one before, so each loads from the cache and only the hierarchy grows.
        var tower = new Dictionary<string, byte[]>();
        // The same length in the other direction: q000 stands alone and q100 holds q099. That one
        // is already 100 levels deep, so one more level around it is refused.
        for (int i = 0; i < 150; i++)
            tower[$"prefabs/q{i:000}.json"] = T(i > 0 ? $$"""{ "name": "Q{{i}}", "children": [ { "prefab": "q{{i - 1:000}}" } ] }""" : """{ "name": "Base" }""");
        var deep = new StringBuilder();
        for (int i = 0; i < 120; i++) deep.Append($"{{ \"name\": \"N{i}\", \"children\": [\n");
        deep.Append("{ \"name\": \"Leaf\" }");
        // Closes as many objects as were opened, so the text is valid JSON and depth is its only
        // fault.
        for (int i = 0; i < 120; i++) deep.Append("] }");
        var garbageFont = new byte[4096];
        // The fixed seed gives the same bytes on each run, so the message cannot change by chance.
        new Random(7).NextBytes(garbageFont);
        // Only 15 bytes long, so the tables its header lists cannot fit.
        byte[] shortFont = [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3];
        // Eight prefabs, each holding ten of the next: ten million objects from eight small files.
        var fan = new Dictionary<string, byte[]>();
        // Counted from the leaf, f7 is 1 object, f6 is 11, f5 is 111 and so on up to f2 with
        // 111111. A second f2 inside f1 would pass 200000, so the error names f1.json and f2, long
        // before the whole tree is built.
        for (int i = 0; i < 8; i++)
        {
            var kids = string.Join(", ", Enumerable.Repeat($$"""{ "prefab": "f{{i + 1}}" }""", 10));
            fan[$"prefabs/f{i}.json"] = T(i < 7 ? $$"""{ "name": "F{{i}}", "children": [ {{kids}} ] }""" : """{ "name": "Leaf" }""");
        }
        fan["scenes/scene1.json"] = T("""{ "objects": [ { "prefab": "f0" } ] }""");
        // The shipped font with one byte changed inside its glyph outlines: the header and directory still hold.
        var font = File.ReadAllBytes(Path.Combine(RepositoryFonts(), "DejaVuSans.ttf"));
        // The damage goes into a copy of the bytes in memory; the font in the repository is only
        // read.
        var damagedFont = (byte[])font.Clone();
        // XOR with a value other than zero always changes the byte, whatever it was. The middle of
        // this file lies in the 'glyf' table, so that table's checksum no longer matches.
        damagedFont[font.Length / 2] ^= 0x5A;

        return new()
        {
            { "invalid UTF-8 in a name", new() { ["scenes/scene1.json"] = Bytes("{ \"objects\": [\n  { \"name\": \"Caf", [0xE9], "\" }\n] }") },
              "content/scenes/scene1.json:2: the file is not valid UTF-8 text (byte 0xE9 at column 17); save it as UTF-8" },
            { "invalid UTF-8 in a key", new() { ["scenes/scene1.json"] = Bytes("{\n\n \"obj", [0xFF, 0xFE], "ects\": [] }") },
              "content/scenes/scene1.json:3: the file is not valid UTF-8 text (byte 0xFF at column 6); save it as UTF-8" },
            { "overlong UTF-8 sequence in a comment", new() { ["scenes/scene1.json"] = Bytes("// ", [0xC0, 0xAF], "\n{ \"objects\": [] }") },
              "content/scenes/scene1.json:1: the file is not valid UTF-8 text (byte 0xC0 at column 4); save it as UTF-8" },
            { "UTF-8 sequence cut off at the end", new() { ["prefabs/Cut.json"] = Bytes("{ \"name\": \"Cut\" }\n// ", [0xE2, 0x82], "") },
              "content/prefabs/Cut.json:2: the file is not valid UTF-8 text (byte 0xE2 at column 4); save it as UTF-8" },
            { "invalid UTF-8 in an animation clip", new() { ["animation/clips/bad.json"] = Bytes("{ \"length\": 1,\n \"bones\": { \"A", [0xFF], "\": {} } }") },
              "content/animation/clips/bad.json:2: the file is not valid UTF-8 text (byte 0xFF at column 15); save it as UTF-8" },
            { "misspelt sound name", new() { ["scenes/scene1.json"] = T("{ \"objects\": [ { \"name\": \"Thug\", \"components\": { \"Probe\": {\n \"hitSound\": \"punchh\" } } } ] }") },
              "content/scenes/scene1.json:2: object 'Thug', component 'Probe', field 'hitSound': no sound named 'punchh' (did you mean 'punch'?); it would play silence" },
            { "animator naming a missing controller", new() { ["prefabs/Body.json"] = T("{ \"name\": \"Body\", \"components\": { \"Animator\": {\n \"controller\": \"no-such-controller\" } } }") },
              "content/prefabs/Body.json:2: object 'Body', component 'Animator', field 'controller': no animator controller 'no-such-controller' (animation/controllers/no-such-controller.json does not exist)" },
            { "garbage font file", new() { ["fonts/Title.ttf"] = garbageFont },
              "content/fonts/Title.ttf: not a TrueType or OpenType font (the file does not start with a font header)" },
            { "font cut short", new() { ["fonts/Cut.otf"] = shortFont },
              "content/fonts/Cut.otf: damaged font: the header lists 9 tables that do not fit in the file" },
            { "damaged table inside a font", new() { ["fonts/Body.ttf"] = damagedFont },
              "content/fonts/Body.ttf: damaged font: the 'glyf' table does not match its checksum" },
            { "prefabs fanning out past the object limit", fan,
              "content/prefabs/f1.json:1: object 'F1/f2': the file builds more than 200000 objects (prefab 'f2' holds 111111 itself)" },
            { "collider within bounds but too large as scaled", new() { ["scenes/scene1.json"] = T("{ \"objects\": [ { \"name\": \"Wall\", \"scale\": [10000, 1, 1],\n \"components\": { \"BoxCollider\": { \"size\": [10000, 1, 1] } } } ] }") },
              "content/scenes/scene1.json:2: object 'Wall', component 'BoxCollider', field 'size': with the object's scale it is 1E+08 m across; a collider may be at most 10000 m" },
            { "clip far too long", new() { ["animation/clips/long.json"] = T("{ \"length\": 1e8,\n \"bones\": { \"A\": { \"rotation\": [[0, 0, 0, 0]] } } }") },
              "content/animation/clips/long.json:1: field 'length': is 1E+08 s; a clip may be at most 60 s long" },
            { "prefabs chained past the nesting limit", chain,
              "content/prefabs/p099.json:1: object 'P99/p100': prefabs contain each other more than 100 deep (p000 -> p001 -> ... -> p099 -> p100)" },
            { "cached prefabs stacked past the nesting limit", tower,
              "content/prefabs/q100.json:1: object 'Q100/q099': objects nest more than 100 levels deep here (prefab 'q099' is 100 levels deep itself)" },
            { "objects written out past the nesting limit", new() { ["scenes/scene1.json"] = T("{ \"objects\": [\n" + deep + "\n] }") },
              "content/scenes/scene1.json:102: object 'N0/N1/N2/N3/N4/N5/N6/N7/N8/N9/N10/N11/N12/N13/N14/N15/N16/N17/N18/N19/N20/N21/N22/N23/N24/N25/N26/N27/N28/N29/N30/N31/N32/N33/N34/N35/N36/N37/N38/N39/N40/N41/N42/N43/N44/N45/N46/N47/N48/N49/N50/N51/N52/N53/N54/N55/N56/N57/N58/N59/N60/N61/N62/N63/N64/N65/N66/N67/N68/N69/N70/N71/N72/N73/N74/N75/N76/N77/N78/N79/N80/N81/N82/N83/N84/N85/N86/N87/N88/N89/N90/N91/N92/N93/N94/N95/N96/N97/N98/N99/N100': objects nest more than 100 levels deep" },
        };
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the one with the solution file. If none is found
    /// it throws, so a wrong working layout is not mistaken for a missing font.
    /// </summary>
    private static string RepositoryFonts()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoninCity.sln"))) return Path.Combine(d.FullName, "content", "fonts");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_content_files_fail_the_check_with_one_located_error(string what, Dictionary<string, byte[]> files, string expected)
    {
        using var folder = new ContentFolder();
        foreach (var (rel, bytes) in files)
        {
            var path = Path.Combine(folder.Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written as raw bytes, since writing text would encode it anew and lose the invalid
            // sequences.
            File.WriteAllBytes(path, bytes);
        }
        // The same checker with its default set of checks runs for all rows, so a row also shows
        // that no other check speaks up before the expected one.
        var result = ContentChecker.CreateDefault().Check(folder.Loader());
        Assert.False(result.Ok, what);
        Assert.Equal(expected, result.FirstError);
    }

    [Fact]
    public void A_running_game_loads_on_past_soft_mistakes_with_one_warning_each()
    {
        using var folder = new ContentFolder();
        // The missing controller is written once here, but three objects in the scene are made
        // from this prefab.
        folder.Prefab("Body", """{ "name": "Body", "components": { "Animator": { "controller": "no-such-controller" } } }""");
        var path = folder.Scene(1, """
            { "objects": [
              { "prefab": "Body", "name": "A", "components": { "Probe": { "hitSound": "punchh" } } },
              { "prefab": "Body", "name": "B", "components": { "Probe": { "hitSound": "punchh" } } },
              { "prefab": "Body", "name": "C" },
            ] }
            """);
        var rt = new Runtime();
        var loader = folder.Loader(rt.Audio);
        // Set before loading, because the problems are reported while the file is read. The key is
        // what makes repeats count as one: the same mistake on another object is not logged again.
        loader.SoftProblems = (problem, key) => rt.Log.WarnOnce(key, problem.Message);
        var scene = rt.Scenes.NewScene(1, "One");
        foreach (var root in loader.LoadSceneFile(path).Roots) scene.AddRootObject(root);
        // Running matters as well as loading: the animators are live here and must add no warnings
        // of their own.
        rt.Run(3, 0.02f);

        Assert.Equal(3, scene.Roots.Count);
        // The unknown sound stays on the field under its written name instead of becoming null.
        Assert.Equal("punchh", scene.Roots[0].GetComponent<Probe>()!.hitSound!.Name);
        var problems = rt.Log.Problems.Select(l => l.Text).ToArray();
        // The bad sound is used twice and the missing controller three times, yet each gives one
        // warning.
        Assert.Equal(2, problems.Length);
        Assert.Contains(problems, p => p.Contains("no animator controller 'no-such-controller'"));
        Assert.Contains(problems, p => p.Contains("no sound named 'punchh'"));
        Assert.All(rt.Log.Problems, l => Assert.Equal(LogLevel.Warning, l.Level));
    }
}
