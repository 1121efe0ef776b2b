/*
 * Outlines physics colliders and navigation paths as world lines, and counts colliders and bodies
 * for the overlay text. Draw goes through the world's colliders, skips disabled ones and small
 * ones far from the eye, and picks a wireframe by collider type, with Capsule building the one
 * shape that needs its own axes. Agent paths follow in a separate step that runs even when the
 * scene has no physics world. The agent list is static and refilled on each Draw.
 */
using System.Numerics;
using RoninCity.Engine;
using RlColor = Raylib_cs.Color;

namespace RoninCity.Desktop.Debug;

/// <summary>
/// The physics world's colliders (solid green, trigger volumes orange) and the navigation agents' paths (cyan),
/// read from their public state, for the F3 overlay. Only what lies near the main camera is drawn.
/// </summary>
public static class PhysicsDebugSource
{
    private const float DrawRange = 70f;
    private static readonly RlColor Solid = new(90, 230, 120, 200);
    private static readonly RlColor Trigger = new(255, 160, 40, 220);
    private static readonly RlColor Path = new(60, 220, 255, 230);
    private static readonly List<NavMeshAgent> Agents = new();

    public static string Describe(Runtime rt)
    {
        var world = rt.GetSystem<PhysicsWorld>();
        if (world == null) return "physics: none in this scene";
        int triggers = 0;
        // Disabled colliders are counted here too, although Draw skips them.
        foreach (var c in world.Colliders) if (c.isTrigger) triggers++;
        return $"colliders {world.Colliders.Count - triggers}  triggers {triggers}  bodies {world.Bodies.Count}";
    }

    public static void Draw(Runtime rt, WorldLines lines, Vector3 eye)
    {
        var world = rt.GetSystem<PhysicsWorld>();
        if (world != null)
        {
            foreach (var c in world.Colliders)
            {
                if (!c.IsActiveAndEnabled) continue;
                var color = c.isTrigger ? Trigger : Solid;
                var t = c.Transform;
                // Compares squares to avoid a root: the limit is 4900. The distance runs to the
                // object's origin, not its surface, so a collider whose bounds diagonal exceeds 20
                // units (squared, 400) is exempt.
                if (Vector3.DistanceSquared(t.Position, eye) > DrawRange * DrawRange && !Large(c)) continue;
                // A collider of another type matches no case and draws nothing, yet Describe still
                // counts it.
                switch (c)
                {
                    case BoxCollider b:
                        // Transforms apply left to right: scale to the box's size, shift to its
                        // local centre, then go to world space. Shifting first would scale the
                        // centre by the size as well.
                        lines.Box(Matrix4x4.CreateScale(b.size) * Matrix4x4.CreateTranslation(b.center) * t.LocalToWorld, color);
                        break;
                    case SphereCollider s:
                    {
                        var ls = t.LossyScale;
                        // A sphere stays round under uneven scale by taking the largest absolute
                        // axis: radius 0.5 with scale (1, -3, 2) gives 1.5.
                        float r = s.radius * MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
                        var p = t.TransformPoint(s.center);
                        lines.Circle(p, Vector3.UnitX, Vector3.UnitZ, r, color);
                        lines.Circle(p, Vector3.UnitX, Vector3.UnitY, r, color);
                        lines.Circle(p, Vector3.UnitY, Vector3.UnitZ, r, color);
                        break;
                    }
                    case CapsuleCollider cap:
                        Capsule(lines, cap, color);
                        break;
                }
            }
        }
        // Paths have no range check, so they show at any distance from the eye.
        Agents.Clear();
        rt.Scenes.FindAll(Agents);
        foreach (var a in Agents)
        {
            if (!a.IsActiveAndEnabled) continue;
            var corners = a.pathCorners;
            // The line starts at the agent and chains from corner to corner; with no corners
            // nothing is drawn.
            var from = a.Transform.Position + new Vector3(0, 0.1f, 0);
            for (int i = 0; i < corners.Count; i++)
            {
                var to = corners[i] + new Vector3(0, 0.1f, 0);
                lines.Line(from, to, Path);
                from = to;
            }
        }
    }

    // Ground slabs and buildings are drawn even when their centre is far away.
    private static bool Large(Collider c) => c.bounds.size.LengthSquared() > 400f;

    private static void Capsule(WorldLines lines, CapsuleCollider cap, RlColor color)
    {
        cap.GetWorldSegment(out var bottom, out var top, out var r);
        var axis = top - bottom;
        // Coinciding ends give no direction, and normalizing a zero vector yields NaN, so the axis
        // falls back to straight up.
        var up = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // The cross product needs a reference that is not parallel to the axis. An upright capsule
        // uses X; one lying along X would give zero, so it uses Z.
        var u = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var v = Vector3.Cross(up, u);
        lines.Circle(bottom, u, v, r, color, 16);
        lines.Circle(top, u, v, r, color, 16);
        foreach (var side in new[] { u, -u, v, -v }) lines.Line(bottom + side * r - up * r, top + side * r + up * r, color);
    }
}
