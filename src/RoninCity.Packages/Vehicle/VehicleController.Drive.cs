using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>The engine and gearbox for this step; returns the drive force each driven wheel pushes with, newtons.</summary>
    private float UpdateEngine(float speed, float dt)
    {
        float throttle = Math.Clamp(throttleInput, -1f, 1f);
        if (throttle < -0.01f) _gear = -1;
        else if (_gear < 0 && throttle > 0.01f) _gear = 0;

        float ratio = (_gear < 0 ? reverseRatio : gearRatios[Math.Clamp(_gear, 0, gearRatios.Count - 1)]) * finalDrive;
        float wheelRpm = MathF.Abs(speed) / MathF.Max(RadiusOfDriven(), 0.05f) * (60f / MathF.Tau);
        _rpm = MathF.Max(idleRpm, wheelRpm * ratio);

        if (_shiftTimer > 0f) _shiftTimer -= dt;
        else if (_gear >= 0 && speed > 0f)
        {
            if (_rpm > shiftUpRpm && _gear < gearRatios.Count - 1) { _gear++; _shiftTimer = shiftTime; }
            else if (_rpm < shiftDownRpm && _gear > 0) { _gear--; }
        }
        _engineBrakePerWheel = 0f;
        if (_shiftTimer > 0f || _drivenCount == 0) return 0f;
        float radius = MathF.Max(RadiusOfDriven(), 0.05f);
        if (MathF.Abs(throttle) < 0.01f)
        {
            // Forward, a car let go of coasts on; backing, it stops soon after the pedal is let go.
            if (_gear < 0) _engineBrakePerWheel = MathF.Max(0f, reverseEngineBraking) * ratio * drivetrainEfficiency / radius / _drivenCount;
            return 0f;
        }
        // Past the limiter the engine gives nothing; that, with the air, makes the top speed.
        float torque = _rpm >= maxRpm ? 0f : maxEngineTorque * TorqueCurve(_rpm);
        float force = MathF.Abs(throttle) * torque * ratio * drivetrainEfficiency / radius;
        // Backing out, the drive fades over the last metre a second below the reverse's top speed.
        if (throttle < 0f) force *= Math.Clamp(maxReverseSpeed + speed, 0f, 1f);
        return MathF.Sign(throttle) * force / _drivenCount;
    }

    // The engine's drag on each driven wheel this step with the pedal let go in reverse, newtons (0 otherwise).
    private float _engineBrakePerWheel;

    // A broad hump: most of the torque across the band, falling off towards idle and the limiter.
    private float TorqueCurve(float rpm)
    {
        float x = Math.Clamp((rpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1f), 0f, 1f);
        return 0.7f + 0.3f * MathF.Sin(x * MathF.PI);
    }

    private float RadiusOfDriven()
    {
        for (int i = 0; i < _wheels.Count; i++) if (_wheels[i].driven) return _wheels[i].radius;
        return _wheels.Count > 0 ? _wheels[0].radius : 0.34f;
    }

    private void StepWheel(VehicleWheel w, float drive, float dt)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(w.Mount);
        float reach = w.suspensionDistance + w.radius;
        if (!Physics.Raycast(mount, -up, out var hit, reach, groundLayers, _body))
        {
            w.IsGrounded = false;
            w.Compression = 0f;
            w.HasHistory = true;
            w.Load = 0f;
            w.GroundCollider = null;
            return;
        }
        float compression = reach - hit.distance;
        float compressionSpeed = w.HasHistory ? (compression - w.Compression) / dt : 0f;
        w.HasHistory = true;
        w.Compression = compression;
        w.IsGrounded = true;
        w.ContactPoint = hit.point;
        w.GroundCollider = hit.collider;
        float load = MathF.Max(0f, w.spring * compression + w.damper * compressionSpeed);
        w.Load = load;

        var n = hit.normal;
        float steer = w.steered ? _steerNow : 0f;
        w.SteerDegrees = steer;
        var heading = w.steered ? Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, steer * MathX.Deg2Rad)) : t.Forward;
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = t.Forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);

        var v = _body.GetPointVelocity(hit.point);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        float share = _body.mass / MathF.Max(_wheels.Count, 1);
        bool locked = w.handbrake && handbrakeInput > 0.05f;

        // Along the wheel: drive, then the brakes, which stop the wheel but never push it backwards.
        float longForce = w.driven && !locked ? drive : 0f;
        float braking = _brakeNow * brakeForce + (w.handbrake ? Math.Clamp(handbrakeInput, 0f, 1f) * handbrakeForce : 0f);
        // Let go in reverse: the engine holds the driven wheels back, like a brake that never drives them the other way.
        if (w.driven && !locked) braking += _engineBrakePerWheel;
        if (braking > 0f)
        {
            // What stops the wheel this step and holds it against the slope, and no more: a brake never drives it backwards.
            float stop = -(vLong / dt + Vector3.Dot(_gravity, fwd)) * share;
            longForce = Math.Clamp(stop, -braking, braking);
        }
        // Across: take out part of the sideways slip this step.
        float latForce = -vLat * share / dt * sideStiffness;

        float grip = tyreGrip * load;
        float sideGrip = locked ? grip * handbrakeSideGrip : grip;
        if (_scraping) sideGrip *= scrapeSideGrip;
        latForce = Math.Clamp(latForce, -sideGrip, sideGrip);
        // Friction circle: what the tyre spends along the road it cannot spend across it.
        float total = MathF.Sqrt(longForce * longForce + latForce * latForce);
        if (total > grip && total > 0f)
        {
            float k = grip / total;
            longForce *= k;
            latForce *= k;
        }

        var force = n * load + fwd * longForce + side * latForce;
        _body.AddForceAtPosition(force, hit.point);
        w.SpinDegrees = (w.SpinDegrees + vLong / MathF.Max(w.radius, 0.05f) * dt * MathX.Rad2Deg) % 360f;
    }

    private void LateUpdate()
    {
        // The tyres' pictures: down with the suspension, round with the steering, spun by the road.
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            float drop = w.IsGrounded ? w.suspensionDistance + w.radius - w.Compression - w.radius : w.suspensionDistance;
            var wt = w.Transform;
            wt.LocalPosition = w.Mount - Vector3.UnitY * drop;
            wt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerDegrees * MathX.Deg2Rad) *
                               Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinDegrees * MathX.Deg2Rad);
        }
    }
}
