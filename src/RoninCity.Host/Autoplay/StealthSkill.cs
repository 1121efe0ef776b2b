using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// Staying unseen, as a careful player does: the ground a security camera sweeps or a lookout faces is kept out of
/// (a player sees where they look), and a guard's turned back is approached crouching, unless the fighter wears the
/// police uniform that such guards never feel behind them. As a skill it only looks: it never takes the frame.
/// </summary>
public sealed class StealthSkill : IBotSkill
{
    /// <summary>Extra ground kept clear round what a watcher looks at: the fighter's width and a step to spare.</summary>
    private const float WatchMargin = 1.2f;
    /// <summary>What is kept clear once the fighter has strayed into the margin: the view itself and a hand's width.</summary>
    private const float CoreMargin = 0.3f;
    /// <summary>Within this of a turned back the fighter goes down; a guard feels a man about 3.5 m behind him.</summary>
    private const float CreepDistance = 6f;
    private const double WatchInterval = 0.5;
    /// <summary>Steps across a camera's sweep at which its view is laid down as ground to keep out of.</summary>
    private const int SweepSamples = 7;

    private readonly List<NavAvoidArea> _watched = new(), _watchedCore = new(), _avoidNow = new();
    private readonly List<PlayerDetected> _volumes = new();
    private readonly List<SceneObject> _enemies = new();
    private double _nextWatch, _nextCrouch;

    /// <summary>Lays down where the cameras and lookouts look now (a camera's whole sweep), twice a second.</summary>
    public bool Act(BotFrame f)
    {
        if (f.Now < _nextWatch) return false;
        _nextWatch = f.Now + WatchInterval;
        _watched.Clear();
        _watchedCore.Clear();
        _volumes.Clear();
        f.Runtime.Scenes.FindAll(_volumes);
        foreach (var v in _volumes)
        {
            if (!v.Enabled || v.visionType is not (PlayerDetected.VisionType.Camera or PlayerDetected.VisionType.RunOnSight)) continue;
            var box = v.GetComponent<BoxCollider>();
            if (box == null) continue;
            var t = v.Transform;
            var half = new Vector2(box.size.X * 0.5f, box.size.Z * 0.5f);
            var sweep = t.SceneObject.GetComponentInParent<CameraSweep>();
            if (sweep == null || sweep.angle <= 0f)
            {
                AddWatched(t.TransformPoint(box.center), FlatTurn(t.Rotation), half);
                continue;
            }
            // The view turns with the head about its pivot: lay it down across the whole sweep.
            var head = sweep.Transform;
            var baseTurn = (head.Parent?.Rotation ?? Quaternion.Identity) * MathX.Euler(0f, sweep.BaseYaw, 0f);
            var local = head.InverseTransformPoint(t.TransformPoint(box.center));
            for (int i = 0; i < SweepSamples; i++)
            {
                float yaw = -sweep.angle + 2f * sweep.angle * i / (SweepSamples - 1);
                var turn = FlatTurn(baseTurn * MathX.Euler(0f, yaw, 0f));
                AddWatched(head.Position + Vector3.Transform(local, turn), turn, half);
            }
        }
        _volumes.Clear();
        return false;
    }

    private void AddWatched(Vector3 center, Quaternion turn, Vector2 half)
    {
        _watched.Add(new NavAvoidArea(center, turn, half + new Vector2(WatchMargin)));
        _watchedCore.Add(new NavAvoidArea(center, turn, half + new Vector2(CoreMargin)));
    }

    /// <summary>
    /// The ground a path from <paramref name="own"/> keeps out of: each view with its margin, or only the view itself
    /// where the fighter has strayed into the margin (a path search lets go of an area its start stands in).
    /// </summary>
    public List<NavAvoidArea> AvoidFrom(Vector3 own)
    {
        _avoidNow.Clear();
        for (int i = 0; i < _watched.Count; i++) _avoidNow.Add(_watched[i].Contains(own) ? _watchedCore[i] : _watched[i]);
        return _avoidNow;
    }

    public bool InWatchedGround(Vector3 p)
    {
        foreach (var area in _watched)
            if (area.Contains(p)) return true;
        return false;
    }

    private static Quaternion FlatTurn(Quaternion q)
    {
        var f = Vector3.Transform(MathX.Forward, q);
        return MathX.Euler(0f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 0f);
    }

    /// <summary>
    /// A guard who feels a standing man behind him, who has not noticed the fighter and shows him his back close by.
    /// In the police uniform no guard feels him, so there is nothing to creep past.
    /// </summary>
    public bool NearTurnedBack(BotFrame f, PlayerScript ps)
    {
        if (ps.SceneObject.Name == "PoliceDisguise") return false;
        var own = ps.Transform.Position;
        f.Enemies(_enemies);
        bool near = false;
        foreach (var e in _enemies)
        {
            var ai = e.GetComponent<EnemyAI>();
            if (ai == null || ai.isDead || ai.playerDetected) continue;
            var rear = e.Transform.Find("EnemyVisionRear");
            if (rear == null || !rear.SceneObject.ActiveInHierarchy) continue;
            var to = Flat(own - e.Transform.Position);
            if (to.Length() > CreepDistance) continue;
            // Behind him or beside him: his rear volume reaches round his back.
            if (Vector3.Dot(Flat(e.Transform.Forward), MathX.SafeNormalize(to)) < 0.5f) { near = true; break; }
        }
        _enemies.Clear();
        return near;
    }

    /// <summary>Crouches (C) or stands up to match <paramref name="low"/>; the crouch button toggles.</summary>
    public void KeepLow(BotFrame f, PlayerScript ps, bool low)
    {
        if (ps.vtdc.isCrouching == low || f.Now < _nextCrouch || ps.isAttacking) return;
        if (!UISystem.Of(f.Runtime).Click("CrouchButton")) return;
        _nextCrouch = f.Now + ClickInterval;
        f.SetActivity(low ? "crouching behind" : "standing up", null);
    }
}
