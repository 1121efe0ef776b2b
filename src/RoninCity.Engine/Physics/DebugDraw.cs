using System.Numerics;

namespace RoninCity.Engine;

public enum DebugShapeKind { Box, Sphere, Capsule }

/// <summary>What a debug shape stands for, so the window can colour it.</summary>
public enum DebugRole { StaticSolid, BodySolid, Trigger, SleepingBody }

/// <summary>A collider as placed in the world: a box (centre, rotation, full size), a sphere or a capsule (segment and radius).</summary>
public readonly record struct DebugShape(
    DebugShapeKind Kind, DebugRole Role, Vector3 Center, Quaternion Rotation, Vector3 Size, Vector3 SegmentA, Vector3 SegmentB, float Radius);

public enum DebugLineKind { AgentPath, AgentVelocity, ContactNormal, NavMeshEdge }

public readonly record struct DebugLine(DebugLineKind Kind, Vector3 From, Vector3 To);

/// <summary>
/// A read-only snapshot of what physics and navigation hold, for a debug view: collider shapes, trigger volumes, agents'
/// paths and the outline of the navigation mesh. Filled by <see cref="Collect"/>; reusing one list allocates nothing.
/// </summary>
public sealed class DebugDrawList
{
    private readonly List<DebugShape> _shapes = new();
    private readonly List<DebugLine> _lines = new();

    public IReadOnlyList<DebugShape> Shapes => _shapes;
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Draw the outline of the navigation mesh too (many lines on a big level).</summary>
    public bool IncludeNavMesh { get; set; }

    public void Clear()
    {
        _shapes.Clear();
        _lines.Clear();
    }

    internal void Add(in DebugShape s) => _shapes.Add(s);
    internal void Add(in DebugLine l) => _lines.Add(l);

    /// <summary>Refills the list from the physics and navigation of <paramref name="rt"/> (those that exist).</summary>
    public void Collect(Runtime rt)
    {
        Clear();
        rt.GetSystem<PhysicsWorld>()?.CollectDebug(this);
        rt.GetSystem<NavigationSystem>()?.CollectDebug(this);
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>Adds every registered collider and the normals of the solid contacts of the last step.</summary>
    public void CollectDebug(DebugDrawList list)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Fresh) continue;
            ref readonly var s = ref c.Shape;
            var role = c.isTrigger ? DebugRole.Trigger : c.Body == null ? DebugRole.StaticSolid : DebugRole.BodySolid;
            var kind = s.Kind switch { ShapeKind.Box => DebugShapeKind.Box, ShapeKind.Sphere => DebugShapeKind.Sphere, _ => DebugShapeKind.Capsule };
            list.Add(new DebugShape(kind, role, s.Center, s.Rotation, s.Half * 2f, s.P0, s.P1, s.Radius));
        }
        for (int i = 0; i < _contacts.Count; i++)
        {
            ref readonly var p = ref _contacts.At(i);
            if (p.Trigger) continue;
            list.Add(new DebugLine(DebugLineKind.ContactNormal, p.Point, p.Point + p.Normal * 0.5f));
        }
    }
}
