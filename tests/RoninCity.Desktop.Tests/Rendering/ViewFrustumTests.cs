using System.Numerics;
using RoninCity.Desktop.Rendering;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>
/// Culling throws away only what cannot show: a box is kept when any part of it may be in the view, for the
/// perspective main camera and the orthographic sun and radar views alike.
/// </summary>
public class ViewFrustumTests
{
    // An eye at the origin looking along +Z (the engine's forward), 60 degrees high, 16:9, 0.3-100 m.
    private static readonly Matrix4x4 Perspective =
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 100f);

    // Looking straight down from 50 m over (10, 0, 10), 20 m half height, square.
    private static readonly Matrix4x4 TopDown =
        ViewMath.View(new Vector3(10, 50, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)) *
        ViewMath.Orthographic(20f, 1f, 0.5f, 200f);

    private static readonly Vector3 UnitMin = new(-0.5f), UnitMax = new(0.5f);

    public static TheoryData<string, float, float, float, float, bool> PerspectiveCases => new()
    {
        // name, x, y, z, uniform scale, kept
        { "ahead", 0, 0, 10, 1, true },
        { "behind the eye", 0, 0, -5, 1, false },
        { "beside the eye, reaching into the view", 0.4f, 0, 0.2f, 1, true },
        { "far off to the left", -40, 0, 10, 1, false },
        { "a big box off to the left whose edge comes into view", -24, 0, 10, 30, true },
        { "above the view", 0, 30, 10, 1, false },
        { "past the far plane", 0, 0, 101, 1, false },
        { "straddling the far plane", 0, 0, 100.3f, 1, true },
    };

    [Theory]
    [MemberData(nameof(PerspectiveCases))]
    public void A_perspective_view_keeps_what_may_show(string name, float x, float y, float z, float scale, bool kept)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(kept == new ViewFrustum(Perspective).Intersects(model, UnitMin, UnitMax), name);
    }

    [Fact]
    public void A_turned_and_stretched_box_is_judged_by_where_it_reaches_not_by_its_centre()
    {
        // A 40 m long beam whose centre is well to the left of the view, turned 45 degrees so its end swings into it.
        var f = new ViewFrustum(Perspective);
        var beam = Matrix4x4.CreateScale(40f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(-20, 0, 20);
        Assert.True(f.Intersects(beam, UnitMin, UnitMax));
        // The same beam lying along the view's left edge but outside it, parallel to nothing that would save it.
        var away = Matrix4x4.CreateScale(1f, 1f, 1f) * Matrix4x4.CreateTranslation(-60, 0, 20);
        Assert.False(f.Intersects(away, UnitMin, UnitMax));
        // Bounds that are not centred on the mesh's origin (a mesh standing on its base) count where they are.
        Assert.True(f.Intersects(Matrix4x4.CreateTranslation(0, -10, 20), new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 12, 0.5f)));
        Assert.False(f.Intersects(Matrix4x4.CreateTranslation(0, -30, 20), new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 12, 0.5f)));
    }

    [Theory]
    [InlineData(10, 0, 10, true)]     // under the middle of the map
    [InlineData(29, 0, -9, true)]     // in a corner
    [InlineData(31, 0, 10, false)]    // just off the right edge
    [InlineData(10, 0, -11, false)]   // just off the bottom edge
    [InlineData(10, 140, 10, false)]  // above the camera, behind its near plane
    public void An_orthographic_view_keeps_its_square(float x, float y, float z, bool kept)
    {
        Assert.Equal(kept, new ViewFrustum(TopDown).Intersects(Matrix4x4.CreateTranslation(x, y, z), UnitMin, UnitMax));
    }
}
