using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>Sideways speed (m/s) the car is helped along a wall, barrier or tree it is pushed against, and how quickly.</summary>
    public float slideSpeed = 3f, slideAcceleration = 8f;
    /// <summary>Most the car is turned towards the run of what it scrapes along, radians per second.</summary>
    public float slideTurnRate = 1.4f;

    // The tyres hold the car square to whatever it drives into, so with the gas down it would push on for ever. While
    // pressed against something, it is turned to the run of the surface and helped along it, as a car scraping a wall
    // does; dead square at its middle it stays (the player backs out, or resets).
    private const float PressReach = 2.5f;
    private const double PressMemory = 0.35;

    /// <summary>Share of the tyres' sideways grip left while the car scrapes along something, so it can be slid along it.</summary>
    public float scrapeSideGrip = 0.3f;

    private Vector3 _pressNormal, _pressPoint;
    private bool _scraping;
    private double _pressedAt = double.NegativeInfinity;

    /// <summary>Raised on every new side contact with something solid (not the road): the speed the two met at along the contact's normal, m/s, and the other collider.</summary>
    public event Action<float, Collider>? Impact;

    /// <summary>The speed of the last impact along its normal, m/s (0 before any).</summary>
    public float LastImpactSpeed { get; private set; }

    private Vector3 _preStepVelocity;
    private Quaternion _preStepRotation = Quaternion.Identity;

    // What the body did before this step's contacts: the solver reports a contact after it has stopped the car.
    private void NotePreStep()
    {
        _preStepVelocity = _body.velocity;
        _preStepRotation = Transform.Rotation;
    }

    private void OnCollisionEnter(Collision c)
    {
        var n = c.normal;
        var other = c.rigidbody;
        var otherV = other == null ? Vector3.Zero : other.velocity;
        float along = MathF.Abs(Vector3.Dot(_preStepVelocity - otherV, n));
        // The road, a kerb's top or a landing is no knock.
        if (MathF.Abs(n.Y) > 0.6f) return;
        LastImpactSpeed = along;
        Impact?.Invoke(along, c.collider);
        // Something to scrape along, not a person (run down, not slid along).
        if (other is { letSimulatedBodiesThrough: true } || _body.isKinematic) return;
        _pressNormal = Vector3.Normalize(new Vector3(n.X, 0f, n.Z));
        _pressPoint = c.point;
        _pressedAt = Time.FixedTime;
        Glance();
    }

    /// <summary>
    /// A glancing blow at speed: the car goes on along the surface with most of the speed it had along it, turned
    /// towards it, rather than being spun square onto it (the tyres would then push it on into the wall for ever).
    /// </summary>
    private void Glance()
    {
        var v = _preStepVelocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float speed = flat.Length();
        if (speed < 3f) return;
        var dir = flat / speed;
        var n = _pressNormal;
        float into = Vector3.Dot(dir, n);
        // Square on (within about 55 degrees of straight in) it stops, as a car does.
        if (into >= 0f || into < -0.82f) return;
        var tangent = Vector3.Normalize(dir - n * into);
        float keep = Vector3.Dot(flat, tangent) * 0.8f;
        var now = _body.velocity;
        _body.velocity = new Vector3(0f, MathF.Min(now.Y, 0.5f), 0f) + tangent * keep + n * MathF.Min(1.5f, -into * speed * 0.1f);
        var f = Vector3.Transform(Vector3.UnitZ, _preStepRotation);
        var heading = Vector3.Normalize(new Vector3(f.X, 0f, f.Z) * MathF.Sign(Vector3.Dot(f, dir) + 1e-3f));
        float turn = MathF.Atan2(Vector3.Cross(heading, tangent).Y, Vector3.Dot(heading, tangent)) * 0.5f;
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * _preStepRotation);
        _body.angularVelocity = Vector3.Zero;
    }

    private void SlideAlong(float dt)
    {
        _scraping = false;
        // Only a car on its wheels is helped along: pushed on into a corner (a barrier meeting a house front) the help
        // would drive it up the second face and over the top.
        int grounded = 0;
        for (int i = 0; i < _wheels.Count; i++) if (_wheels[i].IsGrounded) grounded++;
        if (grounded < 3) return;
        bool fresh = Time.FixedTime - _pressedAt <= PressMemory;
        if (!fresh)
        {
            var away = Transform.Position - _pressPoint;
            if (away.X * away.X + away.Z * away.Z > PressReach * PressReach) return;
        }
        float push = Math.Clamp(throttleInput, -1f, 1f);
        var v = _body.velocity;
        var flatV = new Vector3(v.X, 0f, v.Z);
        // Just struck, it glances off the way it was going; pushed against it, it goes the way the gas pushes.
        var f = Transform.Forward;
        Vector3 dir;
        if (MathF.Abs(push) >= 0.1f) dir = new Vector3(f.X, 0f, f.Z) * MathF.Sign(push);
        else if (fresh && flatV.LengthSquared() > 4f) dir = Vector3.Dot(flatV, f) >= 0f ? new Vector3(f.X, 0f, f.Z) : -new Vector3(f.X, 0f, f.Z);
        else return;
        if (dir.LengthSquared() < 1e-4f) return;
        dir = Vector3.Normalize(dir);
        var n = _pressNormal;
        if (!fresh && flatV.LengthSquared() < 1f)
        {
            // Held up long after the blow: the contact's first normal may be another face of what stops it now (the
            // side of a trunk it turned onto); the way from the point it struck to the car's middle is the way out.
            var g = Transform.Position - _pressPoint;
            g.Y = 0f;
            if (g.LengthSquared() > 0.01f) n = Vector3.Normalize(g);
        }
        float into = Vector3.Dot(dir, n);
        if (into > -0.05f) return;
        var tangent = dir - n * into;
        if (tangent.LengthSquared() < 0.04f)
        {
            // Square on: a corner hit slides off away from the side that struck; struck in the middle, it slides the way
            // the player steers (a lamp post dead ahead, the wheel over and the gas down), and stays put without steering.
            var right = Transform.Right;
            float offset = Vector3.Dot(_pressPoint - Transform.Position, new Vector3(right.X, 0f, right.Z));
            float side = MathF.Abs(offset) >= 0.35f ? -MathF.Sign(offset) : MathF.Abs(steerInput) > 0.3f ? MathF.Sign(steerInput) : 0f;
            if (side == 0f) return;
            tangent = new Vector3(right.X, 0f, right.Z) * side;
        }
        tangent = Vector3.Normalize(tangent);
        if (MathF.Abs(push) >= 0.1f)
        {
            _scraping = true;
            float have = Vector3.Dot(v, tangent);
            if (have < slideSpeed) _body.velocity = v + tangent * MathF.Min(slideAcceleration * dt, slideSpeed - have);
        }
        float turn = MathF.Atan2(Vector3.Cross(dir, tangent).Y, Vector3.Dot(dir, tangent));
        var w = _body.angularVelocity;
        _body.angularVelocity = new Vector3(w.X, Math.Clamp(turn * 4f, -slideTurnRate, slideTurnRate), w.Z);
    }
}
