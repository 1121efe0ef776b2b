using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Marks walkable ground for the navigation mesh: the tops of this object's colliders (and of its children's when
/// <see cref="includeChildren"/>), or, without colliders, a flat rectangle of <see cref="size"/> (x by z, scaled by the
/// transform) at the object's position. Without any marker in a scene, flat static boxes count as ground.
/// </summary>
public sealed class NavWalkable : Behaviour
{
    public bool includeChildren;
    /// <summary>Area used when the object has no colliders; x and z are the extent, y is ignored.</summary>
    public Vector3 size = new(10, 0, 10);
}
