using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

/// <summary>At the speeds agents really walk and run, a foot on the ground stays where it was put down.</summary>
public class FootPlantTests
{
    [Theory]
    [InlineData(1.4f)]   // a pedestrian's walk, a patrol
    [InlineData(3.2f)]   // a fist thug giving chase
    [InlineData(3.5f)]   // the walkers' default speed
    public void A_planted_foot_does_not_slide_while_the_body_moves_on(float speed)
    {
        var rig = new PackageRig();
        var body = rig.Spawn("characters/ThugBody");
        var anim = body.GetComponent<Animator>()!;
        var gait = new AgentLocomotion();
        float forward = gait.ForwardFor(speed);
        anim.SetFloat("Forward", forward);
        anim.SetFloat("LocomotionRate", gait.Rate(forward, speed));
        rig.Step(50);

        var feet = new[] { body.Transform.FindDeep("mixamorig:LeftFoot")!, body.Transform.FindDeep("mixamorig:RightFoot")! };
        var last = new Vector3[2];
        float slid = 0f, planted = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 2; i++) last[i] = feet[i].Position;
        for (int frame = 0; frame < 150; frame++)
        {
            body.Transform.Position += new Vector3(0, 0, speed * 0.02f);
            rig.Step();
            for (int i = 0; i < 2; i++)
            {
                var p = feet[i].Position;
                lowest = MathF.Min(lowest, p.Y);
                // A foot within a centimetre of its lowest is on the ground: it should stay put.
                if (p.Y < 0.075f && last[i].Y < 0.075f)
                {
                    slid += new Vector2(p.X - last[i].X, p.Z - last[i].Z).Length();
                    planted += 0.02f;
                }
                last[i] = p;
            }
        }
        Assert.True(planted > 0.5f, $"the feet touch the ground ({planted:0.00} s of contact, lowest {lowest:0.000})");
        float slide = slid / planted;
        Assert.True(slide < 0.25f * MathF.Max(1f, speed / 2f), $"a planted foot slides at {slide:0.00} m/s while the body moves at {speed} m/s");
    }
}
