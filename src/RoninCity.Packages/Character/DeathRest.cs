using System.Numerics;
using System.Runtime.InteropServices;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Lays a dead character down properly. When the graph's "Dead" turns on, it picks the way to fall: away from the
/// last blow if there is room, else another way with clear ground (no bench, crate or wall in the way), and tells the
/// graph ("DeathSide": 0 backwards, 1 forwards, 2 to the left, 3 to the right); failing clear ground it takes a way
/// with nobody living in it, even over a bench or a crate, and never into a wall, so the dead do not fall through the
/// fighter or another thug. While the body falls and lies it keeps every part of it on top of whatever is beneath
/// (the street, a kerb, a bench's seat, a body that fell before it), never inside it; never on a vehicle or anything
/// else a rigid body carries.
/// </summary>
public sealed class DeathRest : Behaviour
{
    /// <summary>How far from its feet a falling body reaches.</summary>
    public float fallReach = 1.8f;
    /// <summary>Layers the body can rest on (characters are left out: the dead do not lie on the living).</summary>
    public int supportLayers = Physics.DefaultRaycastLayers & ~(1 << 10 | 1 << 11 | 1 << 12 | 1 << 16 | 1 << 17);

    // The first three parts are the torso and head.
    private const int TorsoParts = 3;
    private static readonly (string bone, float radius)[] Parts =
    [
        ("mixamorig:Hips", 0.11f), ("mixamorig:Spine1", 0.11f), ("mixamorig:Head", 0.1f),
        ("mixamorig:LeftForeArm", 0.045f), ("mixamorig:RightForeArm", 0.045f), ("mixamorig:LeftHand", 0.035f), ("mixamorig:RightHand", 0.035f),
        ("mixamorig:LeftLeg", 0.06f), ("mixamorig:RightLeg", 0.06f), ("mixamorig:LeftFoot", 0.05f), ("mixamorig:RightFoot", 0.05f),
    ];

    /// <summary>Layers of the living, whom a falling body must not fall through.</summary>
    public int peopleLayers = 1 << 10 | 1 << 11 | 1 << 12;

    private readonly Transform?[] _parts = new Transform?[Parts.Length];
    private readonly List<DeathRest> _before = new();
    private long _deathOrder;
    private Animator? _anim;
    private int _dead = -1;
    private float _groundY;
    private float _since;
    private readonly List<BodySupport> _supports = new();

    /// <summary>The side the body fell to (see the class), or -1 while alive.</summary>
    public int fallSide { get; private set; } = -1;

    private void Awake()
    {
        _anim = GetComponent<Animator>();
        if (_anim != null) _dead = _anim.GetParameterIndex("Dead");
        for (int i = 0; i < Parts.Length; i++) _parts[i] = Transform.FindDeep(Parts[i].bone);
    }

    private void LateUpdate()
    {
        if (_anim == null || _dead < 0) return;
        bool dead = _anim.GetBool("Dead");
        if (!dead)
        {
            fallSide = -1;
            return;
        }
        if (fallSide < 0) BeginFall();
        _since += Time.DeltaTime;
        // The fall is still unfolding at the first look; two more catch where it ends up.
        if (_slideChecks < 3 && _since > SlideCheckAfter + 0.5f * _slideChecks) CheckSlide();
        if (_slide != Vector3.Zero)
        {
            var step = _slide.Length() <= SlideStep ? _slide : Vector3.Normalize(_slide) * SlideStep;
            Transform.Position += step;
            _slide -= step;
        }
        Settle(lowerToo: _since > 1.8f || _groundOnly);
    }

    // Seconds into the fall when the body lies and is looked at for a part hanging over a bench or a crate.
    private const float SlideCheckAfter = 0.7f, SlideStep = 0.05f, Raised = 0.12f;
    private Vector3 _slide;
    private int _slideChecks;
    private bool _groundOnly;

