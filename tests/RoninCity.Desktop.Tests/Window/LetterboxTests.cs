using System.Numerics;
using RoninCity.Desktop.Window;

namespace RoninCity.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(1024, 576, 0, 0, 1024, 576)]     // the reference size: no bars
    [InlineData(1280, 720, 0, 0, 1280, 720)]     // 16:9, larger
    [InlineData(1280, 576, 128, 0, 1024, 576)]   // too wide: bars left and right
    [InlineData(1024, 768, 0, 96, 1024, 576)]    // too tall: bars top and bottom
    [InlineData(801, 600, 0, 74, 801, 451)]      // odd sizes round to whole pixels, centred
    [InlineData(0, 0, 0, 0, 1, 1)]               // a minimised window never divides by zero
    public void Fits_the_largest_16_by_9_picture_centred(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(1280, 576, 128, 0, 0, 0)]          // picture corner -> UI origin
    [InlineData(1280, 576, 1152, 576, 1024, 576)]  // far corner -> far corner
    [InlineData(1280, 576, 640, 288, 512, 288)]    // centre -> centre
    [InlineData(2048, 1152, 1024, 576, 512, 288)]  // a window twice the size halves the coordinates
    [InlineData(1024, 768, 100, 96 + 288, 100, 288)]
    public void Maps_window_pixels_to_UI_reference_coordinates(int ww, int wh, float wx, float wy, float ux, float uy)
    {
        var box = Letterbox.Fit(ww, wh);
        var ui = box.WindowToUi(new Vector2(wx, wy));
        Assert.Equal(ux, ui.X, 3);
        Assert.Equal(uy, ui.Y, 3);
        var back = box.UiToWindow(ui);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Points_on_the_bars_fall_outside_the_picture()
    {
        var box = Letterbox.Fit(1280, 576);
        Assert.False(box.Contains(new Vector2(60, 300)));
        Assert.True(box.WindowToUi(new Vector2(60, 300)).X < 0);
        Assert.False(box.Contains(new Vector2(1200, 300)));
        Assert.True(box.WindowToUi(new Vector2(1200, 300)).X > 1024);
        Assert.True(box.Contains(new Vector2(640, 300)));
        Assert.Equal(1f, box.Scale, 3);
    }
}
