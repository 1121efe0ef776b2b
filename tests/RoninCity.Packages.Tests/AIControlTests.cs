/*
 * Checks how an AIControl walks to a target, turns to it in reach and stands still without one.
 * Walker builds the same scene for each test, with a target at the given place and an agent at the
 * start. The tests then change the target or a setting, run steps and read the agent's path, speed
 * and position.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class AIControlTests
{
    /// <summary>
    /// The ground has to exist before the bake, and the bake comes before the agent that walks on
    /// it. The target is returned so that a test can move it.
    /// </summary>
    private static (PackageRig rig, AIControl ai, SceneObject target) Walker(Vector3 targetAt)
    {
        var rig = new PackageRig();
        rig.Ground();
        NavigationSystem.Of(rig.Rt).Bake();
        var target = rig.Make("Target");
        target.Transform.Position = targetAt;
        var walker = rig.Make("Walker");
        walker.AddComponent(new NavMeshAgent { speed = 3.5f, acceleration = 12f, angularSpeed = 360f, stoppingDistance = 1.2f });
        var ai = (AIControl)walker.AddComponent(new AIControl { target = target });
        return (rig, ai, target);
    }

    [Fact]
    public void It_walks_to_its_target_and_stops_in_reach()
    {
        var (rig, ai, target) = Walker(new Vector3(0, 0, 10));
        rig.Step(250);
        var agent = ai.agent!;
        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
        // The stopping distance is 1.2, so the walker should rest near that: neither walking into
        // its target nor stopping well short.
        Assert.InRange(Vector3.Distance(ai.Transform.Position, target.Transform.Position), 1.0f, 1.3f);
    }

    [Theory]
    [InlineData(true, 0.99f)]
    [InlineData(false, -0.5f)]
    public void In_reach_it_keeps_turned_to_a_target_that_steps_round_it(bool face, float minDot)
    {
        var (rig, ai, target) = Walker(new Vector3(0, 0, 10));
        ai.faceTargetInReach = face;
        rig.Step(250);
        // The target steps round to the walker's side, still within reach.
        var p = ai.Transform.Position;
        // At 1.0 m the target is still inside the stopping distance, so only turning is called
        // for. The speed check below confirms that no walking was involved.
        target.Transform.Position = p + new Vector3(1.0f, 0, 0);
        rig.Step(60);
        var to = Vector3.Normalize(target.Transform.Position - ai.Transform.Position);
        float dot = Vector3.Dot(ai.Transform.Forward, to);
        Assert.True(face ? dot >= minDot : dot < 0.5f, $"facing dot {dot}");
        Assert.True(ai.agent!.velocity.Length() < 0.2f, "it turned on the spot");
    }

    [Fact]
    public void Without_a_target_it_stands()
    {
        var (rig, ai, target) = Walker(new Vector3(0, 0, 10));
        // Twenty steps set the walker going but leave it far from the target, so losing the target
        // interrupts a walk.
        rig.Step(20);
        ai.target = null;
        rig.Step(100);
        Assert.False(ai.agent!.hasPath);
        Assert.True(ai.agent.velocity.Length() < 0.05f);
        // It started 10 m away. Still being more than 5 m off shows that it didn't finish the old
        // path.
        Assert.True(Vector3.Distance(ai.Transform.Position, target.Transform.Position) > 5f);
    }
}
