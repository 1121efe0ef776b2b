using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Host.Monkey;

/// <summary>
/// Watches a runtime the monkey plays for faults: every exception and error line in the log, objects whose transform
/// is no longer a number, frames that stop counting, a level whose clock has stood still for too long, a level that can
/// no longer end (enemies still to beat and none left alive) and a fighter that fell out of the world.
/// Each fault is reported once per scene load.
/// </summary>
public sealed class MonkeyWatch : IDisposable
{
    /// <summary>Real seconds a level's clock may stand still (a pause, a dialog left open) before it counts as stuck.</summary>
    public const double StoppedClockSeconds = 120;

    /// <summary>Game seconds a level may go on with enemies to beat and none alive before it counts as unable to end.</summary>
    public const double NoEnemySeconds = 20;

    /// <summary>Height under which the fighter has fallen out of the world.</summary>
    public const float FallenBelow = -200f;

    private readonly Runtime _rt;
    private readonly MonkeyTally _tally;
    private readonly List<string> _findings;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<EnemyAI> _enemies = new();
    private readonly Stack<Transform> _walk = new();
    private int _scene = -1;
    private long _lastFrameCount = -1;
    private double _lastGameTime, _clockStoppedAt = -1, _noEnemySince = -1, _stuckReportedAt = -1;
    private float _lastScale = 1f;

    public MonkeyWatch(Runtime rt, MonkeyTally tally, List<string> findings, SortedDictionary<string, int> warnings)
    {
        _rt = rt;
        _tally = tally;
        _findings = findings;
        Warnings = warnings;
        rt.Log.LineWritten += OnLine;
    }

    private SortedDictionary<string, int> Warnings { get; }

    private void OnLine(LogLine line)
    {
        if (line.Level == LogLevel.Error)
        {
            // The message without its stack trace names the fault; the trace goes to the log file.
            int nl = line.Text.IndexOf('\n');
            Report((line.Text.Contains("Exception") ? "exception: " : "error: ") + (nl < 0 ? line.Text : line.Text[..nl]));
        }
        else if (line.Level == LogLevel.Warning) Warnings[line.Text] = Warnings.GetValueOrDefault(line.Text) + 1;
    }

    /// <summary>An exception that came out of the frame itself.</summary>
    public void FrameThrew(Exception e) => Report($"exception out of the frame in scene {_rt.Scenes.CurrentBuildIndex}: {e.GetType().Name}: {e.Message}");

    /// <summary>Looks the runtime over after a frame.</summary>
    public void AfterFrame()
    {
        var rt = _rt;
        int scene = rt.Scenes.CurrentBuildIndex;
        if (scene != _scene)
        {
            if (scene > 0) _tally.LevelStarts++;
            else if (_scene > 0) _tally.MenuReturns++;
            _scene = scene;
            _tally.ScenesVisited.Add(scene);
            _seen.Clear();
            _clockStoppedAt = _noEnemySince = -1;
        }
        _tally.SceneSeconds[scene] = _tally.SceneSeconds.GetValueOrDefault(scene) + rt.Time.DeltaTime;
        if (rt.Time.FrameCount <= _lastFrameCount) Report($"no frame progress in scene {scene}: the frame count stayed at {rt.Time.FrameCount}");
        _lastFrameCount = rt.Time.FrameCount;
        if (rt.Time.TimeScale <= 0f && _lastScale > 0f && scene > 0) _tally.Pauses++;
        _lastScale = rt.Time.TimeScale;

        if (rt.Time.FrameCount % 10 == 0) CheckTransforms(scene);
        CheckClock(scene);
        if (scene > 0) CheckLevelCanEnd(scene);
    }

    private void CheckTransforms(int scene)
    {
        foreach (var root in LoadedRoots()) _walk.Push(root.Transform);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            var s = t.LocalScale;
            if (!Finite(p) || !Finite(s) || !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                Report($"transform of '{t.SceneObject.Path}' in scene {scene} is not a number: position {p}, rotation {q}, scale {s}");
            for (int i = 0; i < t.ChildCount; i++) _walk.Push(t.GetChild(i));
        }
    }

    private IEnumerable<SceneObject> LoadedRoots()
    {
        foreach (var r in _rt.Scenes.ActiveScene.Roots) yield return r;
        foreach (var r in _rt.Scenes.PersistentScene.Roots) yield return r;
    }

    private void CheckClock(int scene)
    {
        var time = _rt.Time;
        if (time.Time > _lastGameTime || scene == 0)
        {
            _lastGameTime = time.Time;
            _clockStoppedAt = -1;
            return;
        }
        if (_clockStoppedAt < 0) _clockStoppedAt = time.UnscaledTime;
        else if (time.UnscaledTime - _clockStoppedAt > StoppedClockSeconds && _clockStoppedAt != _stuckReportedAt)
        {
            // Once per stop: the buttons named change as the monkey presses on.
            _stuckReportedAt = _clockStoppedAt;
            Report($"scene {scene} is stuck: game time stood at {time.Time:0.##} s for {StoppedClockSeconds} s of frames (time scale {time.TimeScale:0.##}; buttons that work: {WorkingButtons()})");
        }
    }

    // Said with a stuck clock, so the finding shows whether a way on was there to press.
    private string WorkingButtons()
    {
        var names = new List<string>();
        foreach (var b in UISystem.Of(_rt).Buttons)
            if (b.IsClickable) names.Add(b.Name);
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    private void CheckLevelCanEnd(int scene)
    {
        if (RunSummary.LevelState(_rt) != "playing") { _noEnemySince = -1; return; }
        var fighter = _rt.Scenes.FindWithTag("Player");
        if (fighter != null && fighter.Transform.Position.Y < FallenBelow)
            Report($"level {scene} can no longer end: the fighter fell out of the world at {fighter.Transform.Position}");
        var gm = _rt.Scenes.Find("GameManager");
        if (gm == null || RunSummary.ReadField(gm, "enemiesDefeated") is not int beaten || RunSummary.ReadField(gm, "levelEnemies") is not int total) return;
        _enemies.Clear();
        _rt.Scenes.FindAll(_enemies, includeInactive: true);
        int alive = 0;
        foreach (var e in _enemies) if (!e.isDead && e.Exists()) alive++;
        _enemies.Clear();
        if (beaten >= total || alive > 0) { _noEnemySince = -1; return; }
        if (_noEnemySince < 0) _noEnemySince = _rt.Time.Time;
        else if (_rt.Time.Time - _noEnemySince > NoEnemySeconds)
            Report($"level {scene} can no longer end: {beaten} of {total} enemies beaten and none left alive");
    }

    private void Report(string finding)
    {
        if (!_seen.Add(finding)) return;
        _findings.Add(finding);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => _rt.Log.LineWritten -= OnLine;
}
