using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// What a behaviour's OnCollisionEnter receives: the other collider, where the two touched and how fast they met.
/// A new record is made for each call.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collider = other;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject gameObject => collider.SceneObject;

    public Transform transform => collider.Transform;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>A world point between the two surfaces where they touched.</summary>
    public Vector3 point { get; }

    /// <summary>Unit contact normal pointing from the other collider towards the receiver.</summary>
    public Vector3 normal { get; }

    /// <summary>Velocity of the other collider relative to the receiver at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    public override string ToString() => $"Collision with {collider} at {point}";
}

/// <summary>The first collider a cast met: the collider, the point on its surface, the surface normal and the distance travelled.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.Transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
    public readonly SceneObject gameObject => collider.SceneObject;

    public override readonly string ToString() => collider == null ? "no hit" : $"{collider} at {point} ({distance:0.###})";
}
