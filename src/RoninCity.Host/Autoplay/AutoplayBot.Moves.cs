using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Autoplay;

public sealed partial class AutoplayBot
{
    // Buttons a player presses to get a level going or a dialog out of the way, in the order they are tried.
    private static readonly string[] StartAndDialogButtons = ["ConsentNo", "StartButton", "TutorialOkButton", "OkButton", "CloseButton", "ContinueButton", "Next", "OK"];
    private static readonly string[] LevelCards = ["Level10", "Level9", "Level8", "Level7", "Level6", "Level5", "Level4", "Level3", "Level2", "Level1"];

    /// <summary>Real seconds a level card's level gets to open before the bot counts it as not playable.</summary>
    private const double LevelOpenSeconds = 15;

    private readonly HashSet<string> _levelsThatBounced = new();
    private bool _secondChanceTried;
    private double _menuSeenAt = -1;

    /// <summary>Real seconds the bot looks at the main menu before pressing Play.</summary>
    private const double MenuLookSeconds = 2;

    /// <summary>Metres from a path corner at which the bot heads for the next one.</summary>
    private const float CornerReached = 0.6f;
    /// <summary>Stick deflection when walking rather than running.</summary>
    private const float WalkStick = 0.6f;
    /// <summary>Moving less than this between checks, for <see cref="OnFootStuckSeconds"/>, is being stuck.</summary>
    private const float OnFootStuckDistance = 0.3f;
    private const double OnFootStuckSeconds = 1.5;
    /// <summary>The probe for a parked car pinning the fighter: at his waist, this wide.</summary>
    private const float PinProbeHeight = 0.9f, PinProbeRadius = 1.6f;
    private string? _levelTried;
    private double _levelTriedAt;

    /// <summary>Clicks one screen button if one wants pressing; true when the screens have the game's attention.</summary>
    private bool PressScreenButtons(Runtime rt, double now)
    {
        var ui = UISystem.Of(rt);
        if (now < _nextClick) return false;
        foreach (var name in StartAndDialogButtons)
            if (Press(ui, name, now)) return true;

        string state = RunSummary.LevelState(rt);
        if (state != "failed") _secondChanceTried = false;
        if (state is "complete" or "failed")
        {
            // A fall is worth one video: the second chance is tried once on each failed screen.
            if (state == "failed" && !_secondChanceTried && Press(ui, "SecondChanceButton", now))
            {
                _secondChanceTried = true;
                return true;
            }
            if (_playOn) Press(ui, state == "complete" ? "NextLevelButton" : "RestartButton", now);
            return true;
        }
        // Started on the menu (headless too), the bot goes through level select as a player does.
        if (rt.Scenes.CurrentBuildIndex == 0) return PlayFromMenu(rt, ui, now);
        return false;
    }

    /// <summary>
    /// True while the failed screen still offers a second chance the bot means to take, or its video is under way: a
    /// headless run does not end at that screen yet.
    /// </summary>
    public bool GoesOnAfterFailing(Runtime rt)
    {
        if (AdSimulation.Of(rt).Current != null) return true;
        // Revived: the failed screen is on its way out and the level runs on.
        if (rt.Scenes.FindFirst<RoninCity.Game.Screens.UIController>() is { LevelEnded: false }) return true;
        if (_secondChanceTried) return false;
        return UISystem.Of(rt).FindButton("SecondChanceButton") is { IsClickable: true };
    }

    // From the menu: the play button, then the newest unlocked level that has not bounced back to the menu.
    private bool PlayFromMenu(Runtime rt, UISystem ui, double now)
    {
        if (_levelTried != null)
        {
            if (now - _levelTriedAt < LevelOpenSeconds) return true;    // still loading it
            _levelsThatBounced.Add(_levelTried);
            _levelTried = null;
        }
        // A player takes the menu in for a moment (its banner comes up meanwhile) before pressing Play.
        if (ui.FindButton("PlayButton") is { IsClickable: true })
        {
            if (_menuSeenAt < 0) _menuSeenAt = now;
            if (now - _menuSeenAt < MenuLookSeconds) return true;
        }
        else _menuSeenAt = -1;
        if (Press(ui, "PlayButton", now)) { _menuSeenAt = -1; return true; }
        foreach (var card in LevelCards)
        {
            if (_levelsThatBounced.Contains(card) || !Press(ui, card, now)) continue;
            _levelTried = card;
            _levelTriedAt = now;
            return true;
        }
        return false;
    }

