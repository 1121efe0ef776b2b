/*
 * Pins the wording of content errors and what happens to the game and the loader after one. The
 * table of cases puts one faulty object into a small scene and compares the whole exception
 * message. The other tests cover a scene manager that must survive a failed load, errors that
 * arise inside prefabs, and type names that fit two classes. The cases rely on the surrounding
 * scene for their object paths and for the targets of their references, so that scene and the
 * table have to change together.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Every content error is one message naming the file, the line, the object path and the field.</summary>
public class ContentErrorTests
{
    // Each case is an object with one faulty line marked /*!*/ (⏎ breaks the line) and the message expected ({line} is that line).
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "unknown component",
            """{ "name": "Thug2", "components": { "Probe": {}, /*!*/ "Probbe": {} } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probbe': unknown component type 'Probbe' (did you mean 'Probe'?)"
        },
        {
            "unknown field",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "speeed": 3 } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'speeed': no such field (did you mean 'speed'?)"
        },
        {
            "bad reference: no such object",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "target": "@Enemies/Thug9" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'target': bad reference '@Enemies/Thug9': 'Enemies' has no child named 'Thug9'"
        },
        {
            "bad reference: no such root",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "target": "@Nowhere" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'target': bad reference '@Nowhere': no object named 'Nowhere' at the top of content/scenes/scene1.json"
        },
        {
            "bad reference: component missing",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "buddy": "@Ground" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'buddy': bad reference '@Ground': 'Ground' has no Probe component"
        },
        {
            "bad reference: wrong component type",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "buddy": "@Ground#MeshRenderer" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'buddy': bad reference '@Ground#MeshRenderer': a MeshRenderer cannot go into a field of type Probe"
        },
        {
            "wrong type: string for a number",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "speed": "fast" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'speed': expected a number, found a string 'fast'"
        },
        {
            "wrong type: fraction for a whole number",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "count": 2.5 } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'count': expected a whole number, found 2.5"
        },
        {
            "wrong type: bad enumeration name",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "mode": "Sleep" } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'mode': 'Sleep' is not a value of ProbeMode (Idle, Patrol, Chase)"
        },
        {
            "wrong type: inside a list",
            """{ "name": "Thug2", "components": { "Probe": { "waypoints": [[0, 0, 0], ⏎ /*!*/ [1, 2]] } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'waypoints[1]': expected 3 numbers [x, y, z], found 2"
        },
        {
            "wrong type: inside a nested data class",
            """{ "name": "Thug2", "components": { "Probe": { "stats": { ⏎ /*!*/ "health": true } } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'stats.health': expected a whole number, found a boolean"
        },
        {
            "short partner list",
            """{ "name": "Thug2", "components": { "Probe": { "waypoints": [[0, 0, 0], [1, 0, 0], [2, 0, 0]], ⏎ /*!*/ "waits": [1, 2] } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'waits': the list has 2 entries but its partner list 'waypoints' has 3"
        },
        {
            "read-only member",
            """{ "name": "Thug2", "components": { "Probe": { ⏎ /*!*/ "ReadOnlyValue": 4 } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'ReadOnlyValue': the field is read-only"
        },
        {
            "binding to a missing method",
            """{ "name": "Thug2", "components": { "Probe": { "onHit": [ { "target": "@Ground", ⏎ /*!*/ "method": "Explode" } ] } } }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', component 'Probe', field 'onHit[0].method': no component of 'Ground' has a method 'Explode'"
        },
        {
            "unknown object key",
            """{ "name": "Thug2", ⏎ /*!*/ "chidren": [] }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2': unknown key 'chidren' (did you mean 'children'?)"
        },
        {
            "unknown layer",
            """{ "name": "Thug2", ⏎ /*!*/ "layer": "Enemies" }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2', field 'layer': unknown layer 'Enemies'"
        },
        {
            "missing prefab",
            """{ "name": "Thug2", ⏎ /*!*/ "prefab": "Ghost" }""",
            "content/scenes/scene1.json:{line}: object 'Enemies/Thug2': no prefab 'Ghost' (content/prefabs/Ghost.json does not exist)"
        },
        {
            "bad JSON",
            """{ "name": "Thug2" ⏎ /*!*/ "tag": "Enemy" }""",
            "content/scenes/scene1.json:{line}: bad JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Error_names_file_line_object_and_field(string what, string thug, string expected)
    {
        using var folder = new ContentFolder();
        var text = $$"""
            // scene for: {{what}}
            {
              "objects": [
                { "name": "Ground", "components": { "MeshRenderer": {} } },
                { "name": "Enemies", "children": [
                    { "name": "Thug1" },
                    {{thug.Replace("⏎", "\n")}}
                ] },
              ],
            }
            """;
        var path = folder.Scene(1, text);
        var e = Assert.Throws<ContentException>(() => folder.Loader().LoadSceneFile(path));
        // The line is looked up in the finished scene text, not in the case's snippet, since the
        // message counts from the top of the file. Comparing the full message also guards the
        // hints such as "did you mean".
        Assert.Equal(expected.Replace("{line}", ContentFolder.LineOf(text, "/*!*/").ToString()), e.Message);
    }

    /// <summary>
    /// A failed load is reported by a false return and a log line, not by an exception, even with
    /// ThrowOnCallbackError set.
    /// </summary>
    [Fact]
    public void A_broken_scene_fails_the_load_with_the_message_and_keeps_the_old_scene()
    {
        using var folder = new ContentFolder();
        folder.Scene(0, """{ "objects": [ { "name": "Menu" } ] }""");
        folder.Scene(2, """{ "objects": [ { "name": "X", "components": { "Probe": { "speed": "fast" } } } ] }""");
        var rt = new Runtime { ThrowOnCallbackError = true };
        rt.Scenes.Source = new ContentSceneSource(folder.Loader());
        // A good scene has to be current first, otherwise there would be nothing to show that the
        // failed loads leave in place.
        Assert.True(rt.Scenes.LoadNow(0));

        Assert.False(rt.Scenes.LoadNow(2));
        // Both the index and the objects must still be those of scene 0, so the scene manager may
        // not give up the old scene before the new one has loaded without error.
        Assert.Equal(0, rt.Scenes.CurrentBuildIndex);
        Assert.NotNull(rt.Scenes.Find("Menu"));
        // The last log line holds the loader's message behind a prefix with the scene number, so
        // the author still sees file, line, object and field.
        Assert.Contains("Could not load scene 2: content/scenes/scene2.json:1: object 'X', component 'Probe', field 'speed': expected a number", rt.Log.Lines[^1].Text);

        // A scene with no file fails in the same way, but its message has no line because there is
        // no text to point into.
        Assert.False(rt.Scenes.LoadNow(3));
        Assert.Equal("Could not load scene 3: content/scenes/scene3.json: the file does not exist, so scene 3 has no content", rt.Log.Lines[^1].Text);
        // Index 3 is below this count and yet has just failed for want of a file, so the count
        // does not promise that each scene has content.
        Assert.Equal(11, rt.Scenes.SceneCount);
    }

    [Fact]
    public void Errors_inside_a_prefab_name_the_prefab_file_and_cycles_are_caught()
    {
        using var folder = new ContentFolder();
        folder.Prefab("Bad", "{ \"name\": \"Bad\",\n  \"components\": { \"Probe\": { \"flag\": 1 } } }");
        // Loop and Loop2 contain each other. The loader has to notice when a prefab it is still
        // building is asked for again, and the message spells out the route back to it.
        folder.Prefab("Loop", """{ "name": "Loop", "children": [ { "prefab": "Loop2" } ] }""");
        folder.Prefab("Loop2", """{ "name": "Loop2", "children": [ { "prefab": "Loop" } ] }""");
        var path = folder.Scene(1, """{ "objects": [ { "prefab": "Bad" } ] }""");
        var loader = folder.Loader();

        var e = Assert.Throws<ContentException>(() => loader.LoadSceneFile(path));
        Assert.Equal("content/prefabs/Bad.json:2: object 'Bad', component 'Probe', field 'flag': expected true or false, found a number 1", e.Message);

        // The same loader is used after its first failure, so an exception must not leave it
        // unable to load other prefabs.
        var cycle = Assert.Throws<ContentException>(() => loader.GetPrefab("Loop"));
        Assert.Contains("prefab 'Loop' contains itself (Loop -> Loop2 -> Loop)", cycle.Message);

        // The scene file written above makes this path lead towards real content, and the message
        // must still be that it is no prefab name rather than that the prefab is missing.
        var outside = Assert.Throws<ContentException>(() => loader.GetPrefab("../scenes/scene1"));
        Assert.Contains("is not a prefab name", outside.Message);
    }

    /// <summary>
    /// Two classes called Widget live in different namespaces. The short name must be refused with
    /// both full names in the error, so that the author can copy the one that is meant, and a full
    /// name must then resolve to exactly that class.
    /// </summary>
    [Fact]
    public void Ambiguous_type_names_are_an_error_naming_both()
    {
        var registry = ContentFolder.Registry();
        registry.Add(typeof(AmbiguityB.Widget).Assembly);
        Assert.False(registry.TryResolve("Widget", out _, out var error));
        Assert.Contains("RoninCity.Engine.Tests.AmbiguityA.Widget and RoninCity.Engine.Tests.AmbiguityB.Widget", error);
        Assert.True(registry.TryResolve("RoninCity.Engine.Tests.AmbiguityB.Widget", out var t, out _));
        Assert.Equal(typeof(AmbiguityB.Widget), t);
        // A clash on one short name must not spoil the others: engine and test components that
        // have a unique name still resolve by it.
        Assert.True(registry.TryResolve("MeshRenderer", out _, out _));
        Assert.True(registry.TryResolve("Probe", out _, out _));
    }
}
