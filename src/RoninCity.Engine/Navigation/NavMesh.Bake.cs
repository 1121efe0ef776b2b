/*
 * Turns scene colliders into a grid of walkable cells. Bake sorts shapes into ground and blockers,
 * sizes the grid from the ground alone, then runs passes that share the Height, Walkable and
 * Region arrays. RasterGround opens cells and sets their heights, RasterBlock closes cells by
 * comparing blockers with those heights, and LabelRegions groups what is left, so the order
 * matters. Both raster passes test cell centres against a shape's footprint.
 */
using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class NavMesh
{
    /// <summary>
    /// A ground shape; isArea is set for a box made from a marker's own size, which gets one flat
    /// height instead of its top surface.
    /// </summary>
    private readonly struct Surface(WorldShape shape, bool isArea)
    {
        public readonly WorldShape Shape = shape;
        public readonly bool IsArea = isArea;
    }

    /// <summary>
    /// Bakes the mesh of a scene: the walkable ground (see <see cref="NavWalkable"/>) minus the footprints of static solid
    /// colliders. Colliders count as static when no rigid body or agent sits on their object or above; triggers never block.
    /// Works on the scene graph directly, so it can run before the scene's objects wake. Returns null when nothing is walkable.
    /// </summary>
    public static NavMesh? Bake(Scene scene, NavBakeSettings? settings = null)
    {
        settings ??= new NavBakeSettings();
        var walk = new List<Surface>();
        var blocks = new List<WorldShape>();
        var markers = new List<NavWalkable>();
        var colliders = new List<Collider>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(markers);
        foreach (var root in scene.Roots) root.GetComponentsInChildren(colliders);

        // Remembers colliders already taken as ground, so the second loop doesn't also add them as
        // blockers.
        var walkColliders = new HashSet<Collider>();
        foreach (var m in markers)
        {
            if (!m.Enabled || !m.SceneObject.ActiveInHierarchy) continue;
            var own = new List<Collider>();
            if (m.includeChildren) m.SceneObject.GetComponentsInChildren(own);
            else m.SceneObject.GetComponents(own);
            bool any = false;
            foreach (var c in own)
            {
                if (!c.Enabled || c.isTrigger) continue;
                walk.Add(new Surface(c.ComputeShape(), false));
                walkColliders.Add(c);
                any = true;
            }
            // With no enabled, solid collider to use, the marker's size becomes the ground. Abs
            // keeps the half extents positive under a mirrored scale: size 10 at scale -2 gives
            // 10.
            if (!any)
            {
                var t = m.Transform;
                var half = Vector3.Abs(new Vector3(m.size.X, 0.01f, m.size.Z) * t.LossyScale) * 0.5f;
                walk.Add(new Surface(WorldShape.Box(t.Position, t.Rotation, half), true));
            }
        }

        foreach (var c in colliders)
        {
            if (!c.Enabled || c.isTrigger || walkColliders.Contains(c) || !c.SceneObject.ActiveInHierarchy) continue;
            if (MovesByItself(c.SceneObject)) continue;
            var s = c.ComputeShape();
            // Guessing ground by shape happens only when no marker was collected; a disabled
            // marker still counts and turns the guess off.
            if (markers.Count == 0 && IsFlatGround(s)) walk.Add(new Surface(s, false));
            else blocks.Add(s);
        }
        // Only a lack of ground shapes gives null. Ground entirely closed by blockers still yields
        // a mesh, with WalkableCount 0.
        if (walk.Count == 0) return null;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var w in walk) { min = Vector3.Min(min, w.Shape.Min); max = Vector3.Max(max, w.Shape.Max); }
        float cell = settings.CellSize;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        // Coarsens cells to cap the grid on a large scene: 256 units at cell 0.25 would be 1024
        // cells, so a limit of 512 raises the cell to 0.5.
        if (extent / cell > settings.MaxCellsPerSide) cell = extent / settings.MaxCellsPerSide;
        // Rounding up covers the last partial cell, and the minimum of 1 keeps a zero-width extent
        // from giving an empty grid.
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        var mesh = new NavMesh(new Vector3(min.X, 0, min.Z), cell, width, depth, settings);
        foreach (var w in walk) mesh.RasterGround(w);
        foreach (var b in blocks) mesh.RasterBlock(b);
        mesh.LabelRegions();
        return mesh;
    }

    /// <summary>Characters, cars and falling props move: their colliders are not baked in.</summary>
    private static bool MovesByItself(SceneObject o)
    {
        // Climbs to the root because a body on a parent carries this collider along; destroyed
        // components don't count.
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody or NavMeshAgent && !comps[i].IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>Without markers, a wide, thin, upright box is taken for ground (a street slab, a floor).</summary>
    private static bool IsFlatGround(in WorldShape s) =>
        s.Kind == ShapeKind.Box && s.Max.Y - s.Min.Y <= 0.6f && (s.Max.X - s.Min.X) * (s.Max.Z - s.Min.Z) >= 4f && MathF.Abs(s.AxisY.Y) > 0.95f;

    private void CellRange(Vector3 min, Vector3 max, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        // Clamps to the grid so callers can index cells directly. If a start exceeds its end,
        // their loops simply do nothing.
        x0 = Math.Max(0, CellX(min.X - grow));
        z0 = Math.Max(0, CellZ(min.Z - grow));
        x1 = Math.Min(Width - 1, CellX(max.X + grow));
        z1 = Math.Min(Depth - 1, CellZ(max.Z + grow));
    }

    private void RasterGround(in Surface w)
    {
        var s = w.Shape;
        CellRange(s.Min, s.Max, 0f, out int x0, out int z0, out int x1, out int z1);
        float top = s.Max.Y;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(Origin.X + (x + 0.5f) * CellSize, top, Origin.Z + (z + 0.5f) * CellSize);
                if (!FootprintContains(s, p, 0f)) continue;
                int i = Index(x, z);
                float h = w.IsArea ? s.Center.Y : SurfaceTop(s, p);
                // Where ground shapes overlap the highest wins, whatever order they are drawn in.
                if (h > Height[i]) Height[i] = h;
                Walkable[i] = true;
            }
    }

    /// <summary>Height of the top of a ground shape above a point (tilted boxes make ramps).</summary>
    private static float SurfaceTop(in WorldShape s, Vector3 p)
    {
        if (s.Kind != ShapeKind.Box || MathF.Abs(s.AxisY.Y) > 0.9999f) return s.Max.Y;
        // The top face plane: n·(q - c) = h along the box's up axis.
        var n = s.AxisY.Y >= 0 ? s.AxisY : -s.AxisY;
        float hy = s.Half.Y;
        var c = s.Center + n * hy;
        // Solves the plane for y at p. With n = (-0.6, 0.8, 0), a point 1 further along x than c
        // lies 0.75 higher.
        return c.Y - (n.X * (p.X - c.X) + n.Z * (p.Z - c.Z)) / n.Y;
    }

    private void RasterBlock(in WorldShape s)
    {
        // Blockers grow by the agent's radius, so a path along cell centres leaves room for its
        // body.
        float r = Settings.AgentRadius;
        CellRange(s.Min, s.Max, r, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                if (!Walkable[i]) continue;
                // Judged per cell, so one blocker can close low ground yet be a mere step from
                // higher ground beside it.
                float ground = Height[i];
                // Kerbs are stepped over, awnings walked under.
                if (s.Max.Y <= ground + Settings.StepHeight || s.Min.Y >= ground + Settings.AgentHeight) continue;
                var p = new Vector3(Origin.X + (x + 0.5f) * CellSize, ground, Origin.Z + (z + 0.5f) * CellSize);
                if (FootprintContains(s, p, r)) Walkable[i] = false;
            }
    }

    /// <summary>Whether the point lies within <paramref name="grow"/> of the shape's footprint on the ground plane.</summary>
    private static bool FootprintContains(in WorldShape s, Vector3 p, float grow)
    {
        if (s.Kind == ShapeKind.Box)
        {
            if (MathF.Abs(s.AxisY.Y) > 0.95f)
            {
                // Measures in the box's own axes, so a turned box keeps its true outline, with
                // rounded corners when grown. For half sizes of 1 and grow 0.5, local (1.4, 0) is
                // inside but (1.4, 1.4) is outside, as 0.32 exceeds 0.25.
                var l = s.ToLocal(p);
                float dx = MathF.Max(MathF.Abs(l.X) - s.Half.X, 0f), dz = MathF.Max(MathF.Abs(l.Z) - s.Half.Z, 0f);
                return dx * dx + dz * dz <= grow * grow;
            }
            // A box tilted further uses its world bounds, which can cover more than its real
            // outline.
            float ex = MathF.Max(MathF.Max(s.Min.X - p.X, p.X - s.Max.X), 0f), ez = MathF.Max(MathF.Max(s.Min.Z - p.Z, p.Z - s.Max.Z), 0f);
            return ex * ex + ez * ez <= grow * grow;
        }
        // Other shapes are a segment with a radius, flattened onto the ground; squared distances
        // avoid a root.
        var a = new Vector3(s.P0.X, 0, s.P0.Z);
        var b = new Vector3(s.P1.X, 0, s.P1.Z);
        var q = Geometry.ClosestOnSegment(new Vector3(p.X, 0, p.Z), a, b, out _);
        float rr = s.Radius + grow;
        return (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) <= rr * rr;
    }

    /// <summary>Numbers the connected walkable areas (4-neighbour flood with the height-step rule).</summary>
    private void LabelRegions()
    {
        // One slot per cell is enough, since a cell is labelled as it is queued and so enters only
        // once.
        var queue = new int[Walkable.Length];
        int region = 0, count = 0;
        for (int start = 0; start < Walkable.Length; start++)
        {
            if (!Walkable[start]) continue;
            // Counted before the region test, so cells reached by an earlier flood are included.
            count++;
            if (Region[start] != 0) continue;
            region++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            Region[start] = region;
            while (head < tail)
            {
                int i = queue[head++];
                // Undoes the row-by-row index: with Width 10, cell 23 is x 3, z 2.
                int x = i % Width, z = i / Width;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (!InGrid(nx, nz)) continue;
                    int n = Index(nx, nz);
                    // The step limit applies between neighbours, not across a region: with a limit
                    // of 0.4, heights 0, 0.3 and 0.6 in a row all join.
                    if (!Walkable[n] || Region[n] != 0 || MathF.Abs(Height[n] - Height[i]) > Settings.StepHeight) continue;
                    Region[n] = region;
                    queue[tail++] = n;
                }
            }
        }
        WalkableCount = count;
    }
}
