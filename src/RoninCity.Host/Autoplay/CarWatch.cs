using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Vehicles;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// What the bot knows about the level's car, shared by fetching it and driving it: where its door and the car stops
/// are, whether the car has been given up as stuck, and the van a level has the fighter chase, with its pace.
/// </summary>
public sealed class CarWatch
{
    private readonly List<EnterCar> _doors = new();
    private readonly List<CarStop> _stops = new();
    private EnterCar? _door;
    private double _nextDoorSearch;
    private Vector3 _quarryLast;
    private double _quarrySeenAt, _nextQuarrySearch;

    /// <summary>The car stood stuck too often: it is driven only to the nearest stop, to walk from there.</summary>
    public bool GivenUp { get; set; }

    /// <summary>The van being chased (null when the level has none in sight), and how fast it goes, in m/s.</summary>
    public SceneObject? Quarry { get; private set; }
    public float QuarrySpeed { get; private set; }

    /// <summary>The level's car door, looked for again at most once a second while there is none (a level without one).</summary>
    public EnterCar? Door(Runtime rt)
    {
        if (_door != null && _door.SceneObject.Exists()) return _door;
        double now = rt.Time.RealtimeSinceStartup;
        if (now < _nextDoorSearch) return null;
        _nextDoorSearch = now + 1;
        _doors.Clear();
        rt.Scenes.FindAll(_doors);
        _door = _doors.Count > 0 ? _doors[0] : null;
        _doors.Clear();
        // The stops stand still: found with the car.
        _stops.Clear();
        if (_door != null) rt.Scenes.FindAll(_stops);
        return _door;
    }

    /// <summary>The stop whose bay holds <paramref name="body"/>, or null.</summary>
    public CarStop? BayHolding(Rigidbody body)
    {
        foreach (var s in _stops) if (s.SceneObject.Exists() && s.CarInside == body) return s;
        return null;
    }

    public CarStop? NearestStop(Vector3 to)
    {
        CarStop? best = null;
        float bestD = float.MaxValue;
        foreach (var s in _stops)
        {
            if (!s.SceneObject.Exists()) continue;
            float d = Flat(s.Transform.Position - to).Length();
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>Keeps an eye on the van: the fighter sees it drive off and can tell how fast it goes.</summary>
    public void WatchQuarry(Runtime rt, double now)
    {
        if (Quarry == null || !Quarry.Exists())
        {
            Quarry = null;
            QuarrySpeed = 0f;
            if (now < _nextQuarrySearch) return;
            _nextQuarrySearch = now + 1;
            Quarry = rt.Scenes.Find("Van");
            if (Quarry == null) return;
            _quarryLast = Quarry.Transform.Position;
            _quarrySeenAt = now;
            return;
        }
        double dt = now - _quarrySeenAt;
        if (dt < 0.25) return;
        var p = Quarry.Transform.Position;
        QuarrySpeed = Flat(p - _quarryLast).Length() / (float)dt;
        _quarryLast = p;
        _quarrySeenAt = now;
    }
}
