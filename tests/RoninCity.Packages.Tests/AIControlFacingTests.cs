/*
 * Checks that an AIControl which has reached its target turns on the spot to follow it when
 * faceTargetInReach is set, and doesn't when it is not. The ground is made and the navigation
 * baked before the agent is added, and the walker must have arrived before the target moves.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class AIControlFacingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_reach_it_keeps_turned_to_a_target_that_steps_round_it(bool face)
    {
        var rig = new PackageRig();
        rig.Ground();
        NavigationSystem.Of(rig.Rt).Bake();
        var target = rig.Make("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var walker = rig.Make("Walker");
        walker.AddComponent(new NavMeshAgent { speed = 3.5f, acceleration = 12f, angularSpeed = 360f, stoppingDistance = 1.2f });
        var ai = (AIControl)walker.AddComponent(new AIControl { target = target, faceTargetInReach = face });
        rig.Step(250);

        // The target steps round to the walker's side, still within reach.
        target.Transform.Position = walker.Transform.Position + new Vector3(1.0f, 0, 0);
        // The target is now 1.0 m away, inside the stopping distance of 1.2, so the agent has no
        // reason to walk.
        rig.Step(60);
        var to = Vector3.Normalize(target.Transform.Position - walker.Transform.Position);
        float dot = Vector3.Dot(walker.Transform.Forward, to);
        // The walker came along +Z and the target now lies along +X, so the dot is near 0 if it
        // hasn't turned and near 1 if it has.
        Assert.True(face ? dot >= 0.99f : dot < 0.5f, $"facing dot {dot}");
        Assert.True(ai.agent!.velocity.Length() < 0.2f, "it turned on the spot");
    }
}
