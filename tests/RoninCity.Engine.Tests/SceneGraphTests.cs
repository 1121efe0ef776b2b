/*
 * Covers the scene tree: copying objects, finding them, loading scenes, sending messages,
 * transform maths and the order of roots. Most tests build a small tree through a fresh rig,
 * change it, and compare object identities or poses. Destroyed objects and queued scene loads are
 * checked only after a step, which is when they take effect. The transform tests work out the
 * expected pose by hand or up the parent chain, independently of the values the transform returns.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class SceneGraphTests
{
    /// <summary>
    /// Has a field for each kind of reference a copy must handle: object, transform, component,
    /// list, event binding and an object outside the copied tree.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? other;
        public Transform? child;
        public Holder? peer;
        public List<SceneObject> list = new();
        public SceneObject? outside;
        public EventBinding binding = new();
        public int awakeCount;
        /// <summary>
        /// Private, and called by the engine rather than by the tests; the count shows whether and
        /// how often that happened.
        /// </summary>
        private void Awake() => awakeCount++;
    }

    [Fact]
    public void Spawned_copy_is_deep_with_references_remapped_into_the_copy_and_outside_ones_kept()
    {
        var rig = new TestRig();
        var outside = rig.Make("outside");
        var template = rig.Make("template");
        // Switched off before the component is added, since adding it to an active object could
        // wake it and spoil the count of 0 expected at the end.
        template.SetActive(false);
        var child = rig.Make("child", template.Transform);
        var h = template.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        h.other = child;
        h.child = child.Transform;
        h.peer = peer;
        h.list.Add(child);
        h.outside = outside;
        h.binding = new EventBinding(child, "Ping", 3);

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The copy is switched on explicitly, and its components should wake exactly once.
        copy.SetActive(true);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject;

        Assert.NotSame(h, ch);
        Assert.Same(copyChild, ch.other);
        Assert.Same(copyChild.Transform, ch.child);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.peer);
        // The list itself must be a new one; sharing it would let a change in the copy reach the
        // template.
        Assert.NotSame(h.list, ch.list);
        Assert.Same(copyChild, Assert.Single(ch.list));
        Assert.Same(outside, ch.outside);
        Assert.Same(copyChild, ch.binding.target);
        Assert.Equal(3, ch.binding.argument);
        Assert.Same(child, h.binding.target);           // the template is untouched
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(1, ch.awakeCount);
        Assert.Equal(0, h.awakeCount);                  // inactive templates never wake
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        var rig = new TestRig();
        var a = rig.Make("A");
        var b = rig.Make("B", a.Transform);
        b.Tag = "Enemy";
        var c = rig.Make("C");
        c.Tag = "Enemy";
        Assert.Same(b, rig.Rt.Scenes.Find("B"));
        Assert.Same(b, rig.Rt.Scenes.Find("A/B"));
        var all = new List<SceneObject>();
        rig.Rt.Scenes.FindAllWithTag("Enemy", all);
        Assert.Equal(2, all.Count);

        // B is not switched off itself: being under an inactive parent is enough to hide it by
        // name, path and tag.
        a.SetActive(false);
        Assert.Null(rig.Rt.Scenes.Find("B"));
        Assert.Null(rig.Rt.Scenes.Find("A/B"));
        Assert.Same(c, rig.Rt.Scenes.FindWithTag("Enemy"));
        c.Destroy();
        rig.Step(1);
        Assert.Null(rig.Rt.Scenes.FindWithTag("Enemy"));
    }

    [Fact]
    public void Scene_load_discards_objects_but_keeps_survivors_and_a_failed_load_keeps_the_old_scene()
    {
        var rig = new TestRig();
        // Scenes 0 and 1 each hold one object named after their index; building scene 2 throws,
        // standing for a broken scene file.
        rig.Rt.Scenes.Source = new CodeSceneSource(3, (i, s) =>
        {
            if (i == 2) throw new SceneBuildException("scene2.json:4: broken");
            s.CreateObject("level" + i);
        });
        // LoadNow loads at once and returns whether it worked, while LoadScene below only asks for
        // a load that the next step carries out.
        Assert.True(rig.Rt.Scenes.LoadNow(0));
        var keeper = rig.Rt.Scenes.ActiveScene.CreateObject("keeper");
        keeper.AddComponent<Holder>();
        keeper.SurviveSceneLoads();
        var doomed = rig.Rt.Scenes.ActiveScene.CreateObject("doomed");
        string? failed = null;
        rig.Rt.Scenes.SceneLoadFailed += (_, msg) => failed = msg;

        rig.Rt.Scenes.LoadScene(1);
        rig.Step(1);
        // Both objects came from scene 0; only the one marked to survive is left after the switch.
        Assert.False(doomed.Exists());
        Assert.True(keeper.Exists());
        Assert.Same(keeper, rig.Rt.Scenes.Find("keeper"));
        Assert.NotNull(rig.Rt.Scenes.Find("level1"));

        rig.Rt.Scenes.LoadScene(2);
        rig.Step(1);
        Assert.Equal("scene2.json:4: broken", failed);
        // The index must still name scene 1, in keeping with its objects, which are checked next.
        Assert.Equal(1, rig.Rt.Scenes.CurrentBuildIndex);
        Assert.NotNull(rig.Rt.Scenes.Find("level1"));
        Assert.Contains(rig.Rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken"));
    }

    [Fact]
    public void Messages_reach_every_component_with_the_method_and_a_missing_receiver_is_no_error()
    {
        var rig = new TestRig();
        var o = rig.Make("o");
        var a = o.AddComponent<MessageReceiver>();
        var b = o.AddComponent<MessageReceiver>();
        // Both components sit on one object, so one call should add an entry to each list.
        o.SendMessage("Hit", 7);
        o.SendMessage("Hit", 2.0);      // converted to the parameter's type
        o.SendMessage("NoSuchMethod");
        Assert.Equal(new[] { 7, 2 }, a.Got);
        Assert.Equal(new[] { 7, 2 }, b.Got);
    }

    private sealed class MessageReceiver : Behaviour
    {
        public readonly List<int> Got = new();
        public void Hit(int amount) => Got.Add(amount);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(10, 45, 20)]
    public void Euler_angles_round_trip_in_0_to_360_and_positive_yaw_turns_forward_to_the_right(float x, float y, float z)
    {
        // Local angles need no scene or runtime, so a bare object will do.
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Compared to two decimals, as the angles pass through a quaternion and back.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(1f, t.Forward.X, 4);
        t.LocalEulerAngles = new Vector3(0, -90, 0);
        // -90 and 270 are the same turn; reading gives the form in the 0 to 360 range.
        Assert.Equal(270f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void LookAt_faces_the_point_and_children_follow_their_parent()
    {
        var rig = new TestRig();
        var p = rig.Make("p");
        var c = rig.Make("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        p.Transform.Position = new Vector3(5, 0, 0);
        // The target lies along +X, a yaw of 90. The child, 2 m ahead of its parent, swings round
        // to x = 5 + 2 = 7 and z = 0.
        p.Transform.LookAt(new Vector3(10, 0, 0));
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 2);
        var cp = c.Transform.Position;
        Assert.Equal(7f, cp.X, 4);
        Assert.Equal(0f, cp.Z, 4);
    }

    public static TheoryData<string> WorldChanges => new()
        { "grandparent turned", "parent scaled", "own pose set", "re-parented", "grandparent scaled and turned", "unchanged" };

    // A bone's world rotation and scale are read many times per change: each read after any change above it must be fresh.
    [Theory]
    [MemberData(nameof(WorldChanges))]
    public void World_rotation_and_scale_follow_every_change_above_a_transform(string change)
    {
        var rig = new TestRig();
        var g = rig.Make("g");
        var p = rig.Make("p", g.Transform);
        var other = rig.Make("other");
        var c = rig.Make("c", p.Transform);
        // Each level gets a turn about a different axis, so multiplying them in the wrong order
        // gives a different result.
        g.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        p.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f);
        p.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        other.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 1.1f);
        other.Transform.LocalScale = new Vector3(0.5f);
        c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.2f);
        // Reading both once before the change gives any stored world values the chance to go
        // stale; without this the test could pass on a first calculation.
        _ = c.Transform.Rotation;
        _ = c.Transform.LossyScale;
        switch (change)
        {
            case "grandparent turned": g.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0f, 0f); break;
            case "parent scaled": p.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "own pose set": c.Transform.SetLocalPose(Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f), Vector3.Zero, false); break;
            // With keepWorld off the local pose stays and the world pose changes: the scale goes
            // from (2, 1, 1) to 0.5 on each axis.
            case "re-parented": c.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "grandparent scaled and turned":
                g.Transform.LocalScale = new Vector3(1f, 1f, 4f);
                g.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.9f, 0f);
                break;
        }
        // The world values worked out from scratch, up the chain.
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            // The parent goes on the left, so the child's own turn is applied first and each
            // ancestor's after it.
            rotation = t.LocalRotation * rotation;
            // Scales multiply axis by axis and ignore the rotations between levels; with the
            // grandparent scaled this gives (2, 1, 4).
            scale *= t.LocalScale;
        }
        var got = c.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value: close to
        // 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), got)) > 0.99999f, $"{change}: rotation {got}, expected {rotation}");
        Assert.Equal(scale, c.Transform.LossyScale);
    }
}

public class SceneRootOrderTests
{
    [Fact]
    public void Roots_keep_their_order_through_removals_and_a_root_put_back_goes_last_once()
    {
        var rig = new TestRig();
        var a = rig.Make("a");
        var b = rig.Make("b");
        var c = rig.Make("c");
        var d = rig.Make("d");
        b.Transform.SetParent(a.Transform, false);     // b leaves the roots
        d.Destroy();
        // The destroyed root leaves the list with this step, whereas re-parenting counts at once.
        rig.Step(1);
        Assert.Equal(new[] { "a", "c" }, rig.Scene.Roots.Select(r => r.Name));
        // With c gone too, a is the only root, so the next line shows b placed after it.
        c.Transform.SetParent(a.Transform, false);
        b.Transform.SetParent(null, false);            // back at the top: at the end, and only once
        Assert.Equal(new[] { "a", "b" }, rig.Scene.Roots.Select(r => r.Name));
        c.Transform.SetParent(null, false);
        // c returns after b and so lands behind it: the order follows the return to the top, not
        // the creation.
        Assert.Equal(new[] { "a", "b", "c" }, rig.Scene.Roots.Select(r => r.Name));
    }
}
