using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class PhysicsTriggerTests
{
    [Fact]
    public void Moving_collider_through_a_volume_reports_enter_stay_exit_between_fixed_update_and_update()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var zone = rig.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Listen(log).Phases = true;
        var ball = rig.Sphere("ball", new Vector3(-3, 0, 0), 0.25f);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(-0.5f, 0, 0);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Enter(ball)", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(0.5f, 0, 0);
        rig.Step(1);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Stay(ball)", "zone:Update", "zone:FixedUpdate", "zone:Stay(ball)", "zone:Update" }, log);
        log.Clear();

        ball.Transform.Position = new Vector3(3, 0, 0);
        rig.Step(1);
        Assert.Equal(new[] { "zone:FixedUpdate", "zone:Exit(ball)", "zone:Update" }, log);
    }
}