    // A body with only some parts over a bench's edge or a crate would be lifted whole onto it and float above the
    // street. It slides instead, the shortest way that leaves it wholly on the street or wholly on the prop (where it
    // then rests on the top), never into a wall or someone standing there.
    private void CheckSlide()
    {
        _slideChecks++;
        if (_slide != Vector3.Zero) return;
        bool wasGroundOnly = _groundOnly;
        _groundOnly = false;
        int parts = 0;
        for (int i = 0; i < _parts.Length; i++) if (_parts[i] != null) parts++;
        int raised = RaisedAt(Vector3.Zero);
        if (raised == 0 || raised == parts)
        {
            _groundOnly = wasGroundOnly;
            return;
        }
        var fall = FallDirection(fallSide);
        fall = MathX.SafeNormalize(new Vector3(fall.X, 0f, fall.Z));
        var side = new Vector3(fall.Z, 0f, -fall.X);
        Span<Vector3> ways = [side, -side, fall, -fall];
        float best = float.MaxValue;
        bool off = false;
        for (int w = 0; w < ways.Length; w++)
            for (float d = 0.1f; d < best && d <= 1.2f; d += 0.1f)
            {
                int r = RaisedAt(ways[w] * d);
                if ((r != 0 && r != parts) || !FreeWay(ways[w] * d)) continue;
                best = d;
                _slide = ways[w] * d;
                off = r == 0;
                break;
            }
        _groundOnly = wasGroundOnly || (_slide != Vector3.Zero && off);
    }

