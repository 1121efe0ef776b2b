/*
 * Accumulates the renderer's phase times on each visible frame and turns them into a text panel at
 * most four times a second, while the panel and the world lines are redrawn every frame. Draw
 * drives it all: it adds up the profile, draws the world lines if a main camera was rendered,
 * rebuilds the text when due, then paints the panel on top. It reads the renderer's last camera,
 * viewport and statistics, so the scene has to be rendered first. WorldLines does the projecting:
 * it turns world points into pixels of that viewport and draws them as flat 2D lines.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Desktop.UI;
using RoninCity.Desktop.Window;
using RoninCity.Engine;

namespace RoninCity.Desktop.Debug;

/// <summary>
/// The F3 overlay: frames per second, frame and update times, what was drawn, and the world's invisible helpers
/// (colliders, trigger volumes, navigation paths, light ranges) as lines over the picture.
/// </summary>
public sealed partial class DebugOverlay
{
    private readonly FontSet _fonts;
    private readonly List<SceneObject> _scratch = new();
    /// <summary>
    /// Text from the last refresh, drawn again on each visible frame until the next one replaces
    /// it.
    /// </summary>
    private string[] _lines = [];
    /// <summary>
    /// In raylib's clock, in seconds. Starting at 0 makes the first visible Draw fill the panel at
    /// once.
    /// </summary>
    private double _nextRefresh;
    // The frame profile summed over the overlay's refresh period (the last entry is the wait).
    private readonly double[] _phaseSums = new double[FrameProfile.PhaseCount + 1];
    /// <summary>
    /// Frames added to _phaseSums since it was last cleared. Both must be reset together, or the
    /// means come out wrong.
    /// </summary>
    private int _phaseFrames;

    public DebugOverlay(FontSet fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    /// <summary>The render scale the 3D picture is drawn at (shown on the first line).</summary>
    public int RenderScale { get; set; } = Engine.RenderScale.Full;

    public void Draw(Runtime rt, SceneRenderer scene, UIRenderer ui, RenderSurface surface, FrameTimer timer, TimeSpan update)
    {
        // Hidden frames return before the sums, so the means cover only frames on which the
        // overlay was shown.
        if (!Visible) return;
        var profile = scene.Profile;
        for (int i = 0; i < FrameProfile.PhaseCount; i++) _phaseSums[i] += profile.LastMs((FramePhase)i);
        _phaseSums[FrameProfile.PhaseCount] += profile.LastWaitMs;
        _phaseFrames++;
        Rlgl.DrawRenderBatchActive();
        // DrawWorld dereferences the main camera unchecked, so this test has to stay ahead of it.
        if (scene.LastMainCamera != null) DrawWorld(rt, scene);
        double now = Raylib.GetTime();
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + 0.25;
            // PhaseLines reads the sums, so it must run before they are cleared below.
            _lines = StatsLines(rt, scene, ui, timer, update, PhaseLines(), RenderScale);
            Array.Clear(_phaseSums);
            _phaseFrames = 0;
        }
        float px = 14f;
        var font = _fonts.For(px, false);
        // The height follows the number of lines: 14 lines of 17 pixels plus 12 of padding make
        // 250.
        float w = 300, h = _lines.Length * (px + 3) + 12;
        float x = surface.X + surface.Width - w - 8, y = surface.Y + 8;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)170));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawTextEx(font, _lines[i], new Vector2(x + 8, y + 6 + i * (px + 3)), px, 0, i == 0 ? Raylib_cs.Color.Yellow : Raylib_cs.Color.RayWhite);
    }

    // Two lines of mean milliseconds per phase: the CPU side of the frame, then the drawing and the wait.
    private (string, string) PhaseLines()
    {
        var c = CultureInfo.InvariantCulture;
        // The floor of 1 avoids dividing by zero if no frame has been summed.
        double n = Math.Max(1, _phaseFrames);
        double M(FramePhase p) => _phaseSums[(int)p] / n;
        return (string.Format(c, "upd {0:F1} walk {1:F1} batch {2:F1} shad {3:F1}", M(FramePhase.Update), M(FramePhase.SceneWalk), M(FramePhase.Batching), M(FramePhase.Shadows)),
                string.Format(c, "lit {0:F1} radar {1:F1} ui {2:F1} pres {3:F1} wait {4:F1}", M(FramePhase.Lit), M(FramePhase.Radar), M(FramePhase.UI), M(FramePhase.Present), _phaseSums[FrameProfile.PhaseCount] / n));
    }

    private static string[] StatsLines(Runtime rt, SceneRenderer scene, UIRenderer ui, FrameTimer timer, TimeSpan update, (string cpu, string draw) phases, int renderScale)
    {
        var s = scene.Stats;
        // Seconds per frame: 0.0125 shows as 80 fps and 12.50 ms. A value of zero shows 0 fps
        // instead of dividing by it.
        float recent = timer.Recent(30);
        var c = CultureInfo.InvariantCulture;
        var physics = PhysicsDebugSource.Describe(rt);
        return
        [
            string.Format(c, "{0:F0} fps   {1:F2} ms/frame   3D {2}%", recent > 0 ? 1f / recent : 0, recent * 1000f, renderScale),
            string.Format(c, "update {0:F2} ms   p95 {1:F2} ms", update.TotalMilliseconds, timer.Percentile(0.95) * 1000f),
            phases.cpu,
            phases.draw,
            string.Format(c, "scene {0} '{1}'  t={2:F1}s x{3:F2}", rt.Scenes.CurrentBuildIndex, rt.Scenes.ActiveScene.Name, rt.Time.Time, rt.Time.TimeScale),
            string.Format(c, "components {0}   cameras {1}", rt.FrameComponentCount, s.Cameras),
            string.Format(c, "renderers {0}   instances {1}", s.Renderers, s.Instances),
            string.Format(c, "draw calls {0}   triangles {1}", s.DrawCalls, s.Triangles),
            string.Format(c, "shadow casters {0} ({1})   point lights {2}", s.ShadowCasters, ShadowModeName(scene.LastShadowMode), s.PointLights),
            string.Format(c, "sprites {0}  particles {1}  trails {2}", s.Sprites, s.Particles, s.Trails),
            string.Format(c, "ui elements {0}   meshes {1}", ui.DrawnElements, scene.Meshes.Count),
            physics,
            VisionDebugSource.Describe(rt),
            PedestrianDebugSource.Describe(rt),
        ];
    }

    private static string ShadowModeName(ShadowMapMode m) => m switch
    {
        ShadowMapMode.Cached => "cached",
        ShadowMapMode.Redraw => "redrawn",
        _ => "direct",
    };

    private void DrawWorld(Runtime rt, SceneRenderer scene)
    {
        var vp = scene.LastMainViewProjection;
        var (vx, vy, vw, vh) = scene.LastMainViewport;
        var lines = new WorldLines(vp, vx, vy, vw, vh);
        foreach (var l in rt.LightList)
        {
            if (!l.IsActiveAndEnabled) continue;
            var p = l.Transform.Position;
            // A directional light has no range to show, so it gets a line four units long along
            // its forward axis. Other lights get a circle of their full range laid just above
            // height 0, whatever the light's own height.
            if (l.type == LightType.Directional) lines.Line(p, p + l.Transform.Forward * 4f, Raylib_cs.Color.Yellow);
            else lines.Circle(new Vector3(p.X, 0.05f, p.Z), l.range, new Raylib_cs.Color((byte)255, (byte)200, (byte)80, (byte)120));
        }
        PhysicsDebugSource.Draw(rt, lines, scene.LastMainCamera!.Transform.Position);
        VisionDebugSource.Draw(rt, lines);
        PedestrianDebugSource.Draw(rt, lines, _fonts.For(13f, true));
    }
}

/// <summary>World-space lines projected onto the main camera's viewport (drawn over the picture, no depth test).</summary>
public readonly struct WorldLines(Matrix4x4 viewProjection, int x, int y, int width, int height)
{
    /// <summary>
    /// A segment is drawn whole or not at all, never clipped: it is dropped if either end has no
    /// projection or lies beyond 3 in normalised coordinates, where the view spans -1 to 1. Long
    /// lines therefore show better when split into short pieces.
    /// </summary>
    public void Line(Vector3 a, Vector3 b, Raylib_cs.Color color)
    {
        var pa = ViewMath.Project(viewProjection, a);
        var pb = ViewMath.Project(viewProjection, b);
        if (pa is not { } na || pb is not { } nb) return;
        if (MathF.Abs(na.X) > 3 || MathF.Abs(na.Y) > 3 || MathF.Abs(nb.X) > 3 || MathF.Abs(nb.Y) > 3) return;
        Raylib.DrawLineEx(ToScreen(na), ToScreen(nb), 1.5f, color);
    }

    public void Circle(Vector3 center, float radius, Raylib_cs.Color color, int segments = 24) =>
        Circle(center, Vector3.UnitX, Vector3.UnitZ, radius, color, segments);

    /// <summary>A circle in the plane of <paramref name="u"/> and <paramref name="v"/> (unit, at right angles).</summary>
    public void Circle(Vector3 center, Vector3 u, Vector3 v, float radius, Raylib_cs.Color color, int segments = 24)
    {
        // Each chord starts at the angle where the previous one ended, and the last ends at a full
        // turn, which closes the ring. With 24 segments each spans 15 degrees.
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Line(center + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius, center + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, color);
        }
    }

    /// <summary>An oriented box: <paramref name="world"/> maps the unit cube (-0.5..0.5) into the world.</summary>
    public void Box(Matrix4x4 world, Raylib_cs.Color color)
    {
        // Bits 0, 1 and 2 of the index choose the x, y and z side: corner 5 (binary 101) is (0.5,
        // -0.5, 0.5) before the transform.
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
        // An edge joins two corners whose indices differ in one bit. Starting only from the corner
        // where that bit is clear draws each of the 12 edges once; corner 0 links to 1, 2 and 4.
        for (int i = 0; i < 8; i++)
        for (int bit = 1; bit < 8; bit <<= 1)
            if ((i & bit) == 0) Line(c[i], c[i | bit], color);
    }

    /// <summary>Where a world point lands on the screen; false behind the camera or far outside the view.</summary>
    public bool Project(Vector3 point, out Vector2 screen)
    {
        screen = default;
        // The limit of 1.2 accepts points slightly outside the view, so something anchored there
        // does not vanish right at the border.
        if (ViewMath.Project(viewProjection, point) is not { } n || MathF.Abs(n.X) > 1.2f || MathF.Abs(n.Y) > 1.2f) return false;
        screen = ToScreen(n);
        return true;
    }

    /// <summary>
    /// Normalised y points up and screen y down, hence the flip. In a 1280x720 viewport at the
    /// origin, (-1, 1) lands on (0, 0) and (0, 0) on (640, 360).
    /// </summary>
    private Vector2 ToScreen(Vector3 ndc) => new(x + (ndc.X * 0.5f + 0.5f) * width, y + (0.5f - ndc.Y * 0.5f) * height);
}
