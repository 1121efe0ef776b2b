using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent.
/// World values are computed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change to this transform or any ancestor; lets consumers cache world values.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }

    /// <summary>
    /// Sets the local rotation and position (the position only when <paramref name="withPosition"/>) and bumps
    /// <see cref="Version"/> only if either differs bit for bit: the animation's pass writes every bone every frame,
    /// and a pose held still must leave the cached world values of the rig in place.
    /// </summary>
    public void SetLocalPose(Quaternion rotation, Vector3 position, bool withPosition)
    {
        var q = Quaternion.Normalize(rotation);
        bool same = BitEqual(q, _localRotation) && (!withPosition || BitEqual(position, _localPosition));
        if (same) return;
        _localRotation = q;
        if (withPosition) _localPosition = position;
        Touch();
    }

    private static bool BitEqual(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            // Bones are asked for their place many times a frame (bodies resting on bodies): walk the chain once.
            if (_positionVersion != Version)
            {
                _position = Parent.TransformPoint(_localPosition);
                _positionVersion = Version;
            }
            return _position;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    // World position as last computed, valid while Version is unchanged.
    private Vector3 _position;
    private int _positionVersion = -1;

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            // Colliders on bones and casts from them ask for this every step: walk the chain once per change.
            if (_rotationVersion != Version)
            {
                _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationVersion = Version;
            }
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    // World rotation and scale as last computed, valid while Version is unchanged.
    private Quaternion _rotation;
    private int _rotationVersion = -1;
    private Vector3 _lossyScale;
    private int _lossyScaleVersion = -1;

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return _localScale;
            if (_lossyScaleVersion != Version)
            {
                _lossyScale = Parent.LossyScale * _localScale;
                _lossyScaleVersion = Version;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // A rig's bones each ask for their parent's matrix: walk the chain once per change, not once per bone.
            if (_matrixVersion != Version)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _matrix = Parent == null ? local : local * Parent.LocalToWorld;
                _matrixVersion = Version;
            }
            return _matrix;
        }
    }

    // The world matrix as last computed, valid while Version is unchanged.
    private Matrix4x4 _matrix;
    private int _matrixVersion = -1;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that its forward points at <paramref name="point"/>, keeping world up.</summary>
    public void LookAt(Vector3 point) => LookAt(point, MathX.Up);

    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(float x, float y, float z) => LocalRotation = _localRotation * MathX.Euler(x, y, z);

    /// <summary>Re-parents, keeping the world placement when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become its own descendant.");
        var pos = Position;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneStructure.Changed();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        SceneObject.OnParentChanged();
        Touch();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Arm/Hand").</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    // Walks the path in place: scene searches by path run in frames, and splitting it would allocate each time.
    internal Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    /// <summary>Unlinks from the parent without re-rooting (SetParent(null) would put the object back in its scene).</summary>
    internal void UnlinkFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SceneStructure.Changed();
        Touch();   // cached world positions below here were taken through the old parent
    }

    /// <summary>Links a child during cloning, before the copy is in any scene.</summary>
    internal void LinkChild(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        SceneStructure.Changed();
        child.Touch();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    private void Touch()
    {
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
