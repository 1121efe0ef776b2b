using System.Numerics;
using System.Text.Json;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using FighterController = RoninCity.Game.Player.FighterController;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.Sight;

/// <summary>
/// The sight test yard (content/scenes/sighttest.json) opened as level 1 through the game's own start-up, started past
/// its title card. The fighter can be put anywhere, and time stepped one physics step at a time.
/// </summary>
internal sealed class SightYard : IDisposable
{
    public const string SceneFile = "scenes/sighttest.json";

    /// <summary>Inside the gunman's view but behind the wall; and a step east of it, in the open.</summary>
    public static readonly Vector3 BehindWall = new(-2f, 0f, 7f);
    public static readonly Vector3 InTheOpen = new(3f, 0f, 7f);

    private readonly RealLevel _level = new(1, options: o => o with { SceneFile = Path.Combine(RealLevel.Content, SceneFile) }, strict: true);

    public SightYard()
    {
        Rt.Run(60, 1f / 60f);
        Rt.Input.TapKey(Key.Enter);                   // the title card's start button
        Rt.Frame(1f / 60f);
        Rt.Run(60, 1f / 60f);
        Rt.Input.TapKey(Key.Enter);                   // the tutorial's "got it": the world goes on
        Rt.Frame(1f / 60f);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    public void Dispose()
    {
        _level.Dispose();
    }

    public Runtime Rt => _level.Rt;
    public ContentLoader Content => _level.Boot.Content;
    public SceneObject Fighter => Rt.Scenes.Find("GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!.player;
    public FighterController Controller => Fighter.GetComponent<FighterController>()!;
    public EnemyAI Gunman => Rt.Scenes.Find("Gunman")!.GetComponent<EnemyAI>()!;
    public SceneObject CaughtText => Root("UIController").Transform.Find("InGameUI/caughtText")!.SceneObject;

    public SceneObject Root(string name)
    {
        foreach (var r in Rt.Scenes.ActiveScene.Roots) if (r.Name == name) return r;
        throw new InvalidOperationException("no root object " + name);
    }

    /// <summary>A vision volume by its path from a root object (found while switched off too).</summary>
    public PlayerDetected Vision(string path)
    {
        int slash = path.IndexOf('/');
        var root = Root(path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])!.SceneObject.GetComponent<PlayerDetected>()!;
    }

    public PlayerDetected GunmanVision => Vision("Gunman/EnemyVisionFront");
    public PlayerDetected CameraVision => Vision("SecurityCamera/CameraMount/Head/CameraVision");
    public PlayerDetected WatcherVision => Vision("Watcher/WatcherVision");

    public void Put(Vector3 at) => Fighter.Transform.Position = at;

    /// <summary>Runs frames until the physics has taken exactly one more step.</summary>
    public void PhysicsStep()
    {
        var physics = PhysicsWorld.Of(Rt);
        int before = physics.StepCount;
        while (physics.StepCount == before) Rt.Frame(1f / 60f);
    }

    public void PhysicsSteps(int n)
    {
        for (int i = 0; i < n; i++) PhysicsStep();
    }

    public void Seconds(float seconds) => Rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    public string LevelState()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) RunSummary.WriteTo(Rt, w, Rt.Time.FrameCount);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("levelState").GetString()!;
    }

    public int LogCount(string line)
    {
        int n = 0;
        foreach (var l in Rt.Log.Lines) if (l.Text == line) n++;
        return n;
    }
}
