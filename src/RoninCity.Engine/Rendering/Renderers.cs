using System.Numerics;

namespace RoninCity.Engine;

public enum MeshKind { Box, Sphere, Cylinder, Capsule, Plane, Cone, Custom }

/// <summary>Draws a primitive (or a named generated mesh) with the object's transform, a colour and an optional texture.</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshKind mesh = MeshKind.Box;
    /// <summary>Generated mesh name when <see cref="mesh"/> is Custom (cars, body parts).</summary>
    public string meshName = "";
    /// <summary>Local size of the primitive before the transform's scale (box edges; sphere/cylinder diameter and height).</summary>
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Color color = Color.White;
    /// <summary>Generated texture name ("asphalt", "pavement", "windows", ...) or empty.</summary>
    public string texture = "";
    /// <summary>How often the texture repeats across the surface (across each face of a box). The desktop's named
    /// "building" and "kerb" meshes read it per metre instead, so windows and slabs keep their size on any block.</summary>
    public Vector2 textureTiling = Vector2.One;
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Glows in the dark (lit windows, lamps): drawn without lighting.</summary>
    public bool emissive;
    /// <summary>Which eighth of the texture's height the surface starts at (0-7), so neighbouring blocks light
    /// different windows; -1 lets the renderer pick one from where the object first stands, the same every run.</summary>
    public int patternOffset = -1;
}

/// <summary>A flat picture facing the camera (radar blips, markers).</summary>
public sealed class SpriteRenderer : Behaviour
{
    public string sprite = "";
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
    /// <summary>Faces the camera; otherwise lies flat on the ground (radar blips seen from above).</summary>
    public bool billboard = true;
}

/// <summary>A trail left behind by a moving object (the sword's swing) while emitting.</summary>
public sealed class TrailRenderer : Behaviour
{
    public float time = 0.25f;
    public float startWidth = 0.12f;
    public float endWidth;
    public Color startColor = new(1, 1, 1, 0.8f);
    public Color endColor = new(1, 1, 1, 0);
    public bool emitting = true;

    private const int MaxPoints = 64;
    private readonly List<(Vector3 pos, double t)> _points = new(MaxPoints);

    /// <summary>Recent points with their age in seconds, newest last (read by the renderer).</summary>
    public IReadOnlyList<(Vector3 pos, double t)> Points => _points;

    public void Clear() => _points.Clear();

    private void LateUpdate()
    {
        double now = Time.Time;
        while (_points.Count > 0 && now - _points[0].t > time) _points.RemoveAt(0);
        if (!emitting) return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].pos, p) > 1e-4f)
        {
            // A fixed cap, not the list's capacity: a spawned copy's list may start with none.
            if (_points.Count >= MaxPoints) _points.RemoveAt(0);
            _points.Add((p, now));
        }
    }
}

/// <summary>A burst of simple particles (blood, sparks, muzzle flash) that the renderer draws; simulated headless too.</summary>
public sealed class ParticleBurst : Behaviour
{
    public int count = 16;
    public float lifetime = 0.6f;
    public float speed = 3f;
    public float spread = 1f;
    public float size = 0.08f;
    public float gravity = 9.8f;
    public Color color = new(0.7f, 0.05f, 0.05f);
    public bool playOnAwake = true;

    public struct Particle { public Vector3 Position, Velocity; public float Age; }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);
    public bool IsPlaying => _alive > 0;

    private void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_particles.Length < count) _particles = new Particle[count];
        var origin = Transform.Position;
        var fwd = Transform.Forward;
        for (int i = 0; i < count; i++)
        {
            var d = new Vector3(Random.Range(-1f, 1f), Random.Range(0f, 1f), Random.Range(-1f, 1f)) * spread + fwd;
            _particles[i] = new Particle { Position = origin, Velocity = MathX.SafeNormalize(d) * speed * Random.Range(0.5f, 1f) };
        }
        _alive = count;
    }

    private void Update()
    {
        float dt = Time.DeltaTime;
        int write = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= lifetime) continue;
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _alive = write;
    }
}
