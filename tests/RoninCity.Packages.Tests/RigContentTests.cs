/*
 * Checks the character content itself: that the body prefabs share one skeleton layout, that their
 * meshes differ by role, that skinning follows the bones and that the animation states really move
 * them. The tests spawn prefabs into a rig and read bones and meshes directly. The animation test
 * sets parameters straight on the Animator and steps frames, while the skinning test poses a bone
 * by hand and never steps, so no clip can overwrite the pose.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Animation;

namespace RoninCity.Packages.Tests;

public class RigContentTests
{
    /// <summary>
    /// These names are looked up as exact strings, here and in other tests.
    /// </summary>
    private static readonly string[] Bones =
    [
        "mixamorig:Hips", "mixamorig:Spine", "mixamorig:Spine1", "mixamorig:Neck", "mixamorig:Head",
        "mixamorig:LeftArm", "mixamorig:LeftForeArm", "mixamorig:LeftHand", "mixamorig:RightArm", "mixamorig:RightForeArm", "mixamorig:RightHand",
        "mixamorig:LeftUpLeg", "mixamorig:LeftLeg", "mixamorig:LeftFoot", "mixamorig:RightUpLeg", "mixamorig:RightLeg", "mixamorig:RightFoot",
    ];

    /// <summary>
    /// The outfit test spawns the entry at index 1 a second time, so it must stay a valid index.
    /// </summary>
    private static readonly string[] BodyNames = ["characters/FighterBody", "characters/ThugBody", "characters/GunmanBody", "characters/PedestrianBody1", "characters/PedestrianBody2", "characters/PedestrianBody3"];

    public static TheoryData<string> Bodies => new(BodyNames);

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_role_has_the_same_named_bones_attachment_points_and_an_adult_height(string prefab)
    {
        var rig = new PackageRig();
        var body = rig.Spawn(prefab);
        foreach (var bone in Bones) Assert.NotNull(body.Transform.FindDeep(bone));
        // FindDeep locates the hand and Find then looks from there, so a slot attached to another
        // bone fails.
        Assert.NotNull(body.Transform.FindDeep("mixamorig:RightHand")!.Find("SwordSlot"));
        Assert.NotNull(body.Transform.FindDeep("mixamorig:RightHand")!.Find("GunSlot"));
        Assert.NotNull(body.Transform.FindDeep("mixamorig:Spine1")!.Find("BackSlot"));
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        var (min, max) = skin.sharedMesh!.Bounds();
        Assert.InRange(max.Y, 1.7f, 1.9f);
        // The soles may lie slightly below or above zero, so that a body placed on the ground
        // appears to stand on it.
        Assert.InRange(min.Y, -0.01f, 0.03f);
        Assert.All(skin.bones, Assert.NotNull);
    }

    [Fact]
    public void Roles_wear_different_outfits()
    {
        var rig = new PackageRig();
        var meshes = BodyNames.Select(p => rig.Spawn(p).GetComponent<SkinnedMeshRenderer>()!.sharedMesh).ToList();
        // Distinct compares the meshes as objects, so two roles sharing one mesh would lower the
        // count.
        Assert.Equal(meshes.Count, meshes.Distinct().Count());
        // Two characters of one look share one generated mesh.
        Assert.Same(meshes[1], rig.Spawn(BodyNames[1]).GetComponent<SkinnedMeshRenderer>()!.sharedMesh);
    }

    [Fact]
    public void The_body_follows_its_bones_and_bends_smoothly_at_the_joints()
    {
        var rig = new PackageRig();
        var body = rig.Spawn("characters/ThugBody", new Vector3(3, 0, 1));
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = skin.sharedMesh!;
        int n = mesh.VertexCount;
        // One matrix for each name in BoneNames; the vertex bone indices below refer to the same
        // order.
        var matrices = new Matrix4x4[mesh.BoneNames.Length];
        var rest = new float[n * 3];
        var bent = new float[n * 3];
        var normals = new float[n * 3];
        skin.SkinMatrices(matrices);
        mesh.Skin(matrices, rest, normals);
        // The body was spawned at (3, 0, 1), yet the skinned vertices must match the mesh's own
        // positions, so the matrices have to be relative to the body and not to the world.
        for (int v = 0; v < n; v++)
            Assert.True(Vector3.Distance(mesh.Positions[v], At(rest, v)) < 1e-4f, "the rest pose is the bind pose");

        body.Transform.FindDeep("mixamorig:RightForeArm")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The matrices are a snapshot of the pose, so they must be filled again after the forearm
        // turns by 90 degrees.
        skin.SkinMatrices(matrices);
        mesh.Skin(matrices, bent, normals);
        int hand = Array.IndexOf(mesh.BoneNames, "mixamorig:RightHand");
        int fore = Array.IndexOf(mesh.BoneNames, "mixamorig:RightForeArm");
        int hips = Array.IndexOf(mesh.BoneNames, "mixamorig:Hips");
        int handMoved = 0, blended = 0;
        for (int v = 0; v < n; v++)
        {
            float moved = Vector3.Distance(At(rest, v), At(bent, v));
            // Each vertex has four bone slots in a flat array, so v * 4 is its first and v * 4 + 1
            // its second.
            int b0 = mesh.BoneIndices[v * 4];
            float w0 = mesh.Weights[v * 4];
            // Only vertices bound wholly to the hand are tested, since a blended one near the
            // wrist may move less. The count checked afterwards keeps the loop from passing with
            // no such vertices.
            if (b0 == hand && w0 == 1f) { Assert.True(moved > 0.1f, "the hand swings up with the forearm"); handMoved++; }
            if (b0 == hips && w0 == 1f) Assert.True(moved < 1e-4f, "the hips stay where they are");
            // Counts vertices that share their weight with the forearm in the second slot and
            // moved more than 5 mm, which a rigid joint would not have.
            if (w0 < 1f && mesh.BoneIndices[v * 4 + 1] == fore && moved > 0.005f) blended++;
        }
        Assert.True(handMoved > 20);
        Assert.True(blended > 0, "the elbow's vertices blend the upper arm and the forearm");
    }

    /// <summary>
    /// Unpacks one vertex from the flat x, y, z array: vertex 2 is read from indices 6, 7 and 8.
    /// </summary>
    private static Vector3 At(float[] xyz, int v) => new(xyz[v * 3], xyz[v * 3 + 1], xyz[v * 3 + 2]);

    [Fact]
    public void Locomotion_clips_really_move_the_body()
    {
        var rig = new PackageRig();
        var body = rig.Spawn("characters/FighterBody");
        var anim = body.GetComponent<Animator>()!;
        var hand = body.Transform.FindDeep("mixamorig:LeftHand")!;
        var hips = body.Transform.FindDeep("mixamorig:Hips")!;
        rig.Step(2);
        Assert.Equal("Free Movement", anim.GetCurrentStateName(0));
        // Layer 1 rests in its Null state while no full-body action plays.
        Assert.Equal("Null", anim.GetCurrentStateName(1));

        anim.SetFloat("InputMagnitude", 1f);
        // The extremes start reversed so that the first sample replaces both.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            minZ = MathF.Min(minZ, hand.Position.Z);
            maxZ = MathF.Max(maxZ, hand.Position.Z);
        }
        // The body itself is not moved, so this range comes from the clip alone.
        Assert.True(maxZ - minZ > 0.3f, $"the running arm swings ({minZ:0.00} .. {maxZ:0.00})");

        anim.SetBool("IsCrouching", true);
        anim.SetFloat("InputMagnitude", 0f);
        // The state change and the lowering of the hips take time, so 1.2 s pass before either is
        // read.
        rig.Step(60);
        Assert.Equal("Free Crouch", anim.GetCurrentStateName(0));
        Assert.True(hips.Position.Y < 0.65f, $"crouching lowers the hips ({hips.Position.Y:0.00})");

        anim.SetBool("Dead", true);
        // Three seconds let the fall play out before the head height is read.
        rig.Step(150);
        Assert.Equal("Death", anim.GetCurrentStateName(0));
        Assert.True(body.Transform.FindDeep("mixamorig:Head")!.Position.Y < 0.4f, "the dead body lies on the ground");
    }

    // The whole content folder (game scenes and the HUD included) is checked with the game's registry in the game tests.
    [Fact]
    public void The_repository_animation_files_validate()
    {
        // Null is the passing result.
        Assert.Null(AnimationContent.ValidateAll(PackageRig.Content));
    }
}
