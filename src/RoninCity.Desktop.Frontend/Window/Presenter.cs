using System.Diagnostics;
using Raylib_cs;
using RoninCity.Desktop.Debug;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Engine;
using RoninCity.Host;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Window;

/// <summary>
/// After each frame: the scene, brightness, the UI, adverts, a live-reload error and the F3 overlay are drawn and
/// presented, and the game's own screenshot requests are honoured. With a benchmark the bench view holds the
/// camera first. The drawing resources live here for the whole run.
/// </summary>
public sealed class Presenter : IFramePart, IDisposable
{
    private readonly WindowFrame _window;
    private readonly BenchView? _benchView;
    private readonly Func<string?> _reloadError;

    public Presenter(Runtime rt, LaunchOptions options, WindowFrame window, Func<string?> reloadError)
    {
        _window = window;
        _reloadError = reloadError;
        Scene = new SceneRenderer(rt.Log);
        Profile = new ProfilePart(Scene.Profile);
        if (ShadowsOption(options.Shadows) is LightShadows forced) Scene.ShadowOverride = forced;
        Fonts = new FontSet(Path.Combine(options.ContentDir, "fonts"), rt.Log);
        Ui = new UIRenderer(Fonts, Scene.Textures);
        Adverts = new AdvertOverlay(Fonts);
        Overlay = new DebugOverlay(Fonts) { Visible = options.Overlay };
        _benchView = options.BenchFrames > 0 ? new BenchView() : null;
    }

    public BatchRing Batches { get; } = new();
    public SceneRenderer Scene { get; }

    /// <summary>The part that times the engine's update: it belongs closest to the frame.</summary>
    public ProfilePart Profile { get; }
    public ScaledScene Scaled { get; } = new();
    public FontSet Fonts { get; }
    public UIRenderer Ui { get; }
    public AdvertOverlay Adverts { get; }
    public DebugOverlay Overlay { get; }

    /// <summary>Frame times as the window measured them (the overlay's figures and the benchmark's).</summary>
    public FrameTimer Timer { get; } = new();

    /// <summary>Whether the bench view held the camera in the last frame (false: the level has no marker).</summary>
    public bool BenchPlaced { get; private set; }

    public string DescribeBenchView(Runtime rt) => _benchView?.Describe(rt, BenchPlaced) ?? "";

    public void AfterFrame(FrameRun run)
    {
        var rt = run.Runtime;
        var box = _window.Box;
        var profile = Scene.Profile;
        if (_benchView != null) BenchPlaced = _benchView.Apply(rt);
        profile.Mark(FramePhase.Update);

        Raylib.BeginDrawing();
        var surface = new RenderSurface(box.X, box.Y, box.Width, box.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Only the bars round a letterboxed picture need this; the scene clears the picture itself.
        if (box.X > 0 || box.Y > 0 || box.Width < surface.FramebufferWidth || box.Height < surface.FramebufferHeight)
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        Scaled.Render(rt, Scene, surface, null);
        Brightness.Draw(rt, surface);
        Ui.Draw(rt, surface);
        Adverts.Draw(rt, surface);
        if (_reloadError() is { } reloadError) DrawReloadError(reloadError, surface);
        Overlay.Draw(rt, Scene, Ui, surface, Timer, Profile.UpdateTime);
        profile.Mark(FramePhase.UI);
        Raylib.EndDrawing();
        profile.Mark(FramePhase.Present);
        profile.EndFrame();
        // How long a player waits for the first picture: the release's start-up figure is read from this line.
        if (run.Frames == 1) rt.Log.Info($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
        Timer.Add(Raylib.GetFrameTime());

        while (rt.Screen.TryTakeScreenshotRequest(out var path, out var scale))
            FrameCapture.Save(rt, Scene, Ui, box.Width, box.Height, scale, ResolveDataPath(rt, path), s => Adverts.Draw(rt, s), Scaled.Percent);
    }

    /// <summary>Saves what the player sees, the F3 overlay included when it is on; false (logged) when it cannot.</summary>
    public bool CaptureAsSeen(Runtime rt, string path)
    {
        var box = _window.Box;
        return FrameCapture.Save(rt, Scene, Ui, box.Width, box.Height, 1, path,
            s =>
            {
                Adverts.Draw(rt, s);
                if (_reloadError() is { } shownError) DrawReloadError(shownError, s);
                Overlay.Draw(rt, Scene, Ui, s, Timer, TimeSpan.Zero);
            }, Scaled.Percent);
    }

    // A save that does not load: its located error across the top of the picture until a good save clears it.
    private static void DrawReloadError(string error, RenderSurface surface)
    {
        const int size = 18, pad = 8;
        var lines = Wrap("Not reloaded: " + error, Math.Max(20, surface.Width / 10));
        int height = lines.Count * (size + 4) + pad * 2;
        Raylib.DrawRectangle(surface.X, surface.Y, surface.Width, height, new Raylib_cs.Color(120, 0, 0, 220));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], surface.X + pad, surface.Y + pad + i * (size + 4), size, Raylib_cs.Color.White);
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var rest = para;
            while (rest.Length > width)
            {
                int cut = rest.LastIndexOf(' ', width);
                if (cut <= 0) cut = width;
                lines.Add(rest[..cut]);
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }

    private static LightShadows? ShadowsOption(string? value) => value?.ToLowerInvariant() switch
    {
        "soft" => LightShadows.Soft,
        "hard" => LightShadows.Hard,
        "none" or "off" => LightShadows.None,
        _ => null,
    };

    /// <summary>A relative screenshot name from the game lands in the data folder, like every other file the game writes.</summary>
    private static string ResolveDataPath(Runtime rt, string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(rt.Platform.DataDirectory, path);

    public void Dispose()
    {
        Ui.Dispose();
        Fonts.Dispose();
        Scaled.Dispose();
        Scene.Dispose();
        Batches.Dispose();
    }
}
