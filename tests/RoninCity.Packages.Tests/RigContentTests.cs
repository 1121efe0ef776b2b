using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Animation;

namespace RoninCity.Packages.Tests;

public class RigContentTests
{
    private static readonly string[] Bones =
    [
        "mixamorig:Hips", "mixamorig:Spine", "mixamorig:Spine1", "mixamorig:Neck", "mixamorig:Head",
        "mixamorig:LeftArm", "mixamorig:LeftForeArm", "mixamorig:LeftHand", "mixamorig:RightArm", "mixamorig:RightForeArm", "mixamorig:RightHand",
        "mixamorig:LeftUpLeg", "mixamorig:LeftLeg", "mixamorig:LeftFoot", "mixamorig:RightUpLeg", "mixamorig:RightLeg", "mixamorig:RightFoot",
    ];

    private static readonly string[] BodyNames = ["characters/FighterBody", "characters/ThugBody", "characters/GunmanBody", "characters/PedestrianBody1", "characters/PedestrianBody2", "characters/PedestrianBody3"];

    public static TheoryData<string> Bodies => new(BodyNames);

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_role_has_the_same_named_bones_attachment_points_and_an_adult_height(string prefab)
    {
        var rig = new PackageRig();
        var body = rig.Spawn(prefab);
        foreach (var bone in Bones) Assert.NotNull(body.Transform.FindDeep(bone));
        Assert.NotNull(body.Transform.FindDeep("mixamorig:RightHand")!.Find("SwordSlot"));
        Assert.NotNull(body.Transform.FindDeep("mixamorig:RightHand")!.Find("GunSlot"));
        Assert.NotNull(body.Transform.FindDeep("mixamorig:Spine1")!.Find("BackSlot"));
        var hair = body.Transform.FindDeep("Hair")!;
        float top = hair.Position.Y + hair.SceneObject.GetComponent<MeshRenderer>()!.size.Y / 2;
        Assert.InRange(top, 1.7f, 1.9f);
        var foot = body.Transform.FindDeep("Foot_L")!;
        Assert.InRange(foot.Position.Y - foot.SceneObject.GetComponent<MeshRenderer>()!.size.Y / 2, -0.02f, 0.05f);
    }

    [Fact]
    public void Roles_wear_different_outfits()
    {
        var rig = new PackageRig();
        var colours = BodyNames.Select(p => rig.Spawn(p).Transform.FindDeep("Chest")!.SceneObject.GetComponent<MeshRenderer>()!.color).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
    }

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
        Assert.Equal("Null", anim.GetCurrentStateName(1));

        anim.SetFloat("InputMagnitude", 1f);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            minZ = MathF.Min(minZ, hand.Position.Z);
            maxZ = MathF.Max(maxZ, hand.Position.Z);
        }
        Assert.True(maxZ - minZ > 0.3f, $"the running arm swings ({minZ:0.00} .. {maxZ:0.00})");

        anim.SetBool("IsCrouching", true);
        anim.SetFloat("InputMagnitude", 0f);
        rig.Step(60);
        Assert.Equal("Free Crouch", anim.GetCurrentStateName(0));
        Assert.True(hips.Position.Y < 0.65f, $"crouching lowers the hips ({hips.Position.Y:0.00})");

        anim.SetBool("Dead", true);
        rig.Step(150);
        Assert.Equal("Death", anim.GetCurrentStateName(0));
        Assert.True(body.Transform.FindDeep("mixamorig:Head")!.Position.Y < 0.4f, "the dead body lies on the ground");
    }

    // The whole content folder (game scenes and the HUD included) is checked with the game's registry in the game tests.
    [Fact]
    public void The_repository_animation_files_validate()
    {
        Assert.Null(AnimationContent.ValidateAll(PackageRig.Content));
    }
}
