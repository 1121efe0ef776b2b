using System.Numerics;
using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Player;
using RoninCity.Game.Screens;
using RoninCity.Game.Vehicles;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// The car, where it pays: when the next enemy is a long way off, the car is near at hand and a car stop lies close to
/// him, the bot walks to the driver's door and presses ENTER CAR, switches to the left/right buttons, drives along the
/// street (keys for steering and pedals) to the stop nearest the enemy, running down any enemy standing in its way,
/// brakes in the bay and presses EXIT CAR. A car that stops moving is backed out and tried again; one that stays stuck
/// is given up and driven only to the nearest stop, to walk from there. A van a level has the fighter chase is
/// followed by car at its own pace, a few lengths behind, whenever it is nearer than the stop the car heads for.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Straight metres to the next enemy beyond which fetching the car is worth it.</summary>
    private const float DriveWorthIt = 32f;
    /// <summary>The car is fetched only when its door is this near (and much nearer than the enemy).</summary>
    private const float CarFetchRange = 28f;
    /// <summary>An enemy this near the car and roughly ahead is driven at rather than round.</summary>
    private const float RunOverRange = 14f;
    /// <summary>Radians off the way beyond which the car turns by backing round.</summary>
    private const float TurnInReverse = 2f;
    /// <summary>Metres kept behind a van being chased, and how far off it may be and still be seen.</summary>
    private const float ChaseGap = 10f, ChaseSight = 70f;
    private const float CruiseSpeed = 18f, CornerSpeed = 6f, RunOverSpeed = 9f;
    private const double StuckSeconds = 0.5, ReverseSeconds = 1.4, WalkToCarSeconds = 12, RouteInterval = 0.5;
    private const int RetriesBeforeGivingUp = 4;

    private readonly List<EnterCar> _doors = new();
    private readonly List<CarStop> _stops = new();
    private readonly List<Vector3> _route = new();
    private int _routeCorner, _retries, _defeatedSeen;
    private EnterCar? _door;
    private SceneObject? _quarry;
    private Vector3 _quarryLast;
    private float _quarrySpeed;
    private double _quarrySeenAt, _nextQuarrySearch;
    private double _nextDoorSearch, _nextRoute, _slowSince = -1, _reverseUntil, _reverseFrom, _walkToCarSince = -1, _noCarUntil;
    private float _bestGoalDistance = float.MaxValue;
    private bool _carGivenUp, _driving, _fetchForChase;

    /// <summary>Game seconds the bot spent at the wheel in this run.</summary>
    public double SecondsDriving { get; private set; }

    /// <summary>Enemies who fell while the bot was at the wheel (only the car can have felled them).</summary>
    public int EnemiesRunOver { get; private set; }

    /// <summary>Game seconds of that spent on the tail of a van.</summary>
    public double SecondsChasing { get; private set; }

    /// <summary>Times the bot got into a car.</summary>
    public int CarEntries { get; private set; }

    /// <summary>Times the car stood still for a second under throttle (wedged against something).</summary>
    public int TimesStuck { get; private set; }

    private const double WedgedSeconds = 1.0;
    private double _stillUnderThrottleSince = -1;
    private bool _countedThisWedge;

    /// <summary>The summary's "autoplay" member: how the bot played, enough to tell that a skill it needs is still in use.</summary>
    public void WriteSummary(Utf8JsonWriter w)
    {
        w.WriteStartObject("autoplay");
        if (!float.IsNaN(LowestHealth)) w.WriteNumber("lowestHealth", Math.Round(LowestHealth, 1));
        w.WriteNumber("carEntries", CarEntries);
        w.WriteNumber("secondsDriving", Math.Round(SecondsDriving, 2));
        w.WriteNumber("secondsChasing", Math.Round(SecondsChasing, 2));
        w.WriteNumber("enemiesRunOver", EnemiesRunOver);
        w.WriteNumber("stuck", TimesStuck);
        w.WriteEndObject();
    }

    /// <summary>True while the driving controls are on screen or the door's fade is under way: the car has the bot this frame.</summary>
    private bool Drive(Runtime rt, double now)
    {
        var door = CarDoor(rt);
        WatchQuarry(rt, now);
        var ui = door == null ? null : rt.Scenes.Find("UIController")?.GetComponent<UIController>();
        if (ui == null || door == null) return false;
        bool atWheel = ui.vehicleControls.Exists() && ui.vehicleControls.ActiveSelf;
        if (door.IsChanging) { LetGoOfTheCar(rt); SetActivity("changing seats", null); return true; }
        if (atWheel != _driving)
        {
            _driving = atWheel;
            if (atWheel) { CarEntries++; _walkToCarSince = -1; _retries = 0; _bestGoalDistance = float.MaxValue; _slowSince = -1; }
            _defeatedSeen = Defeated(rt);
        }
        if (!atWheel) return false;
        if (rt.Time.TimeScale <= 0f) { LetGoOfTheCar(rt); return true; }
        SecondsDriving += rt.Time.FrameDeltaTime;
        int defeated = Defeated(rt);
        if (defeated > _defeatedSeen) EnemiesRunOver += defeated - _defeatedSeen;
        _defeatedSeen = defeated;

        var car = door.Transform.Root.SceneObject;
        var controller = car.GetComponent<VehicleController>();
        float speed = controller?.ForwardSpeed ?? 0f;
        var carPos = car.Transform.Position;
        var uis = UISystem.Of(rt);
        // The keys steer whichever on-screen steering shows, as they do for a player at the desk.
        WatchForWedging(controller, now);

        var target = NearestLivingEnemy(rt, carPos);
        var stop = _carGivenUp || target == null ? NearestStop(carPos) : NearestStop(target.Transform.Position);
        bool exitShown = ui.ExitCarDoor_UI.Exists() && ui.ExitCarDoor_UI.ActiveSelf;
        // The bay the car stands in (its exit shows only once the car is down to a walking pace).
        var bay = controller == null ? null : BayHolding(controller.Body);
        bool here = bay != null && stop != null && Flat(stop.Transform.Position - carPos).Length() < 6f;
        bool fightNear = target != null && Flat(target.Transform.Position - carPos).Length() < 9f;
        // An enemy in front of the bonnet is run down before any stopping.
        var victim = _carGivenUp ? null : EnemyInTheWay(target, car.Transform);
        if (bay != null && victim == null && (here || fightNear || stop == null))
        {
            // In a bay: brake, lining up with the bay while still rolling (a car left askew pins whoever walks past it
            // against the kerb), and get out once the exit is offered.
            var lane = bay.Transform.Forward;
            float skew = MathF.IEEERemainder(MathF.Atan2(lane.X, lane.Z) - MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z), MathF.PI);
            rt.Input.SetDeviceAxis("Horizontal", Math.Clamp(skew * 3f * MathF.Sign(speed), -1f, 1f));
            rt.Input.SetDeviceAxis("Jump", 1f);
            rt.Input.SetDeviceAxis("Vertical", speed > 0.3f ? -1f : 0f);
            SetActivity("stopping in the bay", null);
            if (exitShown && MathF.Abs(speed) < 1f && now >= _nextClick && uis.Click("ExitCarDoor_UI"))
            {
                _nextClick = now + ClickInterval;
                SetActivity("getting out of the car", null);
            }
            return true;
        }
        rt.Input.SetDeviceAxis("Jump", 0f);
        if (stop == null) { LetGoOfTheCar(rt); SetActivity("parked with nowhere to stop", null); return true; }

        var goal = stop.Transform.Position;
        float toGoal = Flat(goal - carPos).Length();
        var aim = RouteCorner(rt, carPos, goal, now);
        float wanted = MathF.Min(CruiseSpeed, 1.5f + toGoal * 0.5f);
        bool chasing = false;
        if (victim != null)
        {
            aim = victim.Transform.Position;
            wanted = RunOverSpeed;
        }
        else if (QuarryToFollow(carPos, target == null ? float.MaxValue : toGoal) is { } tail)
        {
            // Behind the van, at its pace: close the gap, never ram it.
            chasing = true;
            aim = tail;
            float gap = Flat(_quarry!.Transform.Position - carPos).Length();
            wanted = Math.Clamp(_quarrySpeed + (gap - ChaseGap) * 0.5f, 0f, CruiseSpeed);
        }
        float error = HeadingError(car.Transform, aim);
        if (MathF.Abs(error) > 0.4f) wanted = MathF.Min(wanted, CornerSpeed);
        if (Unstuck(rt, speed, toGoal, error, now)) return true;
        if (MathF.Abs(error) > TurnInReverse && speed < 4f)
        {
            // The way lies behind: back round with the wheel the other way rather than a U-turn into the kerb.
            _reverseFrom = now;
            _reverseUntil = now + 0.5;
            return true;
        }
        if (victim != null) SetActivity("running down", victim);
        else if (chasing) { SetActivity("chasing", _quarry); SecondsChasing += rt.Time.FrameDeltaTime; }
        else SetActivity("driving to", stop.SceneObject);
        rt.Input.SetDeviceAxis("Horizontal", Math.Clamp(error * 2.5f, -1f, 1f));
        rt.Input.SetDeviceAxis("Vertical", speed < wanted - 0.5f ? 1f : speed > wanted + 1.5f ? -1f : 0f);
        return true;
    }

    /// <summary>On foot: true while the bot is fetching the car for a far enemy (walking to its door or pressing ENTER CAR).</summary>
    private bool FetchCar(Runtime rt, PlayerScript ps, SceneObject target, double now)
    {
        if (_carGivenUp || now < _noCarUntil) return false;
        var door = CarDoor(rt);
        var own = ps.Transform.Position;
        var goal = target.Transform.Position;
        float far = Flat(goal - own).Length();
        if (door == null) { _walkToCarSince = -1; return false; }
        float toDoor = Flat(door.Transform.Position - own).Length();
        // A van pulling away with the car right here and no fight at hand: after it.
        bool chase = _quarry != null && _quarrySpeed > 1f && toDoor < 10f && far > 12f && Flat(_quarry.Transform.Position - own).Length() > 18f;
        // Once on the way to the car, the walk there (which may bring him a little nearer the enemy) is not second-guessed.
        bool onTheWay = _walkToCarSince >= 0;
        if (onTheWay && _fetchForChase && far > 6f) chase = true;
        if (!chase && far < (onTheWay ? DriveWorthIt * 0.5f : DriveWorthIt)) { _walkToCarSince = -1; return false; }
        var stop = NearestStop(goal);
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
            _noCarUntil = now + 30;
            _walkToCarSince = -1;
            return false;
        }
        var ui = UISystem.Of(rt);
        if (ui.FindButton("EnterCarDoor_UI") != null)
        {
            StandStill(rt);
            if (now >= _nextClick && ui.Click("EnterCarDoor_UI")) { _nextClick = now + ClickInterval; SetActivity("getting into the car", null); }
            return true;
        }
        SetActivity(chase ? "walking to the car to chase" : "walking to the car for", chase ? _quarry : target);
        var heading = RoundTheCar(door.Transform, own) is { } corner
            ? MathX.SafeNormalize(Flat(corner - own))
            : HeadingAlongMesh(rt, own, door.SceneObject, now);
        if (heading == Vector3.Zero) heading = MathX.SafeNormalize(Flat(door.Transform.Position - own));
        Steer(rt, heading, run: toDoor > 3f);
        Unstick(rt, own, now);
        return true;
    }

    // The navigation mesh knows nothing of where the car was left: from its far side the way to the door goes round
    // the nearer end of the car, not into its flank. Null when the door's side is already at hand.
    private static Vector3? RoundTheCar(Transform door, Vector3 own)
    {
        var car = door.Root;
        var doorLocal = car.InverseTransformPoint(door.Position);
        var ownLocal = car.InverseTransformPoint(own);
        float side = MathF.Sign(doorLocal.X);
        const float HalfWidth = 1.1f, HalfLength = 2.6f;
        // On the door's side, or still far off (the mesh knows the streets): no detour.
        if (side == 0f || ownLocal.X * side > HalfWidth || MathF.Abs(ownLocal.X) > 6f || MathF.Abs(ownLocal.Z) > 8f) return null;
        float end = ownLocal.Z >= 0f ? HalfLength + 0.9f : -(HalfLength + 0.9f);
        // Along the flank to beyond the nearer end, then across to the door's side.
        var corner = MathF.Abs(ownLocal.Z) > HalfLength ? new Vector3(side * (HalfWidth + 0.6f), 0f, end) : new Vector3(ownLocal.X, 0f, end);
        return car.TransformPoint(corner);
    }

    private static readonly int VehicleLayer = Layers.Mask("Vehicle");

    private Vector3? _detour;
    private double _detourUntil;

    /// <summary>
    /// The navigation mesh knows nothing of a car left in the street: a way that runs into one within a few metres goes
    /// round its nearer end instead, as a player walks round it; the corner chosen is kept until reached.
    /// </summary>
    private Vector3 PastParkedCars(Vector3 own, Vector3 heading, double now)
    {
        if (heading == Vector3.Zero) return heading;
        if (_detour is { } kept)
        {
            var left = Flat(kept - own);
            if (now < _detourUntil && left.Length() > 0.6f) return Vector3.Normalize(left);
            _detour = null;
        }
        if (!Physics.Raycast(own + Vector3.UnitY * 0.9f, heading, out var hit, 2.5f, VehicleLayer)) return heading;
        var car = hit.collider.Transform.Root;
        var local = car.InverseTransformPoint(own);
        var ahead = car.InverseTransformDirection(heading);
        const float HalfWidth = 1.1f, HalfLength = 2.6f;
        // Round the end the way already leans to (the nearer end when it leans to neither).
        float end = MathF.Abs(ahead.Z) > 0.2f ? MathF.Sign(ahead.Z) : local.Z >= 0f ? 1f : -1f;
        float side = MathF.Abs(local.X) > HalfWidth ? MathF.Sign(local.X) : ahead.X >= 0f ? 1f : -1f;
        var corner = car.TransformPoint(new Vector3(side * (HalfWidth + 0.7f), 0f, end * (HalfLength + 0.9f)));
        var to = Flat(corner - own);
        if (to.LengthSquared() < 0.04f) return heading;
        _detour = corner;
        _detourUntil = now + 4;
        return Vector3.Normalize(to);
    }

    // Stopped while pushing on: back out with the wheel the other way for a moment, then try again; after a few tries
    // with no ground gained the car is given up (driven only to the nearest bay) and the reset key rights it.
    private bool Unstuck(Runtime rt, float speed, float toGoal, float error, double now)
    {
        if (toGoal < _bestGoalDistance - 3f) { _bestGoalDistance = toGoal; _retries = 0; }
        // Backed into something too: forward again at once rather than push on.
        if (now < _reverseUntil && now - _reverseFrom > StuckSeconds && MathF.Abs(speed) < 0.3f) _reverseUntil = now;
        if (now < _reverseUntil)
        {
            rt.Input.SetDeviceAxis("Horizontal", error > 0f ? -1f : 1f);
            rt.Input.SetDeviceAxis("Vertical", -1f);
            SetActivity("backing out", null);
            return true;
        }
        if (MathF.Abs(speed) > 0.8f) { _slowSince = -1; return false; }
        if (_slowSince < 0) { _slowSince = now; return false; }
        if (now - _slowSince < StuckSeconds) return false;
        _slowSince = -1;
        _reverseFrom = now;
        _reverseUntil = now + ReverseSeconds;
        _nextRoute = 0;
        if (++_retries > RetriesBeforeGivingUp && !_carGivenUp)
        {
            _carGivenUp = true;
            rt.Input.TapKey(Key.Enter);
            _log?.Info("Bot: the car is stuck; driving it to the nearest stop and walking from there");
        }
        return true;
    }

    // Counted from what the car does, not from the bot's own idea of being stuck: still for a second with a pedal down.
    private void WatchForWedging(VehicleController? car, double now)
    {
        if (car == null) return;
        var v = car.Body.velocity;
        bool still = v.X * v.X + v.Z * v.Z < 0.3f * 0.3f;
        if (!still || MathF.Abs(car.throttleInput) < 0.1f)
        {
            _stillUnderThrottleSince = -1;
            if (!still) _countedThisWedge = false;
            return;
        }
        if (_stillUnderThrottleSince < 0) _stillUnderThrottleSince = now;
        if (_countedThisWedge || now - _stillUnderThrottleSince < WedgedSeconds) return;
        _countedThisWedge = true;
        TimesStuck++;
        _log?.Info($"Bot: the car stood still under throttle at {car.Transform.Position}");
    }

    // The van a level has the fighter chase: he sees it drive off and can tell how fast it goes.
    private void WatchQuarry(Runtime rt, double now)
    {
        if (_quarry == null || !_quarry.Exists())
        {
            _quarry = null;
            _quarrySpeed = 0f;
            if (now < _nextQuarrySearch) return;
            _nextQuarrySearch = now + 1;
            _quarry = rt.Scenes.Find("Van");
            if (_quarry == null) return;
            _quarryLast = _quarry.Transform.Position;
            _quarrySeenAt = now;
            return;
        }
        double dt = now - _quarrySeenAt;
        if (dt < 0.25) return;
        var p = _quarry.Transform.Position;
        _quarrySpeed = Flat(p - _quarryLast).Length() / (float)dt;
        _quarryLast = p;
        _quarrySeenAt = now;
    }

    /// <summary>
    /// Where to drive to keep after the van: a little behind it, while it is on the move, in sight and nearer than the
    /// stop the car is heading for; null when there is nothing to chase.
    /// </summary>
    private Vector3? QuarryToFollow(Vector3 carPos, float toGoal)
    {
        if (_quarry == null || _carGivenUp) return null;
        var p = _quarry.Transform.Position;
        float d = Flat(p - carPos).Length();
        if (d > ChaseSight || d > toGoal || (_quarrySpeed < 1f && d < ChaseGap + 2f)) return null;
        return p - Flat(_quarry.Transform.Forward) * (ChaseGap * 0.5f);
    }

    private static bool DrivingPays(Vector3 own, Vector3 door, Vector3 stop, Vector3 goal)
    {
        float walk = Flat(goal - own).Length();
        float ride = Flat(door - own).Length() + Flat(stop - door).Length() / 3.5f + 8f + Flat(goal - stop).Length();
        return ride < walk;
    }

    /// <summary>The next corner of the walkable way to the goal (the street a player would follow), or the goal itself.</summary>
    private Vector3 RouteCorner(Runtime rt, Vector3 from, Vector3 goal, double now)
    {
        if (now >= _nextRoute)
        {
            _nextRoute = now + RouteInterval;
            _routeCorner = 0;
            var mesh = NavigationSystem.Of(rt).Mesh;
            if (mesh == null || mesh.FindPath(from, goal, _route) == NavMeshPathStatus.PathInvalid) _route.Clear();
        }
        while (_routeCorner < _route.Count && Flat(_route[_routeCorner] - from).Length() < 3f) _routeCorner++;
        return _routeCorner < _route.Count ? _route[_routeCorner] : goal;
    }

    /// <summary>The enemy to drive at: the nearest, when he is close and roughly ahead of the bonnet.</summary>
    private static SceneObject? EnemyInTheWay(SceneObject? nearest, Transform car)
    {
        if (nearest == null) return null;
        var to = Flat(nearest.Transform.Position - car.Position);
        float d = to.Length();
        if (d > RunOverRange || d < 0.5f) return null;
        return Vector3.Dot(MathX.SafeNormalize(to), MathX.SafeNormalize(Flat(car.Forward))) > 0.7f ? nearest : null;
    }

    private static float HeadingError(Transform car, Vector3 aim)
    {
        var to = aim - car.Position;
        var f = car.Forward;
        return MathF.IEEERemainder(MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z), MathF.Tau);
    }

    // The level's car, looked for again at most once a second while there is none (a level without one).
    private EnterCar? CarDoor(Runtime rt)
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

    private CarStop? BayHolding(Rigidbody body)
    {
        foreach (var s in _stops) if (s.SceneObject.Exists() && s.CarInside == body) return s;
        return null;
    }

    private CarStop? NearestStop(Vector3 to)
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

    private static int Defeated(Runtime rt) => rt.Scenes.Find("GameManager")?.GetComponent<GameManager>()?.enemiesDefeated ?? 0;

    private static void LetGoOfTheCar(Runtime rt)
    {
        rt.Input.SetDeviceAxis("Horizontal", 0f);
        rt.Input.SetDeviceAxis("Vertical", 0f);
        rt.Input.SetDeviceAxis("Jump", 0f);
    }
}
