using System.Numerics;
using RoninCity.Desktop.Debug;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.Window;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Rendering;

/// <summary>The render scale's sums: how big the 3D picture is drawn, and where its viewport lands on the picture shown.</summary>
public class ScaledSceneTests
{
    /// <summary>
    /// Sizes round to the nearest pixel: 85 % of 1024 x 576 is 870.4 x 489.6, so 870 x 490.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, 100, 1024, 576)]
    [InlineData(1024, 576, 85, 870, 490)]
    [InlineData(1024, 576, 70, 717, 403)]
    [InlineData(1280, 720, 85, 1088, 612)]
    [InlineData(2048, 1152, 70, 1434, 806)]   // a 2x screenshot
    [InlineData(1, 1, 70, 1, 1)]              // a minimised window still has a pixel
    [InlineData(1024, 576, 37, 1024, 576)]    // not a choice: full size
    [InlineData(1024, 576, 120, 1024, 576)]
    public void The_3D_picture_is_that_percentage_of_the_output(int w, int h, int percent, int tw, int th)
    {
        Assert.Equal((tw, th), ScaledScene.TargetSize(w, h, percent));
        Assert.Equal(percent is 85 or 70, ScaledScene.Scales(percent));
    }

    // output box (x, y, w, h), percent, viewport drawn (x, y, w, h), viewport shown (x, y, w, h)
    [Theory]
    [InlineData(0, 0, 1024, 576, 85, 0, 0, 870, 490, 0, 0, 1024, 576)]
    [InlineData(128, 0, 1024, 576, 70, 0, 0, 717, 403, 128, 0, 1024, 576)]     // bars left and right
    [InlineData(0, 96, 1024, 576, 85, 435, 245, 435, 245, 512, 384, 512, 288)] // bars above and below, a quarter viewport
    [InlineData(0, 0, 1024, 576, 70, 0, 0, 358, 403, 0, 0, 511, 576)]          // left half of an odd width
    public void A_viewport_drawn_small_maps_onto_the_picture_shown(int ox, int oy, int ow, int oh, int percent,
        int dx, int dy, int dw, int dh, int sx, int sy, int sw, int sh)
    {
        var (tw, th) = ScaledScene.TargetSize(ow, oh, percent);
        var drawn = new RenderSurface(0, 0, tw, th, tw, th, 7);
        // The window is the box plus an equal bar on both sides: 128 + 1024 + 128 = 1280 wide in
        // the second row.
        var shown = new RenderSurface(ox, oy, ow, oh, ox + ow + ox, oy + oh + oy);
        // Positions scale by shown over drawn size, then shift by the box. In the third row 435 of
        // 870 becomes 512 of 1024, and 245 of 490 becomes 288 of 576, plus the 96 pixel bar gives
        // 384. In the last row 358 of 717 gives 511.3, so 511.
        Assert.Equal((sx, sy, sw, sh), ScaledScene.MapViewport((dx, dy, dw, dh), drawn, shown));
    }

    [Theory]
    [InlineData(1280, 576, 85)]
    [InlineData(1280, 576, 70)]
    [InlineData(1024, 768, 70)]
    [InlineData(1600, 900, 85)]
    public void Overlay_lines_over_a_scaled_picture_land_where_the_full_size_picture_has_the_point(int windowW, int windowH, int percent)
    {
        var box = Letterbox.Fit(windowW, windowH);
        var shown = new RenderSurface(box.X, box.Y, box.Width, box.Height, windowW, windowH);
        var (tw, th) = ScaledScene.TargetSize(box.Width, box.Height, percent);
        var drawn = new RenderSurface(0, 0, tw, th, tw, th, 7);
        var view = ViewMath.View(new Vector3(0, 2, -6), Quaternion.CreateFromYawPitchRoll(0.3f, 0.15f, 0));
        // Each picture's projection uses its own aspect, as the renderer's does.
        var full = view * ViewMath.Perspective(60, (float)box.Width / box.Height, 0.3f, 500);
        // Rounding makes the aspects differ slightly: 717 / 403 is about 1.779 against 1.778 for
        // 1024 / 576.
        var small = view * ViewMath.Perspective(60, (float)tw / th, 0.3f, 500);
        var atFull = new WorldLines(full, box.X, box.Y, box.Width, box.Height);
        var (x, y, w, h) = ScaledScene.MapViewport((0, 0, tw, th), drawn, shown);
        var atScale = new WorldLines(small, x, y, w, h);

        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(4, 1, 12), new Vector3(-3, 3, 8), new Vector3(6, 0, 30) })
        {
            Assert.True(atFull.Project(p, out var a));
            Assert.True(atScale.Project(p, out var b));
            // Rounding rules out an exact match, so the two points may differ by less than one
            // window pixel.
            Assert.True(Vector2.Distance(a, b) < 1f, $"{p}: {a} at full size, {b} at {percent} %");
        }
    }

    [Fact]
    public void The_window_follows_the_stored_scale_and_names_a_bad_one_once()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var setting = new RenderScaleSetting();
        Assert.False(setting.Update(rt));
        Assert.Equal(100, setting.Percent);
        Assert.Empty(rt.Log.Problems);

        rt.Prefs.SetInt(RenderScale.Key, 85);
        Assert.True(setting.Update(rt));
        Assert.Equal(85, setting.Percent);
        Assert.False(setting.Update(rt));

        rt.Prefs.SetInt(RenderScale.Key, 37);
        Assert.True(setting.Update(rt));
        Assert.Equal(100, setting.Percent);
        for (int i = 0; i < 5; i++) setting.Update(rt);
        var warning = Assert.Single(rt.Log.Problems);
        Assert.Equal("Render scale 37 in the preferences is not 100, 85 or 70; the 3D picture is drawn at 100 %.", warning.Text);
        Assert.Equal(37, rt.Prefs.GetInt(RenderScale.Key));

        rt.Prefs.SetInt(RenderScale.Key, 70);
        Assert.True(setting.Update(rt));
        Assert.Equal(70, setting.Percent);
        Assert.Single(rt.Log.Problems);

        // The smallest whole number is a value like any other, and is named too.
        var fresh = new Runtime(new RuntimeOptions { Seed = 1 });
        fresh.Prefs.SetInt(RenderScale.Key, int.MinValue);
        new RenderScaleSetting().Update(fresh);
        Assert.Contains("Render scale -2147483648", Assert.Single(fresh.Log.Problems).Text);
    }
}