    private bool Press(UISystem ui, string name, double now)
    {
        var b = ui.FindButton(name);
        if (b == null || !b.IsClickable || !b.Click()) return false;
        _nextClick = now + ClickInterval;
        SetActivity("pressed " + name, null);
        return true;
    }

    /// <summary>A level reached is not one that bounced back to the menu.</summary>
    private void NoteLevelReached(Runtime rt)
    {
        if (rt.Scenes.CurrentBuildIndex > 0) _levelTried = null;
    }

    private void SetActivity(string doing, SceneObject? about)
    {
        if (ReferenceEquals(doing, _doing) && about == _about) return;
        _doing = doing;
        _about = about;
        Activity = about == null ? doing : doing + " " + about.Name;
        _log?.Debug($"Bot at {_gameTime:0.0} s: {Activity}");
    }

    /// <summary>
    /// The way to the target along the navigation mesh, keeping out of watched ground (straight at it without a mesh or a
    /// path); zero when the target stands in watched ground and the fighter is already at its edge.
    /// </summary>
    private Vector3 HeadingAlongMesh(Runtime rt, Vector3 own, SceneObject target, double now)
    {
        var goal = target.Transform.Position;
        if (target != _pathTarget || now >= _nextPath)
        {
            _pathTarget = target;
            _nextPath = now + RepathInterval;
            _corners.Clear();
            _corner = 0;
            var mesh = NavigationSystem.Of(rt).Mesh;
            _pathStatus = mesh == null ? NavMeshPathStatus.PathInvalid : mesh.FindPath(own, goal, _corners, AvoidFrom(own));
            if (_pathStatus == NavMeshPathStatus.PathInvalid) _corners.Clear();
        }
        while (_corner < _corners.Count && Flat(_corners[_corner] - own).Length() < CornerReached) _corner++;
        if (_corner >= _corners.Count && _corners.Count > 0 && InWatchedGround(goal)) return Vector3.Zero;
        var next = _corner < _corners.Count ? _corners[_corner] : goal;
        return MathX.SafeNormalize(Flat(next - own));
    }

    /// <summary>Sets the movement axes so the camera-relative controller walks along <paramref name="worldDirection"/>.</summary>
    private static void Steer(Runtime rt, Vector3 worldDirection, bool run)
    {
        var cam = Camera.Main(rt)?.Transform;
        var forward = Flat(cam?.Forward ?? MathX.Forward);
        forward = forward.LengthSquared() < 1e-6f ? MathX.Forward : Vector3.Normalize(forward);
        var right = Vector3.Cross(MathX.Up, forward);
        float scale = run ? 1f : WalkStick;
        rt.Input.SetDeviceAxis("Horizontal", Vector3.Dot(worldDirection, right) * scale);
        rt.Input.SetDeviceAxis("Vertical", Vector3.Dot(worldDirection, forward) * scale);
    }

    private static void StandStill(Runtime rt)
    {
        rt.Input.SetDeviceAxis("Horizontal", 0f);
        rt.Input.SetDeviceAxis("Vertical", 0f);
    }

    // Walking but not getting anywhere (a crate, another enemy in the way): side-step for a moment.
    private readonly List<Collider> _blockers = new();

    private void Unstick(Runtime rt, Vector3 own, double now)
    {
        if (Flat(own - _lastPos).Length() > OnFootStuckDistance)
        {
            _lastPos = own;
            _stuckSince = now;
            return;
        }
        if (_stuckSince < 0) _stuckSince = now;
        if (now - _stuckSince < OnFootStuckSeconds) return;
        _nextPath = 0;
        // Pinned against a parked car (and a kerb or a wall): step away from it first.
        _blockers.Clear();
        Physics.OverlapSphere(own + Vector3.UnitY * PinProbeHeight, PinProbeRadius, _blockers, Layers.Mask("Vehicle"));
        if (_blockers.Count > 0)
        {
            var away = Flat(own - _blockers[0].Transform.Root.Position);
            _blockers.Clear();
            if (away.LengthSquared() > 1e-4f) { Steer(rt, Vector3.Normalize(away), run: false); return; }
        }
        rt.Input.SetDeviceAxis("Horizontal", (int)(now * 0.5) % 2 == 0 ? 1f : -1f);
        rt.Input.SetDeviceAxis("Vertical", 0f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
