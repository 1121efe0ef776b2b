using System.Globalization;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;

namespace RoninCity.Game.World;

/// <summary>
/// One attempt at a level as the ghost sees it: the fighter's path is sampled as he plays, and a win that sets the
/// level's best time keeps it as the level's ghost. With "ShowGhost" on, the best run so far is played beside him as a
/// translucent figure, its time on the HUD; with "ShowRunTimer" on, the HUD counts the run's own time of play.
/// </summary>
public sealed class GhostRun : Behaviour
{
    public const string ObjectName = "GhostRun";

    private static readonly Color GhostColor = new(0.55f, 0.8f, 1f, 0.38f);

    // Room for ten minutes of play from the start, so sampling allocates nothing as the run goes on.
    private readonly List<Vector4> _samples = new(6000);
    private UIController? _ui;
    private SceneObject? _fighter;
    private GhostTrack? _ghost;
    private SceneObject? _figure;
    private Text? _timer;
    private int _level;
    private int _shownSeconds = -1;

    /// <summary>The best run shown beside the fighter, or null.</summary>
    public GhostTrack? Ghost => _ghost;

    /// <summary>The path sampled so far in this attempt.</summary>
    public IReadOnlyList<Vector4> Samples => _samples;

    /// <summary>Starts the attempt's ghost work for the open level (once; later calls return the same).</summary>
    public static GhostRun? Begin(Runtime rt, int level)
    {
        if (level < 1) return null;
        var found = rt.Scenes.Find(ObjectName)?.GetComponent<GhostRun>();
        if (found != null) return found;
        var run = SceneObject.Create(ObjectName, rt.Scenes.ActiveScene).AddComponent<GhostRun>();
        run._level = level;
        return run;
    }

    public static GhostRun? Of(Runtime rt) => rt.Scenes.Find(ObjectName)?.GetComponent<GhostRun>();

    private void Start()
    {
        _ui = Scenes.FindFirst<UIController>();
        _fighter = Scenes.FindFirst<GameManager>()?.player;
        if (PlayerSettings.Read(Prefs, PlayerSettings.ShowGhost, Log) == 1) LoadGhost();
        if (PlayerSettings.Read(Prefs, PlayerSettings.ShowRunTimer, Log) == 1 || _ghost != null) MakeTimer();
    }

    private void LoadGhost()
    {
        var difficulty = Difficulty.Of(Prefs);
        var path = GhostTrack.PathFor(Runtime.Platform.DataDirectory, _level, difficulty);
        var track = GhostTrack.Load(path, _level, difficulty, CurrentContentHash(), out var problem);
        if (problem != null) Log.WarnOnce("ghost:" + path, problem);
        if (track == null || track.Samples.Count == 0) return;
        _ghost = track;
        _figure = MakeFigure();
    }

    private string CurrentContentHash() => Runtime.Platform.ContentDirectory is { } dir ? ContentHash.Of(dir) : "";

    // A plain translucent figure: the ghost is a shape to race, not a second fighter (no collider, no shadow).
    private SceneObject MakeFigure()
    {
        var root = SceneObject.Create("Ghost", SceneObject.Scene!);
        Part(root, "Body", MeshKind.Capsule, new Vector3(0f, 0.85f, 0f), new Vector3(0.5f, 1.4f, 0.4f));
        Part(root, "Head", MeshKind.Sphere, new Vector3(0f, 1.72f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        Part(root, "Nose", MeshKind.Box, new Vector3(0f, 1.72f, 0.16f), new Vector3(0.08f, 0.08f, 0.08f));
        return root;
    }

    private static void Part(SceneObject root, string name, MeshKind mesh, Vector3 at, Vector3 size)
    {
        var o = SceneObject.Create(name, root.Scene!, root.Transform);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.size = size;
        r.color = GhostColor;
        r.castShadows = false;
        r.receiveShadows = false;
    }

    private void MakeTimer()
    {
        if (_ui == null || !_ui.InGameUI.Exists()) return;
        _timer = UIBuild.Label("RunTimer", _ui.InGameUI.Transform, "", 362, 86, 300, 22, 16, TextAnchor.MiddleCenter, bold: true);
    }

    private void FixedUpdate()
    {
        if (_ui == null || !_fighter.Exists() || _ui.LevelEnded) return;
        // One sample per tenth of a second of play, taken at the step that crosses it.
        double play = _ui.PlaySeconds;
        while (_samples.Count < GhostTrack.MaxSamples && _samples.Count * GhostTrack.Step <= play + 1e-6)
        {
            var t = _fighter!.Transform;
            _samples.Add(new Vector4(t.Position, t.EulerAngles.Y));
        }
    }

    private void Update()
    {
        if (_ui == null) return;
        double play = _ui.PlaySeconds;
        if (_figure != null && _ghost != null)
        {
            var at = _ghost.At(play);
            _figure.Transform.Position = new Vector3(at.X, at.Y, at.Z);
            _figure.Transform.Rotation = MathX.Euler(0f, at.W, 0f);
        }
        if (_timer == null) return;
        int whole = (int)Math.Floor(play);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _timer.text = _ghost == null ? LevelRecords.Clock(whole)
            : string.Create(CultureInfo.InvariantCulture, $"{LevelRecords.Clock(whole)}   GHOST {LevelRecords.Clock(_ghost.Seconds)}");
    }

    /// <summary>
    /// The level is won: when this run set the level's best time (or was its first win), its path becomes the ghost.
    /// </summary>
    public void KeepIfBest(WinRecord win)
    {
        // Kept beside the preferences file it belongs to: a run on preferences in memory (a replay, a test) keeps none.
        if (!(win.FirstWin || win.NewBestTime) || _samples.Count == 0 || Prefs.FilePath == null) return;
        var difficulty = Difficulty.Of(Prefs);
        var track = new GhostTrack { Level = _level, Difficulty = difficulty, ContentHash = CurrentContentHash(), Seconds = win.Seconds };
        track.Samples.AddRange(_samples);
        var path = GhostTrack.PathFor(Runtime.Platform.DataDirectory, _level, difficulty);
        try
        {
            track.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("ghost-save", $"Could not keep the best run's ghost in {path}: {e.Message}");
        }
    }
}
