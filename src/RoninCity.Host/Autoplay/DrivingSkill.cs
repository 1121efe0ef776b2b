using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.Vehicle;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// At the wheel: drives along the street (keys for steering and pedals) to the stop nearest the next enemy, running down
/// any enemy standing in its way, brakes in the bay and presses EXIT CAR. A car that stops moving is backed out and
/// tried again; one that stays stuck is given up and driven only to the nearest stop. A van the level has the fighter
/// chase is followed at its own pace, a few lengths behind, whenever it is nearer than the stop the car heads for.
/// </summary>
public sealed class DrivingSkill : IBotSkill
{
    /// <summary>An enemy this near the car and roughly ahead is driven at rather than round.</summary>
    private const float RunOverRange = 14f;
    /// <summary>Radians off the way beyond which the car turns by backing round.</summary>
    private const float TurnInReverse = 2f;
    /// <summary>Metres kept behind a van being chased, and how far off it may be and still be seen.</summary>
    private const float ChaseGap = 10f, ChaseSight = 70f;
    private const float CruiseSpeed = 18f, CornerSpeed = 6f, RunOverSpeed = 9f;
    /// <summary>Metres from the stop within which the car counts as there, and from an enemy to stop and fight.</summary>
    private const float AtStop = 6f, FightNear = 9f;
    private const double StuckSeconds = 0.5, ReverseSeconds = 1.4, RouteInterval = 0.5;
    private const int RetriesBeforeGivingUp = 4;
    private const double WedgedSeconds = 1.0;
    /// <summary>Half the car's width and a little: the car's own mesh keeps this far from walls and posts.</summary>
    private const float CarClearance = 1f;
    private static readonly NavBakeSettings CarBake = new() { AgentRadius = CarClearance };

    private readonly CarWatch _car;
    private readonly CarFetchSkill _fetch;
    private readonly List<Vector3> _route = new();
    private int _routeCorner, _retries, _defeatedSeen;
    private double _nextRoute, _slowSince = -1, _reverseUntil, _reverseFrom;
    private float _bestGoalDistance = float.MaxValue;
    private bool _driving;
    private double _stillUnderThrottleSince = -1;
    private bool _countedThisWedge;
    // The car's way is searched on a mesh of its own: the walkers' mesh squeezes between bollards a car cannot pass,
    // and it is baked once at load, so it still holds the gates the level opens later. Baked again on each boarding
    // and whenever an enemy falls at the wheel (what opens gates), never on a plain frame.
    private NavMesh? _carMesh;

    public DrivingSkill(CarWatch car, CarFetchSkill fetch)
    {
        _car = car;
        _fetch = fetch;
    }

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

