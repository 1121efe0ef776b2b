/*
 * Draws the frame's trails as strips of quads turned towards the camera, one quad between each two
 * neighbouring points. Draw puts the camera's matrices into rlgl, takes a sideways direction per
 * point from Side, sends the corners through Vertex, then flushes and restores the matrices. Width
 * and colour go from the trail's start values at its newest point to its end values as points age.
 */
using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Trails as camera-facing ribbons, fading with the age of each point (the sword's swing).</summary>
internal sealed class TrailPass
{
    private readonly RenderFrame _frame;

    public TrailPass(RenderFrame frame) => _frame = frame;

    /// <summary>Draws the frame's trails the camera's layers show, over its lit picture.</summary>
    public void Draw(Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
        var trails = _frame.Trails;
        if (trails.Count == 0) return;
        int mask = cam.cullingMask & ~(1 << Layers.Invisible);
        var eye = cam.Transform.Position;
        // Rlgl uses the matrices in force when a batch is flushed, so drawing queued earlier must
        // go out before they change, and the ribbons before they are restored.
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToGl(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToGl(view));
        Rlgl.EnableDepthTest();
        // Nearer geometry still hides the ribbons, but they write no depth, so overlapping quads
        // blend.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (trail, layer) in trails)
        {
            if ((mask & (1 << layer)) == 0) continue;
            var pts = trail.Points;
            // Age counts back from the trail's own last point, so the list must not be empty. With
            // a life of 0.5, a point 0.25 older gets weight 0.5, halfway between end and start
            // width.
            double newest = pts[^1].t;
            float life = MathF.Max(trail.time, 1e-3f);
            // One side vector per point (from its neighbours), shared by the quads on both sides: no seams.
            var prevSide = Side(pts, 0, eye);
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var (p0, t0) = pts[i];
                var (p1, t1) = pts[i + 1];
                var side1 = Side(pts, i + 1, eye);
                float a0 = 1f - Math.Clamp((float)(newest - t0) / life, 0f, 1f);
                float a1 = 1f - Math.Clamp((float)(newest - t1) / life, 0f, 1f);
                float w0 = trail.endWidth + (trail.startWidth - trail.endWidth) * a0;
                float w1 = trail.endWidth + (trail.startWidth - trail.endWidth) * a1;
                var c0 = RoninCity.Engine.Color.Lerp(trail.endColor, trail.startColor, a0);
                var c1 = RoninCity.Engine.Color.Lerp(trail.endColor, trail.startColor, a1);
                Vertex(p0 - prevSide * w0 * 0.5f, c0);
                Vertex(p0 + prevSide * w0 * 0.5f, c0);
                Vertex(p1 + side1 * w1 * 0.5f, c1);
                Vertex(p1 - side1 * w1 * 0.5f, c1);
                prevSide = side1;
            }
            _frame.Stats.Trails++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Crosses the line between a point's neighbours with the direction to the eye. Where that
    /// product nearly vanishes, zero narrows the ribbon to nothing instead of normalising to NaN.
    /// </summary>
    private static Vector3 Side(IReadOnlyList<(Vector3 pos, double t)> pts, int i, Vector3 eye)
    {
        var along = pts[Math.Min(i + 1, pts.Count - 1)].pos - pts[Math.Max(i - 1, 0)].pos;
        var side = Vector3.Cross(along, eye - pts[i].pos);
        return side.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(side);
    }

    private static void Vertex(Vector3 p, RoninCity.Engine.Color c)
    {
        Rlgl.Color4ub(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), SceneRenderer.ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
