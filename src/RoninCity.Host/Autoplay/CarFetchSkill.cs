using System.Numerics;
using RoninCity.Engine;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The car, where it pays: when the next enemy is a long way off, the car is near at hand and a car stop lies close to
/// him, the bot walks to the driver's door and presses ENTER CAR (the driving skill takes over at the wheel). A van
/// pulling away with the car right here is gone after the same way.
/// </summary>
public sealed class CarFetchSkill : IBotSkill
{
    /// <summary>Straight metres to the next enemy beyond which fetching the car is worth it.</summary>
    private const float DriveWorthIt = 32f;
    /// <summary>The car is fetched only when its door is this near (and much nearer than the enemy).</summary>
    private const float CarFetchRange = 28f;
    private const double WalkToCarSeconds = 12, NoCarSeconds = 30;

    private readonly CarWatch _car;
    private readonly Navigator _nav;
    private double _walkToCarSince = -1, _noCarUntil;
    private bool _fetchForChase;

    public CarFetchSkill(CarWatch car, Navigator nav)
    {
        _car = car;
        _nav = nav;
    }

    /// <summary>At the wheel: the walk to the car is over.</summary>
    public void Arrived() => _walkToCarSince = -1;

    /// <summary>On foot: true while the bot is fetching the car for a far enemy (walking to its door or pressing ENTER CAR).</summary>
    public bool Act(BotFrame f)
    {
        var ps = f.Fighter;
        var target = f.Target;
        double now = f.Now;
        if (ps == null || target == null || _car.GivenUp || now < _noCarUntil) return false;
        var rt = f.Runtime;
        var door = _car.Door(rt);
        var own = ps.Transform.Position;
        var goal = target.Transform.Position;
        float far = Flat(goal - own).Length();
        if (door == null) { _walkToCarSince = -1; return false; }
        float toDoor = Flat(door.Transform.Position - own).Length();
        // A van pulling away with the car right here and no fight at hand: after it.
        var quarry = _car.Quarry;
        bool chase = quarry != null && _car.QuarrySpeed > 1f && toDoor < 10f && far > 12f && Flat(quarry.Transform.Position - own).Length() > 18f;
        // Once on the way to the car, the walk there (which may bring him a little nearer the enemy) is not second-guessed.
        bool onTheWay = _walkToCarSince >= 0;
        if (onTheWay && _fetchForChase && far > 6f) chase = true;
        if (!chase && far < (onTheWay ? DriveWorthIt * 0.5f : DriveWorthIt)) { _walkToCarSince = -1; return false; }
        var stop = _car.NearestStop(goal);
        // Worth it only when the car is at hand and walking to it, the ride (three or four times running pace, and
        // the doors' fades) and the walk on from the stop come to clearly less than walking there.
        if (!onTheWay && !chase && (toDoor > CarFetchRange || stop == null || !DrivingPays(own, door.Transform.Position, stop.Transform.Position, goal)))
        {
            _walkToCarSince = -1;
            return false;
        }
        if (_walkToCarSince < 0) { _walkToCarSince = now; _fetchForChase = chase; }
        if (now - _walkToCarSince > WalkToCarSeconds)
        {
            // The door cannot be reached: walk for a while instead.
            _noCarUntil = now + NoCarSeconds;
            _walkToCarSince = -1;
            return false;
        }
        var ui = UISystem.Of(rt);
        if (ui.FindButton("EnterCarDoor_UI") != null)
        {
            f.StandStill();
            if (now >= f.NextClick && ui.Click("EnterCarDoor_UI")) { f.NextClick = now + ClickInterval; f.SetActivity("getting into the car", null); }
            return true;
        }
        f.SetActivity(chase ? "walking to the car to chase" : "walking to the car for", chase ? quarry : target);
        var heading = Navigator.RoundTheCar(door.Transform, own) is { } corner
            ? MathX.SafeNormalize(Flat(corner - own))
            : _nav.HeadingAlongMesh(f, own, door.SceneObject);
        if (heading == Vector3.Zero) heading = MathX.SafeNormalize(Flat(door.Transform.Position - own));
        f.Steer(heading, run: toDoor > 3f);
        _nav.Unstick(f, own);
        return true;
    }

    private static bool DrivingPays(Vector3 own, Vector3 door, Vector3 stop, Vector3 goal)
    {
        float walk = Flat(goal - own).Length();
        float ride = Flat(door - own).Length() + Flat(stop - door).Length() / 3.5f + 8f + Flat(goal - stop).Length();
        return ride < walk;
    }
}
