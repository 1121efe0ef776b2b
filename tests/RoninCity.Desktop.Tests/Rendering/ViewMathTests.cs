/*
 * Checks the view and projection matrices by projecting hand-picked world points and looking at
 * the sign or value of the normalised result. Ndc does this for a 60 degree, 16:9 perspective
 * camera; the depth and orthographic tests build their own matrix and call Project directly.
 */
using System.Numerics;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>The one handedness conversion: the picture must not be mirrored.</summary>
public class ViewMathTests
{
    /// <summary>
    /// Project gives null for a point behind the eye; throwing here makes that a failed test with a
    /// clear message instead of a wrong coordinate.
    /// </summary>
    private static Vector3 Ndc(Vector3 eye, Quaternion rotation, Vector3 world)
    {
        var vp = ViewMath.View(eye, rotation) * ViewMath.Perspective(60, 16f / 9f, 0.1f, 100f);
        return ViewMath.Project(vp, world) ?? throw new Xunit.Sdk.XunitException("point is behind the eye");
    }

    [Theory]
    [InlineData(2, 0, 10, 1, 0)]    // +X is on the right of a camera looking along +Z
    [InlineData(-2, 0, 10, -1, 0)]
    [InlineData(0, 2, 10, 0, 1)]    // +Y is up
    [InlineData(0, -2, 10, 0, -1)]
    public void Camera_looking_along_plus_Z(float x, float y, float z, int sideX, int sideY)
    {
        // At depth 10 the half height is 10 * tan 30 = 5.77 and the half width 10.26, so x = 2
        // lands near 0.19. Only the side matters, and rounding first turns float noise around zero
        // into sign 0.
        var p = Ndc(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z));
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y, 4)));
        Assert.InRange(p.Z, -1f, 1f);
    }

    [Fact]
    public void Camera_turned_by_positive_yaw_looks_towards_plus_X_with_plus_Z_on_its_left()
    {
        var rot = MathX.Euler(0, 90, 0);
        var ahead = Ndc(Vector3.Zero, rot, new Vector3(10, 0, 0));
        Assert.Equal(0f, ahead.X, 3);
        Assert.True(Ndc(Vector3.Zero, rot, new Vector3(10, 0, 3)).X < 0);
        Assert.True(Ndc(Vector3.Zero, rot, new Vector3(10, 0, -3)).X > 0);
    }

    [Fact]
    public void Nearer_points_get_smaller_depth_and_points_behind_are_not_projected()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 1, 0.1f, 100f);
        Assert.True(ViewMath.Project(vp, new Vector3(0, 0, 5))!.Value.Z < ViewMath.Project(vp, new Vector3(0, 0, 50))!.Value.Z);
        Assert.Null(ViewMath.Project(vp, new Vector3(0, 0, -5)));
    }

    [Fact]
    public void Orthographic_size_is_the_half_height()
    {
        // With a half height of 20 and aspect 1, a point 20 m off the centre lies exactly on the
        // edge, at 1.
        var vp = ViewMath.View(new Vector3(0, 50, 0), MathX.Euler(90, 0, 0)) * ViewMath.Orthographic(20, 1, 0.5f, 100f);
        var edge = ViewMath.Project(vp, new Vector3(0, 0, 20))!.Value;
        Assert.Equal(1f, edge.Y, 3);   // a radar camera looking down has +Z (north) at the top
        Assert.Equal(1f, ViewMath.Project(vp, new Vector3(20, 0, 0))!.Value.X, 3);
    }
}
