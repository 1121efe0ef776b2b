/*
 * Checks how animation clips and controllers are read from JSON, both from strings in memory and
 * from folders on disk. The parse tests feed in one broken text at a time and compare the
 * exception's message, which must carry path, line and field. The folder tests build a temporary
 * content folder, run the preload, the whole-folder validation or the upward search for content on
 * it, and delete it in a finally block. Preloaded controllers outlive the call that read them, so
 * the preload test also has to make the loader forget its folder.
 */
using RoninCity.Engine.Animation;

namespace RoninCity.Engine.Tests.Animation;

public class AnimationContentTests
{
    [Theory]
    [InlineData("{ \"bones\": { \"A\": { \"rotation\": [[0, 1, 2]] } } }", ":1: bones.A.rotation: each key is [time, x, y, z]")]
    [InlineData("{\n \"length\": 1,\n \"bones\": {\n  \"A\": { \"rotation\": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } } }", ":4: bones.A.rotation: key times must increase")]
    [InlineData("{ \"length\": 1, \"bones\": { \"A\": { \"rotation\": [[2, 0, 0, 0]] } } }", "lies after the clip's length")]
    [InlineData("{ \"length\": 1, \"bones\": {\n \"A\": { \"rotation\": [[0, 1e39, 0, 0]] } } }", ":2: bones.A.rotation: a key's number is out of range for float")]
    [InlineData("{ \"length\": 1, \"bones\": { \"A\": { \"rotaton\": [[0, 0, 0, 0]] } } }", "bones.A.rotaton: unknown field")]
    [InlineData("{ \"length\": 1, \"bones\": {},\n \"events\": [ { \"time\": 3, \"function\": \"X\" } ] }", ":2: events[0].time: 3 lies outside the clip")]
    [InlineData("{ \"length\": 1, \"bones\": { \"A\": { \"rotation\": [[0, 0, 0, 0]] } ", ":1: bad JSON")]
    public void Broken_clips_fail_with_file_line_and_field(string text, string expected)
    {
        // The text comes from the string; the path is there for the message, and no such file is
        // written.
        var e = Assert.Throws<AnimationContentException>(() => AnimationContent.ParseClip("c", text, "content/animation/clips/c.json"));
        // Checked apart from the expected part, because some rows give only the field and the
        // reason and would pass without a path.
        Assert.StartsWith("content/animation/clips/c.json:", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Two valid states on the one clip the test can resolve, so a row that uses them is wrong only
    /// in its transitions or parameters. It must stay a const, since attribute arguments are joined
    /// from constants.
    /// </summary>
    private const string GoodStates = "\"states\": [ { \"name\": \"A\", \"clip\": \"a\" }, { \"name\": \"B\", \"clip\": \"a\" } ]";

    /// <summary>
    /// Each row has a single fault. The first one declares Go as a parameter, for example, so that
    /// the missing state C is all there is to report.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ { " + GoodStates + ", \"transitions\": [ { \"from\": \"A\", \"to\": \"C\", \"conditions\": [\"Go\"] } ] } ], \"parameters\": [ { \"name\": \"Go\", \"type\": \"bool\" } ] }", "layers[0].transitions[0].to: no state 'C'")]
    [InlineData("{ \"layers\": [ { " + GoodStates + ", \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"conditions\": [\"Go\"] } ] } ] }", "no parameter 'Go'")]
    [InlineData("{ \"layers\": [ { " + GoodStates + ", \"transitions\": [ { \"from\": \"A\", \"to\": \"B\" } ] } ] }", "needs conditions or an exit time")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"float\" } ], \"layers\": [ { " + GoodStates + ", \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"conditions\": [\"S == 1\"] } ] } ] }", "'==' is not a comparison for a float")]
    [InlineData("{ \"layers\": [ { \"states\": [ { \"name\": \"A\", \"clip\": \"missing\" } ] } ] }", "layers[0].states[0].clip: no clip named 'missing'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"number\" } ], \"layers\": [] }", "parameters[0].type: 'number' is not float")]
    public void Broken_controllers_fail_with_the_field(string text, string expected)
    {
        var clip = AnimFixture.Hold("a", 0f);
        // The lookup knows only clip "a" and throws FileNotFoundException for other names. The
        // parser has to turn that into its own exception with the field's place, as Assert.Throws
        // accepts no other type.
        var e = Assert.Throws<AnimationContentException>(() =>
            AnimationContent.ParseController("c", text, n => n == "a" ? clip : throw new FileNotFoundException(n), "content/animation/controllers/c.json"));
        Assert.Contains(expected, e.Message);
        // No row contains a line break, so the line is 1 throughout.
        Assert.StartsWith("content/animation/controllers/c.json:1:", e.Message);
    }

    [Fact]
    public async Task Preloading_parses_the_good_controllers_ahead_and_leaves_a_broken_one_to_fail_where_it_is_used()
    {
        var dir = Directory.CreateTempSubdirectory("anim-pre").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "animation/clips"));
            Directory.CreateDirectory(Path.Combine(dir, "animation/controllers"));
            File.WriteAllText(Path.Combine(dir, "animation/clips/a.json"), "{ \"length\": 1, \"bones\": { \"A\": { \"rotation\": [[0, 0, 0, 0]] } } }");
            File.WriteAllText(Path.Combine(dir, "animation/controllers/good.json"), "{ \"layers\": [ { \"states\": [ { \"name\": \"S\", \"clip\": \"a\" } ] } ] }");
            // Clip b is never written, so this controller is valid JSON that fails only when its
            // clip is looked up.
            File.WriteAllText(Path.Combine(dir, "animation/controllers/bad.json"), "{ \"layers\": [ { \"states\": [ { \"name\": \"S\", \"clip\": \"b\" } ] } ] }");
            // Must not throw although bad.json cannot be parsed; the failure is expected further
            // down, from the load that asks for that controller.
            await AnimationContent.PreloadControllers(dir);