    /// <summary>True while the driving controls are on screen or the door's fade is under way: the car has the bot this frame.</summary>
    public bool Act(BotFrame f)
    {
        var rt = f.Runtime;
        double now = f.Now;
        var door = _car.Door(rt);
        _car.WatchQuarry(rt, now);
        var ui = door == null ? null : rt.Scenes.Find("UIController")?.GetComponent<UIController>();
        if (ui == null || door == null) return false;
        bool atWheel = ui.vehicleControls.Exists() && ui.vehicleControls.ActiveSelf;
        if (door.IsChanging) { LetGoOfTheCar(rt); f.SetActivity("changing seats", null); return true; }
        if (atWheel != _driving)
        {
            _driving = atWheel;
            if (atWheel) { CarEntries++; _fetch.Arrived(); _retries = 0; _bestGoalDistance = float.MaxValue; _slowSince = -1; BakeCarMesh(rt); }
            _defeatedSeen = Defeated(rt);
        }
        if (!atWheel) return false;
        if (rt.Time.TimeScale <= 0f) { LetGoOfTheCar(rt); return true; }
        SecondsDriving += rt.Time.FrameDeltaTime;
        int defeated = Defeated(rt);
        if (defeated > _defeatedSeen) { EnemiesRunOver += defeated - _defeatedSeen; BakeCarMesh(rt); }
        _defeatedSeen = defeated;

        var car = door.Transform.Root.SceneObject;
        var controller = car.GetComponent<VehicleController>();
        float speed = controller?.ForwardSpeed ?? 0f;
        var carPos = car.Transform.Position;
        var uis = UISystem.Of(rt);
        // The keys steer whichever on-screen steering shows, as they do for a player at the desk.
        WatchForWedging(f, controller);

        var target = f.NearestLivingEnemy(carPos);
        var stop = _car.GivenUp || target == null ? _car.NearestStop(carPos) : _car.NearestStop(target.Transform.Position);
        bool exitShown = ui.ExitCarDoor_UI.Exists() && ui.ExitCarDoor_UI.ActiveSelf;
        // The bay the car stands in (its exit shows only once the car is down to a walking pace).
        var bay = controller == null ? null : _car.BayHolding(controller.Body);
        bool here = bay != null && stop != null && Flat(stop.Transform.Position - carPos).Length() < AtStop;
        bool fightNear = target != null && Flat(target.Transform.Position - carPos).Length() < FightNear;
        // An enemy in front of the bonnet is run down before any stopping.
        var victim = _car.GivenUp ? null : EnemyInTheWay(target, car.Transform);
        if (bay != null && victim == null && (here || fightNear || stop == null))
        {
            // In a bay: brake, lining up with the bay while still rolling (a car left askew pins whoever walks past it
            // against the kerb), and get out once the exit is offered.
            var lane = bay.Transform.Forward;
            float skew = MathF.IEEERemainder(MathF.Atan2(lane.X, lane.Z) - MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z), MathF.PI);
            rt.Input.SetDeviceAxis("Horizontal", Math.Clamp(skew * 3f * MathF.Sign(speed), -1f, 1f));
            rt.Input.SetDeviceAxis("Jump", 1f);
            rt.Input.SetDeviceAxis("Vertical", speed > 0.3f ? -1f : 0f);
            f.SetActivity("stopping in the bay", null);
            if (exitShown && MathF.Abs(speed) < 1f && now >= f.NextClick && uis.Click("ExitCarDoor_UI"))
            {
                f.NextClick = now + ClickInterval;
                f.SetActivity("getting out of the car", null);
            }
            return true;
        }
        rt.Input.SetDeviceAxis("Jump", 0f);
        if (stop == null) { LetGoOfTheCar(rt); f.SetActivity("parked with nowhere to stop", null); return true; }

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
            float gap = Flat(_car.Quarry!.Transform.Position - carPos).Length();
            wanted = Math.Clamp(_car.QuarrySpeed + (gap - ChaseGap) * 0.5f, 0f, CruiseSpeed);
        }
        float error = HeadingError(car.Transform, aim);
        if (MathF.Abs(error) > 0.4f) wanted = MathF.Min(wanted, CornerSpeed);
        if (Unstuck(f, speed, toGoal, error)) return true;
        if (MathF.Abs(error) > TurnInReverse && speed < 4f)
        {
            // The way lies behind: back round with the wheel the other way rather than a U-turn into the kerb.
            _reverseFrom = now;
            _reverseUntil = now + 0.5;
            return true;
        }
        if (victim != null) f.SetActivity("running down", victim);
        else if (chasing) { f.SetActivity("chasing", _car.Quarry); SecondsChasing += rt.Time.FrameDeltaTime; }
        else f.SetActivity("driving to", stop.SceneObject);
        rt.Input.SetDeviceAxis("Horizontal", Math.Clamp(error * 2.5f, -1f, 1f));
        rt.Input.SetDeviceAxis("Vertical", speed < wanted - 0.5f ? 1f : speed > wanted + 1.5f ? -1f : 0f);
        return true;
    }

    // Stopped while pushing on: back out with the wheel the other way for a moment, then try again; after a few tries
    // with no ground gained the car is given up (driven only to the nearest bay) and the reset key rights it.
    private bool Unstuck(BotFrame f, float speed, float toGoal, float error)
    {
        var rt = f.Runtime;
        double now = f.Now;
        if (toGoal < _bestGoalDistance - 3f) { _bestGoalDistance = toGoal; _retries = 0; }
        // Backed into something too: forward again at once rather than push on.
        if (now < _reverseUntil && now - _reverseFrom > StuckSeconds && MathF.Abs(speed) < 0.3f) _reverseUntil = now;
        if (now < _reverseUntil)
        {
            rt.Input.SetDeviceAxis("Horizontal", error > 0f ? -1f : 1f);
            rt.Input.SetDeviceAxis("Vertical", -1f);
            f.SetActivity("backing out", null);
            return true;
        }
        if (MathF.Abs(speed) > 0.8f) { _slowSince = -1; return false; }
        if (_slowSince < 0) { _slowSince = now; return false; }
        if (now - _slowSince < StuckSeconds) return false;
        _slowSince = -1;
        _reverseFrom = now;
        _reverseUntil = now + ReverseSeconds;
        _nextRoute = 0;
        if (++_retries > RetriesBeforeGivingUp && !_car.GivenUp)
        {
            _car.GivenUp = true;
            rt.Input.TapKey(Key.Enter);
            rt.Log.Info("Bot: the car is stuck; driving it to the nearest stop and walking from there");
        }
        return true;
    }

    // Counted from what the car does, not from the bot's own idea of being stuck: still for a second with a pedal down.
    private void WatchForWedging(BotFrame f, VehicleController? car)
    {
        if (car == null) return;
        double now = f.Now;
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
        f.Runtime.Log.Info($"Bot: the car stood still under throttle at {car.Transform.Position}");
    }

    /// <summary>
    /// Where to drive to keep after the van: a little behind it, while it is on the move, in sight and nearer than the
    /// stop the car is heading for; null when there is nothing to chase.
    /// </summary>
    private Vector3? QuarryToFollow(Vector3 carPos, float toGoal)
    {
        var quarry = _car.Quarry;
        if (quarry == null || _car.GivenUp) return null;
        var p = quarry.Transform.Position;
        float d = Flat(p - carPos).Length();
        if (d > ChaseSight || d > toGoal || (_car.QuarrySpeed < 1f && d < ChaseGap + 2f)) return null;
        return p - Flat(quarry.Transform.Forward) * (ChaseGap * 0.5f);
    }

    /// <summary>The next corner of the walkable way to the goal (the street a player would follow), or the goal itself.</summary>
    private Vector3 RouteCorner(Runtime rt, Vector3 from, Vector3 goal, double now)
    {
        if (now >= _nextRoute)
        {
            _nextRoute = now + RouteInterval;
            _routeCorner = 0;
            var mesh = _carMesh ?? NavigationSystem.Of(rt).Mesh;
            if (mesh == null || mesh.FindPath(from, goal, _route) == NavMeshPathStatus.PathInvalid) _route.Clear();
        }
        while (_routeCorner < _route.Count && Flat(_route[_routeCorner] - from).Length() < 3f) _routeCorner++;
        return _routeCorner < _route.Count ? _route[_routeCorner] : goal;
    }

    private void BakeCarMesh(Runtime rt)
    {
        _carMesh = NavMesh.Bake(rt.Scenes.ActiveScene, CarBake);
        _nextRoute = 0;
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

    private static int Defeated(Runtime rt) => rt.Scenes.Find("GameManager")?.GetComponent<GameManager>()?.enemiesDefeated ?? 0;

    private static void LetGoOfTheCar(Runtime rt)
    {
        rt.Input.SetDeviceAxis("Horizontal", 0f);
        rt.Input.SetDeviceAxis("Vertical", 0f);
        rt.Input.SetDeviceAxis("Jump", 0f);
    }
}
