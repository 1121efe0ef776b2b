using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Lays a dead character down properly. When the graph's "Dead" turns on, it picks the way to fall: away from the
/// last blow if there is room, else another way with clear ground (no bench, crate or wall in the way), and tells the
/// graph ("DeathSide": 0 backwards, 1 forwards, 2 to the left, 3 to the right). While the body falls and lies it keeps
/// every part of it on top of whatever is beneath (the street, a kerb, a bench's seat), never inside it.
/// </summary>
public sealed class DeathRest : Behaviour
{
    /// <summary>How far from its feet a falling body reaches.</summary>
    public float fallReach = 1.8f;
    /// <summary>Layers the body can rest on (characters are left out: the dead do not lie on the living).</summary>
    public int supportLayers = Physics.DefaultRaycastLayers & ~(1 << 10 | 1 << 11 | 1 << 12 | 1 << 16 | 1 << 17);

    private static readonly (string bone, float radius)[] Parts =
    [
        ("mixamorig:Hips", 0.11f), ("mixamorig:Spine1", 0.11f), ("mixamorig:Head", 0.1f),
        ("mixamorig:LeftForeArm", 0.045f), ("mixamorig:RightForeArm", 0.045f), ("mixamorig:LeftHand", 0.035f), ("mixamorig:RightHand", 0.035f),
        ("mixamorig:LeftLeg", 0.06f), ("mixamorig:RightLeg", 0.06f), ("mixamorig:LeftFoot", 0.05f), ("mixamorig:RightFoot", 0.05f),
    ];

    private readonly Transform?[] _parts = new Transform?[Parts.Length];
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
        Settle(lowerToo: _since > 1.8f);
    }

    /// <summary>Chooses the way to fall now (the damage code may call it at the killing blow; it also runs by itself).</summary>
    public void BeginFall()
    {
        _since = 0f;
        _groundY = Transform.Position.Y;
        _supports.Clear();
        Scenes.FindAll(_supports);
        var reaction = GetComponent<HitReaction>();
        var blow = reaction != null && reaction.lastDirection.LengthSquared() > 0f ? reaction.lastDirection : -Transform.Forward;
        // The fall goes the way the blow pushes: from the front backwards, from the left to the right.
        int preferred = reaction != null ? reaction.SideOf(blow) switch { 2 => 3, 3 => 2, var s => s } : 0;
        Span<int> order = [preferred, Opposite(preferred), preferred < 2 ? 2 : 0, preferred < 2 ? 3 : 1];
        fallSide = order[0];
        for (int i = 0; i < order.Length; i++)
        {
            if (!Clear(FallDirection(order[i]))) continue;
            fallSide = order[i];
            break;
        }
        if (_anim != null && _anim.GetParameterIndex("DeathSide") >= 0) _anim.SetFloat("DeathSide", fallSide);
    }

    private static int Opposite(int side) => side switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    private Vector3 FallDirection(int side) => side switch
    {
        0 => -Transform.Forward,
        1 => Transform.Forward,
        2 => -Transform.Right,
        _ => Transform.Right,
    };

    // Room to fall: nothing standing in the way at knee height, and no ground along the way higher than a kerb.
    private bool Clear(Vector3 dir)
    {
        var feet = Transform.Position;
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

    // The highest thing under a point (up to 0.6 m above it): a collider's surface or a support's top.
    private float Surface(Vector3 p)
    {
        float y = _groundY;
        if (Physics.Raycast(new Vector3(p.X, p.Y + 0.6f, p.Z), -Vector3.UnitY, out var hit, 2.5f, supportLayers)) y = hit.point.Y;
        for (int i = 0; i < _supports.Count; i++)
            if (_supports[i].TopAt(p, out float top) && top > y && top < p.Y + 0.6f) y = top;
        return y;
    }

    // The skin as drawn: each vertex against the surface under its bone.
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private float[] _positions = Array.Empty<float>(), _normals = Array.Empty<float>();
    private float[] _surface = Array.Empty<float>();

    private float SkinLift(SkinnedMeshRenderer r)
    {
        var mesh = r.sharedMesh!;
        int bones = mesh.BoneNames.Length, n = mesh.VertexCount;
        if (_skin.Length != bones) { _skin = new Matrix4x4[bones]; _surface = new float[bones]; }
        if (_positions.Length != n * 3) { _positions = new float[n * 3]; _normals = new float[n * 3]; }
        r.SkinMatrices(_skin);
        mesh.Skin(_skin, _positions, _normals);
        for (int b = 0; b < bones; b++)
        {
            var t = b < r.bones.Length ? r.bones[b] : null;
            _surface[b] = t != null ? Surface(t.Position) : _groundY;
        }
        var world = Transform.LocalToWorld;
        float lift = float.NegativeInfinity;
        for (int v = 0; v < n; v++)
        {
            float y = _positions[v * 3] * world.M12 + _positions[v * 3 + 1] * world.M22 + _positions[v * 3 + 2] * world.M32 + world.M42;
            lift = MathF.Max(lift, _surface[mesh.BoneIndices[v * 4]] - y);
        }
        return lift;
    }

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
