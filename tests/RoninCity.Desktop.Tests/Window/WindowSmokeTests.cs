using Xunit.Abstractions;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// Opens the real window on a virtual display, draws the render test scene and saves a screenshot. Skipped, with the
/// reason, where no virtual display can be had (Xvfb missing); .ci/run installs it.
/// </summary>
[Collection(WindowRuns.Name)]
public class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_render_test_opens_in_a_window_and_its_screenshot_is_a_real_picture()
    {
        Skip.If(VirtualDisplay.Unavailable != null, VirtualDisplay.Unavailable);

        var content = TempGame.RepositoryContent();
        var dir = Path.Combine(Path.GetTempPath(), "rc-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "rendertest.png");
        var exe = GameExecutable.Path;
        try
        {
            VirtualDisplay.Run(output, ["dotnet", exe, "--content", content,
                    "--scene-file", Path.Combine(content, "scenes", "rendertest.json"), "--data-dir", Path.Combine(dir, "data"),
                    "--screenshot", shot, "--at", "1", "--quit-after"],
                "the game did not quit after its screenshot");

            var png = PngImage.Read(shot);
            Assert.Equal(1024, png.Width);
            Assert.Equal(576, png.Height);
            var colours = new HashSet<int>();
            for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.At(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
            output.WriteLine($"{colours.Count} distinct colours in the sampled pixels");
            Assert.True(colours.Count > 2000, $"the picture looks blank: only {colours.Count} colours");
            // The sky at the top of the street is dark blue, the lit street below it is not: the 3D picture is there.
            var (sr, sg, sb) = png.At(560, 60);
            Assert.True(sb > sr, "no dusk sky where the street opens upwards");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
