using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>How far (m) above or below the last place it stood on its wheels the car may get before it counts as thrown out of the world.</summary>
    public float leftTheWorldRise = 6f, leftTheWorldDrop = 4f;

    // Up's height above which the car counts as on its wheels.
    private const float UprightUp = 0.7f;
    private const int TrailLength = 16;
    private const float TrailInterval = 0.25f;
    /// <summary>How far back along its way the reset key sets an upright car down, metres.</summary>
    private const float BackOutDistance = 3f;

    // Where the car last stood on its wheels, newest last (a ring): where a reset backs it out to and where it is put
    // back when something throws it out of the world.
    private readonly Vector3[] _trailPos = new Vector3[TrailLength];
    private readonly float[] _trailYaw = new float[TrailLength];
    private int _trailCount, _trailHead;
    private float _trailClock;

    /// <summary>Times this car was put back on the road after leaving the world.</summary>
    public int TimesPutBack { get; private set; }

    /// <summary>Forgets the places the car drove and remembers only where it stands now (a new driver, a teleport).</summary>
    public void ForgetTrail()
    {
        _trailCount = 0;
        _trailHead = 0;
        _trailClock = 0f;
        if (SceneObject != null && Transform.Up.Y > UprightUp) Remember(Transform.Position, Yaw(Transform));
    }

    private void Remember(Vector3 pos, float yaw)
    {
        _trailPos[_trailHead] = pos;
        _trailYaw[_trailHead] = yaw;
        _trailHead = (_trailHead + 1) % TrailLength;
        if (_trailCount < TrailLength) _trailCount++;
    }

    private int TrailIndex(int back) => ((_trailHead - 1 - back) % TrailLength + TrailLength) % TrailLength;

    /// <summary>
    /// Once per step: notes where the car stands on its wheels, and puts it back there at once when it has left the
    /// world (flung up, fallen through, or no longer a number). True when it was put back this step.
    /// </summary>
    private bool KeepInTheWorld(float dt)
    {
        var t = Transform;
        var pos = t.Position;
        if (_trailCount == 0) ForgetTrail();
        bool lost = !float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z);
        if (!lost && _trailCount > 0)
        {
            float safeY = _trailPos[TrailIndex(0)].Y;
            lost = pos.Y > safeY + leftTheWorldRise || pos.Y < safeY - leftTheWorldDrop;
        }
        if (lost && _trailCount > 0)
        {
            int i = TrailIndex(0);
            PlaceAt(_trailPos[i], _trailYaw[i]);
            TimesPutBack++;
            Log.Warning($"'{Name}' left the road; put back at {_trailPos[i]}");
            return true;
        }
        _trailClock += dt;
        if (_trailClock < TrailInterval) return false;
        _trailClock = 0f;
        int grounded = 0;
        for (int w = 0; w < _wheels.Count; w++) if (_wheels[w].IsGrounded) grounded++;
        // Only places a metre apart: a car pushing against a wall must not fill the trail with the wall.
        if (grounded < 3 || t.Up.Y < 0.9f) return false;
        var last = _trailPos[TrailIndex(0)] - pos;
        if (last.X * last.X + last.Z * last.Z >= 1f) Remember(pos, Yaw(t));
        return false;
    }

    /// <summary>Sets the car down at the newest place on its trail at least a few metres back; false when there is none.</summary>
    private bool BackOut(Vector3 from)
    {
        for (int back = 0; back < _trailCount; back++)
        {
            int i = TrailIndex(back);
            var d = _trailPos[i] - from;
            if (d.X * d.X + d.Z * d.Z < BackOutDistance * BackOutDistance) continue;
            PlaceAt(_trailPos[i], _trailYaw[i]);
            // Backed out: the place it came back to is the newest it knows.
            ForgetTrail();
            return true;
        }
        return false;
    }
}
