namespace RoninCity.Engine;

public sealed partial class PhysicsWorld
{
    // One counter per layer, bumped whenever a collider on it is added, removed, moved, reshaped or changes layer.
    private readonly int[] _layerVersions = new int[32];

    private void LayerChanged(int layer)
    {
        if ((uint)layer < 32u) _layerVersions[layer]++;
    }

    /// <summary>
    /// A figure that changes whenever what a cast against <paramref name="layerMask"/> could meet has changed: a collider on
    /// one of its layers added, removed, moved, reshaped, made a trigger or solid, or moved onto or off the layers. While
    /// it holds, every cast with that mask from the same place gives the same answer, so callers may keep their results.
    /// Colliders are brought up to date first, as for a cast.
    /// </summary>
    public int LayersVersion(int layerMask)
    {
        SyncForQuery();
        int sum = 0;
        for (int i = 0; i < 32; i++)
            if ((layerMask & (1 << i)) != 0) sum += _layerVersions[i];
        return sum;
    }
}