    private int RaisedAt(Vector3 offset)
    {
        int n = 0;
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] != null && OverProp(_parts[i]!.Position + offset, i)) n++;
        return n;
    }

    // No wall on the way and nobody living where the moved body would lie.
    private bool FreeWay(Vector3 offset)
    {
        var feet = Transform.Position + new Vector3(0f, 0.3f, 0f);
        float len = offset.Length();
        if (Physics.Raycast(feet + new Vector3(0f, 1.1f, 0f), offset / len, len + 0.2f, supportLayers)) return false;
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] == null) continue;
            _near.Clear();
            Physics.OverlapSphere(_parts[i]!.Position + offset + new Vector3(0f, 0.3f, 0f), Parts[i].radius + 0.15f, _near, peopleLayers);
            for (int k = 0; k < _near.Count; k++)
                if (!IsMine(_near[k]) && !IsDead(_near[k])) { _near.Clear(); return false; }
        }
        _near.Clear();
        return true;
    }

    // Whether a part (with the flesh round its bone) lies over something higher than a kerb.
    private bool OverProp(Vector3 p, int part)
    {
        float r = Parts[part].radius + 0.06f;
        if (Surface(p) > _groundY + Raised) return true;
        for (int k = 0; k < 4; k++)
        {
            var o = k switch { 0 => new Vector3(r, 0, 0), 1 => new Vector3(-r, 0, 0), 2 => new Vector3(0, 0, r), _ => new Vector3(0, 0, -r) };
            if (Surface(p + o) > _groundY + Raised) return true;
        }
        return false;
    }

    /// <summary>
    /// The top of this fallen body where <paramref name="point"/> stands over its hips, chest or head (each a ball
    /// with a margin for the flesh round the bone), if it does: what a body that falls later lies on. Limbs are too
    /// thin to hold another body up; counting them would float a body whose hand lies on someone's arm.
    /// </summary>
    public bool TopAt(Vector3 point, out float top)
    {
        top = float.MinValue;
        if (fallSide < 0) return false;
        for (int i = 0; i < TorsoParts; i++)
        {
            var t = _parts[i];
            if (t == null) continue;
            var p = t.Position;
            float reach = Parts[i].radius + 0.08f;
            float dx = point.X - p.X, dz = point.Z - p.Z;
            if (dx * dx + dz * dz <= reach * reach) top = MathF.Max(top, p.Y + Parts[i].radius);
        }
        return top > float.MinValue;
    }

    /// <summary>Chooses the way to fall now (the damage code may call it at the killing blow; it also runs by itself).</summary>
    public void BeginFall()
    {
        _since = 0f;
        _slide = Vector3.Zero;
        _slideChecks = 0;
        _groundOnly = false;
        _groundY = Transform.Position.Y;
        _surfaceKept = false;
        _supports.Clear();
        Scenes.FindAll(_supports);
        // Bodies already down are ground for this one; never the other way round, so two never lift each other.
        // Counted from the bodies in the scene rather than a process-wide counter, so runs side by side stay apart.
        _before.Clear();
        Scenes.FindAll(_before);
        long last = 0;
        for (int i = 0; i < _before.Count; i++) if (_before[i] != this && _before[i]._deathOrder > last) last = _before[i]._deathOrder;
        _deathOrder = last + 1;
        for (int i = _before.Count - 1; i >= 0; i--)
            if (_before[i] == this || _before[i].fallSide < 0 || _before[i]._deathOrder >= _deathOrder) _before.RemoveAt(i);
        var reaction = GetComponent<HitReaction>();
        var blow = reaction != null && reaction.lastDirection.LengthSquared() > 0f ? reaction.lastDirection : -Transform.Forward;
        // The fall goes the way the blow pushes: from the front backwards, from the left to the right.
        int preferred = reaction != null ? reaction.SideOf(blow) switch { 2 => 3, 3 => 2, var s => s } : 0;
        Span<int> order = [preferred, Opposite(preferred), preferred < 2 ? 2 : 0, preferred < 2 ? 3 : 1];
        fallSide = order[0];
        bool found = false;
        for (int pass = 0; pass < 2 && !found; pass++)
            for (int i = 0; i < order.Length; i++)
            {
                if (!Clear(FallDirection(order[i]), strict: pass == 0)) continue;
                fallSide = order[i];
                found = true;
                break;
            }
        if (_anim != null && _anim.GetParameterIndex("DeathSide") >= 0) _anim.SetFloat("DeathSide", fallSide);
    }

    private bool IsMine(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent) if (t == Transform) return true;
        return false;
    }

    private readonly List<Collider> _near = new();

    // Anyone living where the body would come down, as wide as the shoulders: an arm across the fighter is as bad as
    // the whole body.
    private bool SomeoneIn(Vector3 feet, Vector3 dir)
    {
        for (float s = 0.55f; s <= fallReach + 1e-3f; s += 0.4f)
        {
            _near.Clear();
            Physics.OverlapSphere(feet + dir * s + new Vector3(0f, 0.5f, 0f), 0.3f, _near, peopleLayers);
            for (int i = 0; i < _near.Count; i++)
                if (!IsMine(_near[i]) && !IsDead(_near[i])) { _near.Clear(); return true; }
        }
        _near.Clear();
        return false;
    }

    private static bool IsDead(Collider c) => c.SceneObject.GetComponentInParent<DeathRest>() is { fallSide: >= 0 };

    private static int Opposite(int side) => side switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    private Vector3 FallDirection(int side) => side switch
    {
        0 => -Transform.Forward,
        1 => Transform.Forward,
        2 => -Transform.Right,
        _ => Transform.Right,
    };

    // Room to fall: no wall and nobody living in the way and, strictly, nothing at knee height and no ground along
    // the way higher than a kerb.
    private bool Clear(Vector3 dir, bool strict)
    {
        var feet = Transform.Position;
        if (Physics.Raycast(feet + new Vector3(0, 1.4f, 0), dir, fallReach, supportLayers)) return false;
        if (SomeoneIn(feet, dir)) return false;
        if (!strict) return true;
        if (Physics.Raycast(feet + new Vector3(0, 0.35f, 0), dir, fallReach, supportLayers)) return false;
        for (float s = 0.45f; s <= fallReach + 1e-3f; s += 0.45f)
        {
            var above = feet + dir * s + new Vector3(0, 1.5f, 0);
            if (Surface(above - new Vector3(0, 0.9f, 0)) > feet.Y + 0.18f) return false;
        }
        return true;
    }

    /// <summary>Moves the body up (or, once it lies still, down) so its lowest part rests on the surface under it.</summary>
    private void Settle(bool lowerToo)
    {
        var skin = GetComponent<SkinnedMeshRenderer>();
        float lift = skin?.sharedMesh != null ? SkinLift(skin) : BoneLift();
        if (float.IsNegativeInfinity(lift) || (!lowerToo && lift <= 0f) || MathF.Abs(lift) < 1e-4f) return;
        Transform.Position += new Vector3(0f, lift, 0f);
    }

    // The highest thing under a point (up to 0.6 m above it): a collider's surface or a support's top. What a rigid
    // body carries (the car that ran the thug down, the van) is passed through: it drives away, and a body lifted
    // onto its roof would stand up there in the air until it lay still.
    private float Surface(Vector3 p)
    {
        float y = _groundY;
        var from = new Vector3(p.X, p.Y + 0.6f, p.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 2.5f, supportLayers))
        {
            var body = hit.collider.attachedRigidbody;
            if (body == null) y = hit.point.Y;
            else if (Physics.Raycast(from, -Vector3.UnitY, out hit, 2.5f, supportLayers, body) && hit.collider.attachedRigidbody == null)
                y = hit.point.Y;
        }
        // Sliding off a prop: only the street counts, so the parts still over the edge do not hold the body up.
        if (_groundOnly) return MathF.Min(y, _groundY + Raised);
        for (int i = 0; i < _supports.Count; i++)
            if (_supports[i].TopAt(p, out float top) && top > y && top < p.Y + 0.6f) y = top;
        for (int i = 0; i < _before.Count; i++)
        {
            var b = _before[i];
            if (b.Exists() && b.SceneObject.ActiveInHierarchy && b.TopAt(p, out float top) && top > y && top < p.Y + 0.6f) y = top;
        }
        return y;
    }

    // The skin as drawn: each vertex against the surface under its bone.
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>(), _skinnedWith = Array.Empty<Matrix4x4>();
    private float[] _positions = Array.Empty<float>();
    private float[] _surface = Array.Empty<float>();
    // Per bone, the lowest world height of the vertices it carries first, for the skin and world it was taken with:
    // surface minus the lowest height is the most that bone's vertices need, the same figure as vertex by vertex.
    private float[] _lowest = Array.Empty<float>();
    private Vector4 _lowestFor = new(float.NaN);

    private float SkinLift(SkinnedMeshRenderer r)
    {
        var mesh = r.sharedMesh!;
        int bones = mesh.BoneNames.Length, n = mesh.VertexCount;
        bool moved = false;
        if (_skin.Length != bones)
        {
            _skin = new Matrix4x4[bones];
            _skinnedWith = new Matrix4x4[bones];
            _surface = new float[bones];
            _lowest = new float[bones];
            moved = true;
        }
        if (_positions.Length != n * 3) { _positions = new float[n * 3]; moved = true; }
        // A body lying still holds its pose frame after frame: no bone or root changed, the skin is as it was.
        bool still = !moved && SameVersions(r);
        if (!still)
        {
            r.SkinMatrices(_skin);
            if (moved || !MemoryMarshal.AsBytes(_skin.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(_skinnedWith.AsSpan())))
            {
                mesh.SkinPositions(_skin, _positions);
                _skin.CopyTo(_skinnedWith, 0);
                moved = true;
            }
        }
        // Still bones over an unchanged world stand over the same surfaces: the casts under them would say the same.
        if (!(still && SurroundingsSame()))
        {
            for (int b = 0; b < bones; b++)
            {
                var t = b < r.bones.Length ? r.bones[b] : null;
                _surface[b] = t != null ? Surface(t.Position) : _groundY;
            }
        }
        var world = Transform.LocalToWorld;
        var height = new Vector4(world.M12, world.M22, world.M32, world.M42);
        if (moved || !BitEqual(height, _lowestFor))
        {
            Array.Fill(_lowest, float.PositiveInfinity);
            for (int v = 0; v < n; v++)
            {
                float y = _positions[v * 3] * world.M12 + _positions[v * 3 + 1] * world.M22 + _positions[v * 3 + 2] * world.M32 + world.M42;
                int b = mesh.BoneIndices[v * 4];
                // A NaN, once met, stays: the vertex-by-vertex maximum kept it too.
                if (y < _lowest[b] || float.IsNaN(y)) _lowest[b] = y;
            }
            _lowestFor = height;
        }
        float lift = float.NegativeInfinity;
        for (int b = 0; b < bones; b++)
            if (!float.IsPositiveInfinity(_lowest[b])) lift = MathF.Max(lift, _surface[b] - _lowest[b]);
        return lift;
    }

    // What the surfaces under the bones were last cast against: the support layers' colliders, the ground rule, the
    // supports' boxes and the torsos of the bodies below (slot per support or body: its version, -1 when not counted).
    private int _surfaceLayers;
    private bool _surfaceKept, _surfaceGroundOnly;
    private float _surfaceGroundY;
    private int[] _supportVersions = Array.Empty<int>(), _beforeVersions = Array.Empty<int>();
    private Vector3[] _supportBoxes = Array.Empty<Vector3>();

    // Whether everything the surfaces depend on is as it was when they were last cast; records it as the new state either way.
    private bool SurroundingsSame()
    {
        int layers = Physics.LayersVersion(supportLayers);
        bool same = _surfaceKept && layers == _surfaceLayers && _groundOnly == _surfaceGroundOnly &&
                    BitConverter.SingleToInt32Bits(_groundY) == BitConverter.SingleToInt32Bits(_surfaceGroundY);
        _surfaceKept = true;
        _surfaceLayers = layers;
        _surfaceGroundOnly = _groundOnly;
        _surfaceGroundY = _groundY;
        if (_supportVersions.Length != _supports.Count)
        {
            _supportVersions = new int[_supports.Count];
            _supportBoxes = new Vector3[_supports.Count * 2];
            same = false;
        }
        for (int i = 0; i < _supports.Count; i++)
        {
            var s = _supports[i];
            int v = s.Transform.Version;
            if (v != _supportVersions[i] || s.center != _supportBoxes[i * 2] || s.size != _supportBoxes[i * 2 + 1]) same = false;
            _supportVersions[i] = v;
            _supportBoxes[i * 2] = s.center;
            _supportBoxes[i * 2 + 1] = s.size;
        }
        if (_beforeVersions.Length != _before.Count * TorsoParts)
        {
            _beforeVersions = new int[_before.Count * TorsoParts];
            same = false;
        }
        for (int i = 0; i < _before.Count; i++)
        {
            var b = _before[i];
            bool counted = b.Exists() && b.SceneObject.ActiveInHierarchy && b.fallSide >= 0;
            for (int k = 0; k < TorsoParts; k++)
            {
                var t = b._parts[k];
                int v = !counted ? -1 : t == null ? -2 : t.Version;
                if (v != _beforeVersions[i * TorsoParts + k]) same = false;
                _beforeVersions[i * TorsoParts + k] = v;
            }
        }
        return same;
    }

    // The versions of the root and the bones the skin was last taken with (slot 0 the root).
    private int[] _versions = Array.Empty<int>();

    private bool SameVersions(SkinnedMeshRenderer r)
    {
        var bones = r.bones;
        bool same = _versions.Length == bones.Length + 1;
        if (!same) _versions = new int[bones.Length + 1];
        if (_versions[0] != r.Transform.Version) same = false;
        _versions[0] = r.Transform.Version;
        for (int i = 0; i < bones.Length; i++)
        {
            // A missing bone counts as identity in the skin: nothing to follow.
            int v = bones[i]?.Version ?? 0;
            if (_versions[i + 1] != v) same = false;
            _versions[i + 1] = v;
        }
        return same;
    }

    private static bool BitEqual(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private float BoneLift()
    {
        float lift = float.NegativeInfinity;
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (t == null) continue;
            var p = t.Position;
            lift = MathF.Max(lift, Surface(p) + Parts[i].radius - p.Y);
        }
        return lift;
    }
}
