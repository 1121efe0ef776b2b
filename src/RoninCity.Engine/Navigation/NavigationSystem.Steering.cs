using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class NavigationSystem
{
    /// <summary>Agents keep this much room between their bodies.</summary>
    public float SeparationGap { get; set; } = 0.3f;

    /// <summary>How far inside its stopping distance a braking agent aims, so that it comes to rest within it.</summary>
    private const float ArrivalSlack = 0.02f;

    private const int HashSize = 1024;
    private const float HashCell = 2f;
    private readonly int[] _hashHead = new int[HashSize];
    private int[] _hashNext = new int[64];
    private PhysicsWorld? _physics;

    private static int HashOf(float x, float z) =>
        (int)(((uint)((int)MathF.Floor(x / HashCell) * 73856093) ^ (uint)((int)MathF.Floor(z / HashCell) * 19349663)) & (HashSize - 1));

    /// <summary>Pushes agents that stand closer than their radii plus the gap apart, a little each frame.</summary>
    private void ComputeSeparation()
    {
        int n = _agents.Count;
        if (_hashNext.Length < n) _hashNext = new int[Math.Max(n, _hashNext.Length * 2)];
        Array.Fill(_hashHead, -1);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.Position = a.updatePosition ? a.Transform.Position : a.Position;
            int h = HashOf(a.Position.X, a.Position.Z);
            _hashNext[i] = _hashHead[h];
            _hashHead[h] = i;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var push = Vector3.Zero;
            var p = a.Position;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int h = HashOf(p.X + dx * HashCell, p.Z + dz * HashCell);
                    for (int j = _hashHead[h]; j >= 0; j = _hashNext[j])
                    {
                        if (j == i) continue;
                        var b = _agents[j];
                        float range = a.radius + b.radius + SeparationGap;
                        var d = new Vector3(p.X - b.Position.X, 0f, p.Z - b.Position.Z);
                        float dist2 = d.LengthSquared();
                        if (dist2 >= range * range) continue;
                        float dist = MathF.Sqrt(dist2);
                        // Two agents on one spot split along a fixed direction per pair.
                        var dir = dist > 1e-4f ? d / dist : (i < j ? Vector3.UnitX : -Vector3.UnitX);
                        push += dir * ((range - dist) / range);
                    }
                }
            // Hash collisions can list a neighbour twice; the push is a nudge, so that only strengthens it.
            a.Separation = push.LengthSquared() > 1e-8f ? push * MathF.Max(a.MoveSpeed, 1f) * 0.5f : Vector3.Zero;
        }
    }

    private void Tick(NavMeshAgent a, NavMesh? mesh, float dt)
    {
        var t = a.Transform;
        var pos = a.Position;
        var desired = Vector3.Zero;
        if (a.HasDestination && !a.Pending && a.Corners.Count > 0)
        {
            if (a.PathMeshVersion != MeshVersion) RequestPath(a);
            var corners = a.Corners;
            float reach = MathF.Max(0.1f, a.MoveSpeed * dt * 1.5f);
            while (a.CornerIndex < corners.Count - 1 && (NavMeshAgent.Flat(corners[a.CornerIndex] - pos).LengthSquared() < reach * reach ||
                   Passed(corners[a.CornerIndex], corners[a.CornerIndex + 1], pos, mesh)))
                a.CornerIndex++;
            a.Remaining = PathLength(a, pos);
            // Agents that stop short of the end brake towards a point just inside their stopping distance, so an arrived
            // agent really reads remainingDistance <= stoppingDistance; those that go all the way snap onto the end below.
            float slack = a.stoppingDistance >= 0.05f ? ArrivalSlack : 0f;
            if (!a.Stopped && a.Remaining > a.stoppingDistance + (slack > 0f ? 0f : 1e-3f))
            {
                var to = NavMeshAgent.Flat(corners[a.CornerIndex] - pos);
                float dist = to.Length();
                float s = a.MoveSpeed;
                if (a.autoBraking) s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(a.acceleration, 0.1f) * (a.Remaining - a.stoppingDistance + slack)));
                if (dist > 1e-4f) desired = to / dist * s;
            }
        }
        a.Desired = desired;
        var want = a.Stopped ? Vector3.Zero : desired + a.Separation;
        var v = MathX.MoveTowards(NavMeshAgent.Flat(a.Velocity), want, MathF.Max(a.acceleration, 0.1f) * dt);

        // Arriving exactly: the last bit snaps instead of creeping.
        if (desired == Vector3.Zero && a.Separation == Vector3.Zero && a.HasDestination && a.stoppingDistance < 0.05f &&
            a.Corners.Count > 0 && a.Remaining < 0.05f && a.Remaining > 0f)
        {
            var end = a.Corners[^1];
            v = Vector3.Zero;
            pos = new Vector3(end.X, pos.Y, end.Z);
            a.Remaining = 0f;
        }

        var next = pos + v * dt;
        if (mesh != null)
        {
            if (!mesh.IsWalkable(next) && mesh.IsWalkable(pos))
            {
                // Slide along the edge of the mesh rather than stepping off it.
                var nx = new Vector3(next.X, pos.Y, pos.Z);
                var nz = new Vector3(pos.X, pos.Y, next.Z);
                next = mesh.IsWalkable(nx) ? nx : mesh.IsWalkable(nz) ? nz : pos;
                v = (next - pos) / dt;
            }
            if (mesh.IsWalkable(next)) next.Y = mesh.HeightAt(next) + a.baseOffset;
        }
        next = OutOfSpaces(a, next);
        next = OutOfOthers(a, next, mesh);
        a.Velocity = v;
        a.Position = next;
        if (a.updatePosition && next != t.Position)
        {
            t.Position = next;
            var body = a.SceneObject.GetComponent<Rigidbody>();
            if (body != null)
            {
                _physics ??= PhysicsWorld.Of(_rt);
                body.MarkDriven(_physics.NextStamp);
            }
        }
        if (a.updateRotation)
        {
            var face = v.LengthSquared() > 0.01f ? v : desired;
            if (face.LengthSquared() > 0.01f)
                t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(face), a.angularSpeed * dt);
        }
        if (a.HasDestination && a.Corners.Count > 0) a.Remaining = PathLength(a, next);
    }

    /// <summary>Share of two agents' radii that their centres always keep apart: their bodies never pass into each other.</summary>
    public float BodyGap { get; set; } = 0.6f;

    /// <summary>How near (m) a personal space's owner agents must be for <see cref="BodyGap"/> to hold between them.</summary>
    public float CloseCombatRange { get; set; } = 4f;

    // The separation above is a nudge that a crowd pressing on one spot can overcome; this is the floor under it, round
    // the fighter (a melee). Elsewhere passers-by squeezing past each other in a street keep the softer rule, which
    // never jams them. Agents already moved this frame are met where they now stand; out of one may be into another,
    // so a few rounds.
    private Vector3 OutOfOthers(NavMeshAgent a, Vector3 next, NavMesh? mesh)
    {
        if (!NearASpace(next)) return next;
        for (int round = 0; round < 3 && PushOutOfOthers(a, ref next, mesh); round++) { }
        return next;
    }

    private bool NearASpace(Vector3 p)
    {
        float r2 = CloseCombatRange * CloseCombatRange;
        for (int i = 0; i < _spaces.Count; i++)
            if (NavMeshAgent.Flat(_spaces[i].Transform.Position - p).LengthSquared() < r2) return true;
        return false;
    }

    private bool PushOutOfOthers(NavMeshAgent a, ref Vector3 next, NavMesh? mesh)
    {
        int self = a.SystemIndex;
        bool pushedAny = false;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int h = HashOf(next.X + dx * HashCell, next.Z + dz * HashCell);
                for (int j = _hashHead[h]; j >= 0; j = _hashNext[j])
                {
                    if (j == self || j >= _agents.Count) continue;
                    var b = _agents[j];
                    float min = (a.radius + b.radius) * BodyGap;
                    var d = new Vector3(next.X - b.Position.X, 0f, next.Z - b.Position.Z);
                    float dist2 = d.LengthSquared();
                    if (dist2 >= min * min) continue;
                    float dist = MathF.Sqrt(dist2);
                    var dir = dist > 1e-4f ? d / dist : (self < j ? Vector3.UnitX : -Vector3.UnitX);
                    var pushed = new Vector3(b.Position.X + dir.X * min, next.Y, b.Position.Z + dir.Z * min);
                    pushedAny = true;
                    if (mesh == null || mesh.IsWalkable(pushed)) next = pushed;
                    else if (NavMeshAgent.Flat(a.Position - b.Position).LengthSquared() > dist2) next = new Vector3(a.Position.X, next.Y, a.Position.Z);
                }
            }
        return pushedAny;
    }

    // Out of every personal space the agent has walked into, straight away from its owner, where the mesh allows.
    private Vector3 OutOfSpaces(NavMeshAgent a, Vector3 next)
    {
        for (int i = 0; i < _spaces.Count; i++)
        {
            var s = _spaces[i];
            if (s.SceneObject == a.SceneObject) continue;
            var at = s.Transform.Position;
            var d = new Vector3(next.X - at.X, 0f, next.Z - at.Z);
            float min = a.radius + s.radius, dist = d.Length();
            if (dist >= min) continue;
            // Dead on the owner's spot: back out the way the agent came.
            var dir = dist > 1e-4f ? d / dist : NavMeshAgent.Flat(a.Position - at) is var back && back.LengthSquared() > 1e-8f ? Vector3.Normalize(back) : Vector3.UnitX;
            var pushed = new Vector3(at.X + dir.X * min, next.Y, at.Z + dir.Z * min);
            var mesh = Mesh;
            if (mesh == null || mesh.IsWalkable(pushed)) next = pushed;
            else if (NavMeshAgent.Flat(a.Position - at).LengthSquared() > dist * dist) next = new Vector3(a.Position.X, next.Y, a.Position.Z);
        }
        return next;
    }

    /// <summary>
    /// Whether the agent is past a corner (beyond the line through it across the next leg) with the next corner in plain
    /// sight: pushed aside by others, it may never come within reach of the corner itself.
    /// </summary>
    private static bool Passed(Vector3 corner, Vector3 next, Vector3 pos, NavMesh? mesh)
    {
        var leg = NavMeshAgent.Flat(next - corner);
        if (Vector3.Dot(leg, NavMeshAgent.Flat(pos - corner)) <= 0f) return false;
        return mesh == null || mesh.LineClear(pos, next);
    }

    /// <summary>Flat distance from <paramref name="pos"/> through the remaining corners to the end of the path.</summary>
    private static float PathLength(NavMeshAgent a, Vector3 pos)
    {
        var c = a.Corners;
        if (c.Count == 0) return 0f;
        int i = Math.Min(a.CornerIndex, c.Count - 1);
        float len = NavMeshAgent.Flat(c[i] - pos).Length();
        for (int k = i; k < c.Count - 1; k++) len += NavMeshAgent.Flat(c[k + 1] - c[k]).Length();
        return len;
    }
}
