/*
 * Turns the navigation state into debug lines appended to the caller's list, changing neither
 * agents nor mesh. The system draws its agents first, then hands the same list to the mesh if the
 * outline is wanted and a mesh exists. The mesh scans its grid lines in two passes, and one edge
 * test decides for both where walkable ground ends.
 */
using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class NavigationSystem
{
    /// <summary>Adds each agent's remaining path and velocity, and the mesh outline when the list asks for it.</summary>
    public void CollectDebug(DebugDrawList list)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            var from = a.Position;
            // Starting at CornerIndex leaves out corners already passed; a dropped path has no
            // corners and draws nothing.
            for (int k = a.CornerIndex; k < a.Corners.Count; k++)
            {
                list.Add(new DebugLine(DebugLineKind.AgentPath, from, a.Corners[k]));
                from = a.Corners[k];
            }
            if (a.Velocity != Vector3.Zero)
                list.Add(new DebugLine(DebugLineKind.AgentVelocity, a.Position + Vector3.UnitY * 0.1f, a.Position + Vector3.UnitY * 0.1f + a.Velocity * 0.5f));
        }
        if (list.IncludeNavMesh && Mesh != null) Mesh.CollectOutline(list);
    }
}

public sealed partial class NavMesh
{
    /// <summary>The edges between walkable and blocked cells, merged into runs along each grid line.</summary>
    internal void CollectOutline(DebugDrawList list)
    {
        // Edges along x (between rows z-1 and z), then along z (between columns x-1 and x).
        for (int z = 0; z <= Depth; z++)
        {
            int runStart = -1;
            float runY = 0f;
            // The extra step at x == Width is never an edge, so it closes a run reaching the
            // border. With edges at x = 3 to 5, the run closes at x = 6 as one line three cells
            // long.
            for (int x = 0; x <= Width; x++)
            {
                bool edge = x < Width && Edge(x, z - 1, x, z, out runY);
                if (edge && runStart < 0) runStart = x;
                if (!edge && runStart >= 0)
                {
                    float wz = Origin.Z + z * CellSize;
                    list.Add(new DebugLine(DebugLineKind.NavMeshEdge, new Vector3(Origin.X + runStart * CellSize, runY, wz), new Vector3(Origin.X + x * CellSize, runY, wz)));
                    runStart = -1;
                }
            }
        }
        for (int x = 0; x <= Width; x++)
        {
            int runStart = -1;
            float runY = 0f;
            for (int z = 0; z <= Depth; z++)
            {
                bool edge = z < Depth && Edge(x - 1, z, x, z, out runY);
                if (edge && runStart < 0) runStart = z;
                if (!edge && runStart >= 0)
                {
                    float wx = Origin.X + x * CellSize;
                    list.Add(new DebugLine(DebugLineKind.NavMeshEdge, new Vector3(wx, runY, Origin.Z + runStart * CellSize), new Vector3(wx, runY, Origin.Z + z * CellSize)));
                    runStart = -1;
                }
            }
        }
    }

    /// <summary>
    /// Outside the grid counts as blocked, so walkable border cells get an outline too.
    /// </summary>
    private bool Edge(int ax, int az, int bx, int bz, out float y)
    {
        bool a = InGrid(ax, az) && Walkable[Index(ax, az)];
        bool b = InGrid(bx, bz) && Walkable[Index(bx, bz)];
        y = a ? Height[Index(ax, az)] : b ? Height[Index(bx, bz)] : 0f;
        return a != b;
    }
}
