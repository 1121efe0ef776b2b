using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The cells an avoiding search keeps out of. Cells marked with the current stamp are closed while <see cref="Active"/>;
/// outside such a search nothing is closed, so marks never need clearing.
/// </summary>
internal sealed class NavAvoidMarks
{
    private int[]? _mark;
    private int _stamp;

    /// <summary>Set for the length of one avoiding search.</summary>
    internal bool Active;

    /// <summary>Whether the search under way must not enter cell <paramref name="i"/>.</summary>
    internal bool Blocks(int i) => Active && _mark![i] == _stamp;

    /// <summary>Marks the cells of <paramref name="mesh"/> inside the areas, leaving out any area <paramref name="start"/> stands in.</summary>
    internal void Mark(NavMesh mesh, Vector3 start, List<NavAvoidArea> avoid)
    {
        int n = mesh.Walkable.Length;
        if (_mark == null || _mark.Length != n) _mark = new int[n];
        int stamp = ++_stamp;
        for (int a = 0; a < avoid.Count; a++)
        {
            var area = avoid[a];
            if (area.Contains(start)) continue;
            float reach = area.HalfSize.Length();
            int x0 = Math.Max(0, mesh.CellX(area.Center.X - reach)), x1 = Math.Min(mesh.Width - 1, mesh.CellX(area.Center.X + reach));
            int z0 = Math.Max(0, mesh.CellZ(area.Center.Z - reach)), z1 = Math.Min(mesh.Depth - 1, mesh.CellZ(area.Center.Z + reach));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = new Vector3(mesh.Origin.X + (x + 0.5f) * mesh.CellSize, 0f, mesh.Origin.Z + (z + 0.5f) * mesh.CellSize);
                    if (area.Contains(c with { Y = area.Center.Y })) _mark[mesh.Index(x, z)] = stamp;
                }
        }
    }
}