            // Parsed once, ahead: an edit made after the preload is not seen until the folder is forgotten.
            File.WriteAllText(Path.Combine(dir, "animation/controllers/good.json"), "not json");
            // The file on disk is no longer JSON, so getting state S back proves that the result
            // was kept from the preload.
            var good = AnimationContent.LoadController("good", dir);
            Assert.Equal("S", good.Layers[0].States[0].Name);
            var e = Assert.Throws<AnimationContentException>(() => AnimationContent.LoadController("bad", dir));
            Assert.Contains("no clip named 'b'", e.Message);

            // A folder with no controllers at all is no error either.
            await AnimationContent.PreloadControllers(Path.Combine(dir, "nowhere"));
        }
        finally
        {
            // What the preload kept is held by the static loader and not by this test, so it is
            // dropped together with the folder it came from.
            AnimationContent.Forget(dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Validate_all_reports_the_first_broken_file_and_passes_good_ones()
    {
        var dir = Directory.CreateTempSubdirectory("anim").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "animation/clips"));
            Directory.CreateDirectory(Path.Combine(dir, "animation/controllers"));
            File.WriteAllText(Path.Combine(dir, "animation/clips/a.json"), "{ \"length\": 1, \"bones\": { \"A\": { \"rotation\": [[0, 0, 0, 0]] } } }");
            File.WriteAllText(Path.Combine(dir, "animation/controllers/k.json"), "{ \"layers\": [ { \"states\": [ { \"name\": \"S\", \"clip\": \"a\" } ] } ] }");
            // Null means that no file is broken. This comes before z.json is added, so the message
            // below can only be about that file.
            Assert.Null(AnimationContent.ValidateAll(dir));

            File.WriteAllText(Path.Combine(dir, "animation/controllers/z.json"), "{ \"layers\": [ { \"states\": [\n { \"name\": \"S\", \"clip\": \"b\" } ] } ] }");
            // The path in the message starts at the content folder's own name, not at the drive or
            // the temporary directory. The line is 2 because a line break precedes the state.
            Assert.Equal($"{Path.GetFileName(dir)}/animation/controllers/z.json:2: layers[0].states[0].clip: no clip named 'b'", AnimationContent.ValidateAll(dir));

            // An animator naming a broken controller logs the reason and stays still instead of failing the frame.
            var rig = new TestRig();
            var o = rig.Make("o");
            var a = new Animator { controller = "does-not-exist" };
            o.AddComponent(a);
            rig.Step(2);
            // With no controller loaded there is no current state, and the name is the empty
            // string rather than null.
            Assert.Equal("", a.GetCurrentStateName());
            Assert.Single(rig.Rt.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot load controller 'does-not-exist'"));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Layouts of nested folders: "outer" holds "inner", the search starts in "inner/bin". A content folder counts only
    // with controller files in it, so an emptied copy of the content in a build folder does not hide the real one.
    [Theory]
    [InlineData("outer/content/animation/controllers/a.json", "inner/bin/content/animation/controllers", "outer/content")]
    [InlineData("outer/content/animation/controllers/a.json", "inner/bin/content/animation", "outer/content")]
    [InlineData("outer/content/animation/controllers/a.json", "inner/content/animation/controllers/b.json", "outer/inner/content")]
    [InlineData("outer/content/animation/clips/a.json", "", null)]
    [InlineData("", "", null)]
    public void The_content_folder_found_is_the_nearest_with_controller_files(string outerFile, string innerPath, string? expected)
    {
        // A new name per run keeps rows and parallel runs out of each other's folders, and gives
        // the null rows a prefix that nothing else has.
        var root = Path.Combine(Path.GetTempPath(), "rc-find-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = Path.Combine(root, "outer", "inner", "bin");
            Directory.CreateDirectory(start);
            // Builds one entry of a layout: an empty path makes nothing, a path ending in .json
            // makes a file and its folders, and any other path makes just an empty folder.
            void Make(string rel, string under)
            {
                if (rel.Length == 0) return;
                var full = Path.Combine(under, rel);
                if (full.EndsWith(".json", StringComparison.Ordinal))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    File.WriteAllText(full, "{}");
                }
                else Directory.CreateDirectory(full);
            }
            // The rows spell paths from the root for reading, while the base folder already
            // includes that first part. It is cut off here, or "outer/content" would land in
            // outer/outer/content.
            Make(outerFile.Replace("outer/", ""), Path.Combine(root, "outer"));
            Make(innerPath.Replace("inner/", ""), Path.Combine(root, "outer", "inner"));
            var found = AnimationContent.FindContentDirectory(start);
            if (expected == null)
            {
                // Nothing of ours: whatever lies above the temporary folder is not under it.
                Assert.True(found == null || !found.StartsWith(root, StringComparison.Ordinal), found);
            }
            else Assert.Equal(Path.Combine(root, expected.Replace('/', Path.DirectorySeparatorChar)), found);
        }
        finally { Directory.Delete(root, true); }
    }
}
