using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Packages.Tests;

public class OrbitCameraTests
{
    [Fact]
    public void Follows_orbits_with_the_mouse_pulls_in_at_walls_and_carries_the_listener()
    {
        var rig = new PackageRig();
        rig.Ground();
        var fighter = rig.Spawn("characters/Fighter");
        var cam = rig.Spawn("characters/FollowCamera");
        var orbit = cam.GetComponent<OrbitCamera>()!;
        orbit.target = fighter.Transform;
        orbit.followSharpness = 0f;
        Assert.NotNull(cam.GetComponent<AudioListener>());
        rig.Step(2);
        var pivot = fighter.Transform.Position + new Vector3(0, orbit.pivotHeight, 0);
        Assert.Equal(orbit.distance, Vector3.Distance(cam.Transform.Position, pivot), 2);
        Assert.True(cam.Transform.Position.Z < -3f, "behind the fighter");

        rig.Rt.Input.LookDelta = new Vector2(450, 0); // 90 degrees at 0.2 degrees per pixel
        rig.Step(1);
        rig.Rt.Input.LookDelta = Vector2.Zero;
        rig.Step(1);
        Assert.True(cam.Transform.Position.X < -3f, $"orbited to the fighter's left: {cam.Transform.Position}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(pivot - cam.Transform.Position)) > 0.99f, "looks at the fighter");

        fighter.Transform.Position = new Vector3(5, 0, 5);
        rig.Step(1);
        Assert.Equal(orbit.distance, Vector3.Distance(cam.Transform.Position, fighter.Transform.Position + new Vector3(0, orbit.pivotHeight, 0)), 2);

        rig.Wall(new Vector3(3.5f, 1.5f, 5), new Vector3(0.5f, 3, 6));
        rig.Step(1);
        Assert.True(orbit.currentDistance < 1.6f, $"pulled in before the wall: {orbit.currentDistance}");
        Assert.True(cam.Transform.Position.X > 3.75f, "stays on the fighter's side of the wall");
    }
}
