/*
 * Checks that the world position and matrix reported by a Transform match values recomputed from
 * the local scale, rotation and position up the parent chain. Each test builds a small hierarchy
 * with TestRig, changes it and passes a transform to Same, which compares the getters with Walk
 * and WalkPoint. The comparisons are exact, so arithmetic done in another order could fail through
 * rounding alone. No frame is run in between: the values have to be right as soon as a change
 * returns.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>World positions and matrices are cached per transform: after every kind of change they equal the chain walked afresh.</summary>
public class TransformCacheTests
{
    // The chain walked by hand, the way the uncached getters did it.
    private static Matrix4x4 Walk(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost factor, the scale,
        // acts first, then rotation, then translation. The parent's matrix goes on the right below
        // for the same reason.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Walk(t.Parent);
    }

    private static Vector3 WalkPoint(Transform? t, Vector3 p)
    {
        // Climbs one parent per pass. A null t returns p unchanged, so a root's world position is
        // its local one.
        for (; t != null; t = t.Parent) p = Vector3.Transform(p * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return p;
    }

    private static void Same(Transform t)
    {
        Assert.Equal(Walk(t), t.LocalToWorld);
        // Starts at the parent because LocalPosition is already in the parent's space; starting at
        // t would apply t's own scale and rotation to it.
        Assert.Equal(WalkPoint(t.Parent, t.LocalPosition), t.Position);
    }

    [Fact]
    public void Cached_world_values_follow_every_change_up_the_chain()
    {
        var rig = new TestRig();
        var root = rig.Make("root");
        var arm = rig.Make("arm", root.Transform);
        var hand = rig.Make("hand", arm.Transform);
        var other = rig.Make("other");
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        hand.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        Same(hand.Transform);

        // The changes add up: each one acts on the hierarchy the earlier ones left behind, so
        // their order matters.
        var changes = new Action[]
        {
            () => root.Transform.Position = new Vector3(3, 0, -2),
            () => root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, 0f),
            () => arm.Transform.LocalScale = new Vector3(2, 1, 1),
            () => arm.Transform.SetLocalPose(Quaternion.CreateFromYawPitchRoll(0f, 0.4f, 0f), new Vector3(0, 2, 0), withPosition: true),
            () => hand.Transform.SetLocalPose(hand.Transform.LocalRotation, new Vector3(9, 9, 9), withPosition: false),
            () => other.Transform.Position = new Vector3(-5, 1, 1),
            () => arm.Transform.SetParent(other.Transform, keepWorld: false),
            () => arm.Transform.SetParent(null),
        };
        foreach (var change in changes)
        {
            // Without these two reads a getter might have nothing cached and compute afresh, and a
            // change that fails to invalidate the cache would go unnoticed.
            _ = hand.Transform.Position;   // fill the caches before each change
            _ = hand.Transform.LocalToWorld;
            change();
            Same(hand.Transform);
            Same(arm.Transform);
        }
    }

    [Fact]
    public void A_pose_set_to_what_it_is_leaves_the_version_and_a_new_one_moves_it()
    {
        var rig = new TestRig();
        var bone = rig.Make("bone", rig.Make("hips").Transform).Transform;
        bone.SetLocalPose(Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f), new Vector3(0, 1, 0), withPosition: true);
        int version = bone.Version;
        bone.SetLocalPose(bone.LocalRotation, bone.LocalPosition, withPosition: true);
        Assert.Equal(version, bone.Version);
        // Only the height differs, 1 to 1.5. The test asks for a different version, not a larger
        // one.
        bone.SetLocalPose(bone.LocalRotation, new Vector3(0, 1.5f, 0), withPosition: true);
        Assert.NotEqual(version, bone.Version);
        Assert.Equal(new Vector3(0, 1.5f, 0), bone.LocalPosition);
        Same(bone);
    }

    [Fact]
    public void A_spawned_copy_and_an_unlinked_child_report_their_own_places()
    {
        var rig = new TestRig();
        var template = rig.Make("template");
        var child = rig.Make("child", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading here gives the template's child a computed world position before it is copied;
        // the copy must then report 10 + 1 = 11, not the 1 read here.
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Same(copy.Transform.Find("child")!);
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Find("child")!.Position);
        Same(child.Transform);
    }
}
