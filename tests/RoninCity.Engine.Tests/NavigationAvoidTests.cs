using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Paths that keep out of watched ground: round it when there is a way, to its edge when the goal is inside.</summary>
public class NavigationAvoidTests
{
    private static NavMesh OpenGround()
    {
        var rig = new TestRig();
        rig.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).AddComponent<NavWalkable>();
        return NavigationSystem.Of(rig.Rt).Bake()!;
    }

    private static bool Crosses(List<Vector3> corners, NavAvoidArea area)
    {
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.02f)
                if (area.Contains(Vector3.Lerp(corners[i], corners[i + 1], t))) return true;
        return false;
    }

    [Theory]
    // yaw of the watched strip across the way, and its half size
    [InlineData(0f, 3f, 4f)]
    [InlineData(30f, 2f, 6f)]
    [InlineData(90f, 5f, 1.5f)]
    public void A_path_goes_round_an_avoided_area_that_lies_across_the_straight_way(float yaw, float halfX, float halfZ)
    {
        var mesh = OpenGround();
        var area = new NavAvoidArea(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0), new Vector2(halfX, halfZ));
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), corners, [area]);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.False(Crosses(corners, area), "the path runs through the avoided area");
        Assert.Equal(12f, corners[^1].X, 0.3f);
        // The plain search still takes the straight line through it.
        mesh.FindPath(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), corners);
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void A_goal_inside_an_avoided_area_is_reached_only_to_its_edge()
    {
        var mesh = OpenGround();
        var area = new NavAvoidArea(new Vector3(8, 0, 0), Quaternion.Identity, new Vector2(3, 3));
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(-10, 0, 0), new Vector3(8, 0, 0), corners, [area]);
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        // The end lies on the area's border (either side of it is as near); nothing before it goes in.
        var inner = new NavAvoidArea(area.Center, area.Rotation, area.HalfSize - new Vector2(0.05f));
        Assert.False(Crosses(corners, inner), string.Join(" ", corners));
        Assert.InRange(MathF.Abs(corners[^1].X - 8f), 2.9f, 3.6f);
    }

    [Fact]
    public void Standing_inside_an_area_the_way_out_is_the_plain_one_and_a_walled_off_goal_falls_back_to_it()
    {
        var mesh = OpenGround();
        var corners = new List<Vector3>();
        var around = new NavAvoidArea(Vector3.Zero, Quaternion.Identity, new Vector2(4, 4));
        Assert.Equal(NavMeshPathStatus.PathComplete, mesh.FindPath(Vector3.Zero, new Vector3(10, 0, 0), corners, [around]));
        Assert.Equal(10f, corners[^1].X, 0.3f);

        // A strip from border to border cuts the ground in two: nothing open leads across, so the plain path is given.
        var wall = new NavAvoidArea(Vector3.Zero, Quaternion.Identity, new Vector2(1, 25));
        Assert.Equal(NavMeshPathStatus.PathComplete, mesh.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), corners, [wall]));
        Assert.Equal(2, corners.Count);
        // Outside a search nothing is avoided: the mesh's own line test sees open ground.
        Assert.False(mesh.Raycast(new Vector3(-10, 0, 0), new Vector3(10, 0, 0)));
    }
}
