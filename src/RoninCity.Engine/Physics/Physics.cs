/*
 * Static entry to physics queries that holds no state: each use finds the current runtime's world
 * afresh, so calls follow a change of runtime. MoveAndSlide is the exception, working in the world
 * of the capsule's own runtime. Casts look for the nearest solid along a path, while the sphere
 * overlaps test one place and by default cover AllLayers.
 */
using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Casts and overlaps on the physics of the running runtime (<see cref="Runtime.Current"/>), for game code that reads like
/// scripts. Each call forwards to <see cref="PhysicsWorld"/>; see there for the rules.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;
    /// <summary>
    /// A mask, not a layer index: index 3 would give 8. It can therefore be combined with other
    /// masks.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    private static PhysicsWorld World => PhysicsWorld.Of(Runtime.CurrentOrThrow);

    public static Vector3 gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>
    /// The direction is normalised first, so (0, 0, 5) with maxDistance 10 reaches 10 units, not
    /// 50. A near-zero direction or a maxDistance of zero or less returns false with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignoreBody) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, ignoreBody);

    /// <summary>
    /// Still searches for the nearest hit and then drops it, so it costs as much as the overload
    /// that reports it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask);

    /// <summary>
    /// A negative radius is clamped to 0, which makes this a ray.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// hit.distance is in world units from start, not a fraction of the segment.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers) =>
        World.Linecast(start, end, out hit, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => World.Linecast(start, end, layerMask);

    /// <summary>
    /// Results are appended without clearing: a list of 3 that gains 2 holds 5, and 2 is returned.
    /// Exact touching counts as overlap.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// Stops at the first overlap found.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers) => World.CheckSphere(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.LayersVersion"/>
    public static int LayersVersion(int layerMask) => World.LayersVersion(layerMask);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <inheritdoc cref="PhysicsWorld.MoveAndSlide"/>
    public static Vector3 MoveAndSlide(CapsuleCollider capsule, Vector3 motion, float stepHeight, out bool grounded) =>
        PhysicsWorld.MoveAndSlide(capsule, motion, stepHeight, out grounded);
}
