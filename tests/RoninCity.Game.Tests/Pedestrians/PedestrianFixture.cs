using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.Tests.Enemies;
using AIControl = RoninCity.Packages.Character.AIControl;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>
/// The enemies' level floor (<see cref="EnemyFixture"/>) with civilians built in code: a navigation agent, the AI control,
/// a health record, an audio source, a capsule and a kinematic body, a radar blip and a probe graph that has the
/// civilian's parameters and a pose but no transitions, so every value set stays readable.
/// </summary>
internal sealed class PedestrianFixture
{
    private const string ProbeGraph = """
        { "parameters": [
            { "name": "StartAnim", "type": "bool" }, { "name": "PanicAfraid", "type": "bool" }, { "name": "PanicStand", "type": "bool" },
            { "name": "GetHit", "type": "trigger" }, { "name": "Dead", "type": "bool" } ],
          "layers": [ { "name": "Base Layer", "default": "Idle", "states": [ { "name": "Idle" }, { "name": "Talking On Phone" } ] } ] }
        """;

    public readonly EnemyFixture Enemies;
    private readonly AnimatorController _probe = AnimationContent.ParseController("npc-probe", ProbeGraph, n => AnimationContent.LoadClip(n));

    public PedestrianFixture(int levelEnemies = 5) => Enemies = new EnemyFixture(levelEnemies);

    public Runtime Rt => Enemies.Rt;
    public Scene Scene => Enemies.Scene;
    public GameManager Gm => Enemies.Gm;
    public SceneObject Player => Enemies.Player;

    /// <summary>A civilian standing at <paramref name="at"/>, started after one frame.</summary>
    public NPCScript Civilian(string name, Vector3 at, Action<NPCScript>? configure = null, int health = 100, float speed = 1.4f)
    {
        Rt.MakeCurrent();
        var o = Scene.CreateObject(name);
        o.Tag = "NPC";
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        o.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        o.AddComponent(new NavMeshAgent { speed = speed, acceleration = 12f, angularSpeed = 540f, stoppingDistance = 0.4f, radius = 0.3f });
        o.AddComponent(new Animator { Controller = _probe });
        o.AddComponent(new AIControl());
        o.AddComponent(new HealthManager { health = health });
        o.AddComponent<AudioSource>();
        Scene.CreateObject("radarSprite", o.Transform).AddComponent<SpriteRenderer>();
        var npc = new NPCScript { gameManager = Gm, bloodParticle = Enemies.BloodTemplate, getHitAudio = new() { Enemies.HitSound } };
        configure?.Invoke(npc);
        o.AddComponent(npc);
        return npc;
    }

    /// <summary>A marker object (a safe point or a waypoint).</summary>
    public SceneObject Marker(string name, Vector3 at)
    {
        Rt.MakeCurrent();
        var m = Scene.CreateObject(name);
        m.Transform.Position = at;
        return m;
    }

    public EnemyAI Enemy(string name, Vector3 at, Action<EnemyAI>? configure = null) => Enemies.Enemy(name, at, configure);

    public void Step(int frames = 1) => Enemies.Step(frames);

    public void Seconds(float seconds) => Enemies.Seconds(seconds);

    public static bool Bool(Component c, string name) => c.GetComponent<Animator>()!.GetBool(name);

    public static SceneObject? Target(Component c) => c.GetComponent<AIControl>()!.target;
}
