using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class AIControlTests
{
    private static (PackageRig rig, SceneObject walker, AIControl ai, NavMeshAgent agent) Street()
    {
        var rig = new PackageRig();
        rig.Ground();
        rig.Wall(new Vector3(0, 1.5f, 6), new Vector3(6, 3, 1)); // something to walk round
        var walker = rig.Spawn("characters/Walker", new Vector3(0, 0, 0));
        rig.Step(1);
        return (rig, walker, walker.GetComponent<AIControl>()!, walker.GetComponent<NavMeshAgent>()!);
    }

    [Fact]
    public void Walks_to_a_moving_target_and_stops_at_the_stopping_distance()
    {
        var (rig, walker, ai, agent) = Street();
        var target = rig.Make("Target");
        target.Transform.Position = new Vector3(0, 0, 12);
        ai.target = target;
        var locomotion = walker.GetComponent<AgentLocomotion>()!;
        var animator = walker.GetComponent<Animator>()!;
        rig.Step(60);
        Assert.True(locomotion.forwardAmount > 0.5f, "running after it");
        Assert.Equal("Locomotion", animator.GetCurrentStateName());

        // The target keeps moving; the walker follows it.
        for (int i = 0; i < 200; i++)
        {
            target.Transform.Position += new Vector3(0.03f, 0, 0);
            rig.Step(1);
        }
        rig.Step(200);
        float d = Vector3.Distance(walker.Transform.Position with { Y = 0 }, target.Transform.Position);
        Assert.InRange(d, agent.stoppingDistance - 0.4f, agent.stoppingDistance + 0.3f);
        Assert.True(agent.velocity.Length() < 0.05f, "standing");
        Assert.True(locomotion.forwardAmount < 0.05f, "idle again");
        Assert.False(walker.Transform.Position.Z > 5.4f && walker.Transform.Position.Z < 6.6f && MathF.Abs(walker.Transform.Position.X) < 3f);
    }

    [Fact]
    public void Without_a_target_it_stands_and_taking_the_target_away_stops_it()
    {
        var (rig, walker, ai, _) = Street();
        rig.Step(50);
        Assert.Equal(Vector3.Zero, walker.Transform.Position with { Y = 0 });
        var target = rig.Make("Target");
        target.Transform.Position = new Vector3(-15, 0, 0);
        ai.target = target;
        rig.Step(40);
        ai.target = null;
        rig.Step(40);
        var stoppedAt = walker.Transform.Position;
        rig.Step(50);
        Assert.True(Vector3.Distance(stoppedAt, walker.Transform.Position) < 0.01f);
        Assert.True(stoppedAt.X < -1f && stoppedAt.X > -14f);
    }

    [Fact]
    public void Switching_the_components_off_stops_the_character_cleanly()
    {
        var (rig, walker, ai, agent) = Street();
        var target = rig.Make("Target");
        target.Transform.Position = new Vector3(15, 0, 0);
        ai.target = target;
        rig.Step(40);
        ai.enabled = false;
        walker.GetComponent<AgentLocomotion>()!.enabled = false;
        rig.Step(60);
        var parked = walker.Transform.Position;
        rig.Step(60);
        Assert.True(Vector3.Distance(parked, walker.Transform.Position) < 0.01f, "the agent no longer walks");
        Assert.Equal(0f, walker.GetComponent<Animator>()!.GetFloat("Forward"));
        ai.enabled = true;
        walker.GetComponent<AgentLocomotion>()!.enabled = true;
        rig.Step(200);
        Assert.True(Vector3.Distance(walker.Transform.Position with { Y = 0 }, target.Transform.Position) < agent.stoppingDistance + 0.3f);
    }
}
