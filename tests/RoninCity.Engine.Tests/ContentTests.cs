/*
 * Checks the path from JSON text to live scene objects: binding values, instancing prefabs with
 * overrides, spawning copies, applying render settings and checking a whole content folder. Each
 * test writes its files into its own ContentFolder and loads them either directly through the
 * loader or through a Runtime whose scene source wraps it. Assertions on references use Same,
 * because pointing at an equal-looking object in the template or in another instance would be
 * wrong. The checker tests compare the full error text, so the wording, path and line number of a
 * message are part of what is held fixed.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class ContentTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void Written_out_objects_bind_every_kind_of_value()
    {
        using var folder = new ContentFolder();
        folder.Prefab("Bullet", """{ "name": "Bullet", "components": { "MeshRenderer": { "mesh": "sphere" } } }""");
        // Hero comes first in the list yet refers to Enemies and Thug, which are declared after
        // it, so references can't be resolved while the objects are still being built one by one.
        var path = folder.Scene(1, """
            // Comments and trailing commas are fine.
            {
              "objects": [
                {
                  "name": "Hero", "tag": "Player", "layer": "Player", "active": true,
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": {
                    "Probe": {
                      "speed": 2.5, "count": 7, "label": "hi", "flag": true, "mode": "Chase",
                      "offset": { "x": 1, "z": -1 }, "size": [3, 4], "tint": "#FF000080", "shortcut": "Space",
                      "target": "@Enemies/Thug", "targetTransform": "@Enemies/Thug", "buddy": "@Enemies/Thug#Probe",
                      "spawnTemplate": "prefab:Bullet", "hitSound": "punch",
                      "waypoints": [[0, 0, 0], [5, 0, 0]], "waits": [1, 2],
                      "group": ["@Enemies", "@Enemies/Thug"],
                      "stats": { "armour": 0.5, "guard": "@Enemies/Thug" },
                      "onHit": [ { "target": "@Enemies/Thug", "method": "Hit", "argument": 12 } ],
                      "single": { "target": "@.", "method": "Ping" },
                      "enabled": false,
                    },
                  },
                },
                { "name": "Enemies", "layer": 11, "children": [
                    { "name": "Thug", "active": false, "components": { "Probe": { "mode": 1, "tint": [0, 1, 0] } } },
                ] },
              ],
            }
            """);
        // Kept in a variable because the hitSound check needs the very clip held by the model the
        // loader used.
        var audio = new AudioModel();
        var scene = folder.Loader(audio).LoadSceneFile(path);

        var hero = scene.Roots[0];
        var p = hero.GetComponent<Probe>()!;
        var enemies = scene.Roots[1];
        var thug = enemies.Transform.Find("Thug")!.SceneObject;
        Assert.Equal(("Player", 10, true), (hero.Tag, hero.Layer, hero.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Equal(90f, hero.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        Assert.Equal((2.5f, 7, "hi", true, ProbeMode.Chase), (p.speed, p.count, p.label, p.flag, p.mode));
        // The JSON gives x and z but no y, and the missing part comes out as 0.
        Assert.Equal(new Vector3(1, 0, -1), p.offset);
        Assert.Equal(new Vector2(3, 4), p.size);
        // The last two hex digits are the alpha: 0x80 is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(Key.Space, p.shortcut);
        Assert.Same(thug, p.target);
        Assert.Same(thug.Transform, p.targetTransform);
        Assert.Same(thug.GetComponent<Probe>(), p.buddy);
        Assert.Equal("Bullet", p.spawnTemplate!.Name);
        // A prefab reference yields the template itself, which belongs to no scene.
        Assert.Null(p.spawnTemplate.Scene);
        Assert.Same(audio.Clip("punch"), p.hitSound);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(5, 0, 0) }, p.waypoints);
        Assert.Equal(new[] { 1f, 2f }, p.waits);
        Assert.Equal(new[] { enemies, thug }, p.group);
        // Only armour and guard are in the JSON, so health must keep the 100 set by its
        // initialiser; the nested object is filled in, not reset.
        Assert.Equal((100, 0.5f), (p.stats.health, p.stats.armour));
        Assert.Same(thug, p.stats.guard);
        Assert.False(p.Enabled);
        Assert.Equal(11, enemies.Layer);
        Assert.False(thug.ActiveSelf);
        // Thug's mode was written as the number 1, where Hero's was written as a name.
        Assert.Equal(ProbeMode.Patrol, thug.GetComponent<Probe>()!.mode);
        Assert.Equal(Color.Green, thug.GetComponent<Probe>()!.tint);

        // Both events are invoked with no arguments, so the 12 that Thug records has to come from
        // the JSON binding. "@." in the other binding means the object that holds the component,
        // so the ping lands on Hero's own probe.
        p.onHit.Invoke();
        p.single!.Invoke();
        Assert.Equal(new object[] { 12 }, thug.GetComponent<Probe>()!.Received);
        Assert.Equal(new object[] { "ping" }, p.Received);
    }

    private const string ThugPrefab = """
        {
          "name": "Thug", "tag": "Enemy",
          "components": { "Probe": { "speed": 1, "target": "@./Body/Hand", "buddy": "@Thug#Probe", "stats": { "guard": "@./Body" } } },
          "children": [
            { "name": "Body", "children": [ { "name": "Hand", "position": [0.5, 1, 0], "components": { "MeshRenderer": {} } } ] },
          ],
        }
        """;

    [Fact]
    public void Prefab_instances_take_overrides_and_leave_the_template_alone()
    {
        using var folder = new ContentFolder();
        folder.Prefab("Thug", ThugPrefab);
        // Override keys are paths by the prefab's own names. Body is renamed to Torso here while
        // "Body/Hand" is still used as a key, so both must be matched against the names as they
        // were in the prefab.
        var path = folder.Scene(1, """
            { "objects": [
              { "name": "UIController", "components": { "Receiver": {} } },
              { "prefab": "Thug", "name": "Thug2", "position": [4, 0, 0], "rotation": [0, 180, 0],
                "components": { "Probe": { "speed": 3, "onHit": [ { "target": "@UIController", "method": "Take", "argument": "hit" } ] },
                                "Receiver": {} },
                "overrides": {
                  "Body/Hand": { "active": false, "position": [0, 2, 0], "components": { "MeshRenderer": { "color": "#00FF00" }, "Receiver": {} } },
                  "Body": { "name": "Torso", "children": [ { "name": "Hat" } ] },
                },
                "children": [ { "prefab": "Thug", "name": "Minion" } ],
              },
              { "prefab": "Thug" },
            ] }
            """);
        var loader = folder.Loader();
        var scene = loader.LoadSceneFile(path);

        var thug2 = scene.Roots[1];
        var plain = scene.Roots[2];
        // Fetched after the scene has loaded, so any override that leaked into the shared template
        // would show up below.
        var template = loader.GetPrefab("Thug");
        var probe = thug2.GetComponent<Probe>()!;
        Assert.Equal(("Thug2", "Enemy"), (thug2.Name, thug2.Tag));
        Assert.Equal(new Vector3(4, 0, 0), thug2.Transform.LocalPosition);
        Assert.Equal(3f, probe.speed);
        Assert.NotNull(thug2.GetComponent<Receiver>());
        // Once loaded, the renamed child is reached by its new name, Torso, not by the override's
        // key.
        var hand = thug2.Transform.Find("Torso/Hand")!.SceneObject;
        Assert.False(hand.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), hand.Transform.LocalPosition);
        Assert.Equal(Color.Green, hand.GetComponent<MeshRenderer>()!.color);
        Assert.NotNull(hand.GetComponent<Receiver>());
        Assert.NotNull(thug2.Transform.Find("Torso/Hat"));
        // Minion is a second Thug nested under the first, and it keeps the name Body because the
        // rename applies to the outer instance's child.
        Assert.NotNull(thug2.Transform.Find("Minion/Body/Hand"));
        // References inside the prefab point into this instance, not the template or the other instance.
        Assert.Same(hand, probe.target);
        Assert.Same(probe, probe.buddy);
        Assert.Same(thug2.Transform.Find("Torso")!.SceneObject, probe.stats.guard);
        probe.onHit.Invoke();
        Assert.Equal(new object[] { "hit" }, scene.Roots[0].GetComponent<Receiver>()!.Calls);

        // The plain instance and the template keep the prefab's own values.
        foreach (var o in new[] { plain, template })
        {
            // Applies the same checks to both objects: every value changed on Thug2 must still
            // read as ThugPrefab wrote it, and inner references must stay within the object being
            // checked.
            var p = o.GetComponent<Probe>()!;
            Assert.Equal(("Thug", 1f), (o.Name, p.speed));
            Assert.Null(o.GetComponent<Receiver>());
            var h = o.Transform.Find("Body/Hand")!.SceneObject;
            Assert.True(h.ActiveSelf);
            Assert.Equal(new Vector3(0.5f, 1, 0), h.Transform.LocalPosition);
            Assert.Equal(Color.White, h.GetComponent<MeshRenderer>()!.color);
            Assert.Same(h, p.target);
            Assert.Same(p, p.buddy);
        }
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Spawned_copies_of_a_prefab_have_their_references_remapped_into_the_copy()
    {
        using var folder = new ContentFolder();
        folder.Prefab("Thug", ThugPrefab);
        folder.Scene(1, """
            { "objects": [ { "name": "Spawner", "components": { "Probe": { "spawnTemplate": "prefab:Thug" } } } ] }
            """);
        var rt = new Runtime { ThrowOnCallbackError = true };
        // The runtime asks this source for scenes by index, so LoadNow(1) reads the
        // scenes/scene1.json written above.
        rt.Scenes.Source = new ContentSceneSource(folder.Loader());
        Assert.True(rt.Scenes.LoadNow(1));
        var template = rt.Scenes.Find("Spawner")!.GetComponent<Probe>()!.spawnTemplate!;

        // Two copies are made so that the checks can catch references shared between them as well
        // as references left pointing at the template.
        var a = Component.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = Component.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        // One frame is run before the copies are checked for being live.
        rt.Run(1, 0.02f);

        foreach (var copy in new[] { a, b })
        {
            var p = copy.GetComponent<Probe>()!;
            Assert.True(copy.IsLive);
            Assert.Same(copy.Transform.Find("Body/Hand")!.SceneObject, p.target);
            Assert.Same(p, p.buddy);
            Assert.Same(copy.Transform.Find("Body")!.SceneObject, p.stats.guard);
        }
        // Stats is a plain class, not a component or scene object; if the copies shared one
        // instance, damage to one thug would change the other's health.
        Assert.NotSame(a.GetComponent<Probe>()!.stats, b.GetComponent<Probe>()!.stats);
        // Remapping must write to the copies alone, so the template still points at its own Hand
        // and has not gone live itself.
        var tp = template.GetComponent<Probe>()!;
        Assert.Same(template.Transform.Find("Body/Hand")!.SceneObject, tp.target);
        Assert.False(template.IsLive);
    }

    [Fact]
    public void A_loaded_scene_wakes_its_objects_and_applies_its_render_settings()
    {
        using var folder = new ContentFolder();
        folder.Scene(1, """
            { "render": { "ambientLight": "#102030", "fog": true, "fogMode": "Linear", "fogEndDistance": 80 },
              "objects": [ { "name": "Cam", "tag": "MainCamera", "components": { "Camera": {}, "Probe": {} } } ] }
            """);
        folder.Scene(2, """{ "objects": [] }""");
        var rt = new Runtime { ThrowOnCallbackError = true };
        rt.Scenes.Source = new ContentSceneSource(folder.Loader());

        Assert.True(rt.Scenes.LoadNow(1));
        Assert.True(rt.Render.fog);
        Assert.Equal(FogMode.Linear, rt.Render.fogMode);
        Assert.Equal(80f, rt.Render.fogEndDistance);
        // 0x10 is the red byte of "#102030": 16 / 255, about 0.063, compared to four decimals.
        Assert.Equal(0x10 / 255f, rt.Render.ambientLight.R, 4);
        Assert.NotNull(Camera.Main(rt));
        Assert.True(rt.Scenes.Find("Cam")!.IsLive);

        // A scene that sets no render settings gets the defaults, not the last scene's fog.
        Assert.True(rt.Scenes.LoadNow(2));
        Assert.False(rt.Render.fog);
        // The camera tagged MainCamera belonged to scene 1, and loading scene 2 must have removed
        // it.
        Assert.Null(Camera.Main(rt));
    }

    [Fact]
    public void The_check_passes_good_content_and_stops_at_the_first_error()
    {
        using var folder = new ContentFolder();
        folder.Prefab("Thug", ThugPrefab);
        folder.Scene(1, """{ "objects": [ { "prefab": "Thug" } ] }""");
        // Has no content format, so it must neither fail the check nor be counted: the 2 files are
        // the prefab and the scene.
        folder.Write("notes.txt", "not content");
        var checker = ContentChecker.CreateDefault();
        var ok = checker.Check(folder.Loader());
        Assert.True(ok.Ok, ok.FirstError);
        Assert.Equal(2, ok.FilesChecked);

        folder.Write("animation/fighter.json", "{ \"states\": [ }");
        // A second bad file, with a list where speed needs a number. The expected message names
        // the animation file alone, which shows that the check stops there and does not collect
        // errors.
        folder.Scene(2, """{ "objects": [ { "name": "A", "components": { "Probe": { "speed": [1] } } } ] }""");
        var bad = checker.Check(folder.Loader());
        Assert.Equal("content/animation/fighter.json:1: bad JSON: '}' is an invalid start of a value", bad.FirstError);
    }

    /// <summary>
    /// Claims paths under animation/ and notes each one before looking at its text, so a file that
    /// fails still appears in Seen.
    /// </summary>
    private sealed class AnimationValidator : IContentFileValidator
    {
        public List<string> Seen { get; } = new();
        public bool Handles(string relativePath) => relativePath.StartsWith("animation/", StringComparison.Ordinal);
        public void Validate(string fullPath, string relativePath, ContentLoader loader)
        {
            Seen.Add(relativePath);
            if (File.ReadAllText(fullPath).Contains("Sowrd")) throw new ContentException(new ContentLocation(loader.DisplayName(fullPath), 1), "unknown state 'Sowrd'");
        }
    }

    [Fact]
    public void Added_validators_check_their_own_files_before_the_plain_json_check()
    {
        using var folder = new ContentFolder();
        // Well-formed JSON, so a plain syntax check would pass it and the error can come from the
        // added validator alone.
        folder.Write("animation/fighter.json", "{ \"states\": [\"Sowrd\"] }");
        var checker = ContentChecker.CreateDefault();
        var animation = new AnimationValidator();
        // Goes in at index 0, ahead of the default validators; added at the end, it might find the
        // file already claimed by another.
        checker.Validators.Insert(0, animation);
        var result = checker.Check(folder.Loader());
        Assert.Equal(new[] { "animation/fighter.json" }, animation.Seen);
        Assert.Equal("content/animation/fighter.json:1: unknown state 'Sowrd'", result.FirstError);
    }
}
