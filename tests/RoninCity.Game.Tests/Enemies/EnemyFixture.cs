using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using AIControl = RoninCity.Packages.Character.AIControl;
using FighterController = RoninCity.Game.Player.FighterController;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>Counts shot requests instead of playing the firing animation.</summary>
public sealed class CountingWeaponManager : WeaponManagerScript
{
    public int Requests;
    public override void FireButton() => Requests++;
}

/// <summary>
/// A started level (the spine of <see cref="LevelFixture"/>) on flat walkable ground, with the fighter standing at the
/// origin facing +Z, and enemies built in code. Their animators run a probe graph that has the enemy's parameters
/// and start poses but no transitions, so every trigger the enemy sets stays readable until the test takes it.
/// </summary>
internal sealed class EnemyFixture
{
    private const string ProbeGraph = """
        { "parameters": [
            { "name": "StartAnim", "type": "bool" }, { "name": "Aim", "type": "bool" }, { "name": "FightStance", "type": "bool" },
            { "name": "Punch", "type": "trigger" }, { "name": "HitStick", "type": "trigger" }, { "name": "Fire", "type": "trigger" },
            { "name": "GetHit", "type": "trigger" }, { "name": "Dead", "type": "bool" } ],
          "layers": [ { "name": "Base Layer", "default": "Idle", "states": [ { "name": "Idle" }, { "name": "Sitting" } ] } ] }
        """;

    private static readonly Lazy<string> ContentDir = new(() =>
        AnimationContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found"));

    public readonly LevelFixture Level;
    public readonly ContentLoader Content;
    public readonly FighterController Fighter;
    private readonly AnimatorController _probe = AnimationContent.ParseController("enemy-probe", ProbeGraph, n => AnimationContent.LoadClip(n));

    public EnemyFixture(int levelEnemies = 5)
    {
        Level = new LevelFixture(1, f => f.LevelEnemies = levelEnemies);
        Content = new ContentLoader(ContentDir.Value, GameBootstrap.CreateRegistry(), Rt.Audio);
        Rt.MakeCurrent();
        var ground = Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(80, 1, 80) });
        ground.AddComponent<NavWalkable>();
        NavigationSystem.Of(Rt).Bake();

        var player = Gm.player;
        player.Layer = Layers.NameToLayer("Player");
        player.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        Fighter = Level.Fighter;
        Fighter.capsule = player.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) }) as CapsuleCollider;
        Level.Begin();
    }

    public Runtime Rt => Level.Rt;
    public Scene Scene => Rt.Scenes.ActiveScene;
    public GameManager Gm => Level.Gm;
    public SceneObject Player => Gm.player;
    public SceneObject BloodTemplate => Content.GetPrefab("effects/Blood");
    public AudioClip HitSound => Rt.Audio.Clip("punch");

    /// <summary>A fist fighter (or, with a weapon manager, a gunman) with everything the enemy carries, awake and started.</summary>
    public EnemyAI Enemy(string name, Vector3 at, Action<EnemyAI>? configure = null, bool gunman = false, int health = 100)
    {
        Rt.MakeCurrent();
        var o = Scene.CreateObject(name);
        o.Tag = "Enemy";
        o.Layer = Layers.NameToLayer("Enemy");
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0, 180, 0); // facing the fighter at the origin when placed up the +Z axis
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        o.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        o.AddComponent(new NavMeshAgent { speed = 3.5f, acceleration = 12f, angularSpeed = 540f, stoppingDistance = 1f, radius = 0.35f });
        o.AddComponent(new Animator { Controller = _probe });
        o.AddComponent(new AIControl());
        o.AddComponent(new HealthManager { health = health });
        o.AddComponent<AudioSource>();
        if (gunman) o.AddComponent(new CountingWeaponManager());

        var arm = Scene.CreateObject("mixamorig:RightForeArm", o.Transform);
        arm.Transform.LocalPosition = new Vector3(0.25f, 1.3f, 0.3f);
        arm.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.14f, 0.14f, 0.4f) });
        var radar = Scene.CreateObject("radarSprite", o.Transform);
        radar.AddComponent<SpriteRenderer>();
        Scene.CreateObject("Badge", o.Transform).AddComponent<SpriteRenderer>();

        var ai = new EnemyAI { gameManager = Gm, bloodParticle = BloodTemplate, forearm = arm, getHitAudio = new() { HitSound } };
        configure?.Invoke(ai);
        o.AddComponent(ai);
        arm.AddComponent(new HitCheck { eai = ai, HitObjectTags = new() { "Player" }, damage = 10 });
        return ai;
    }

    /// <summary>Runs one frame of 0.02 s (one physics step).</summary>
    public void Step(int frames = 1) => Level.Rig.Step(frames);

    public void Seconds(float seconds) => Level.Rig.Seconds(seconds);

    public int BloodCount()
    {
        var bursts = new List<ParticleBurst>();
        Rt.Scenes.FindAll(bursts);
        return bursts.Count;
    }

    /// <summary>Reads and clears a trigger, so the next time it is set can be seen.</summary>
    public static bool Take(EnemyAI enemy, string trigger)
    {
        var a = enemy.GetComponent<Animator>()!;
        if (!a.GetTrigger(trigger)) return false;
        a.ResetTrigger(trigger);
        return true;
    }
}
