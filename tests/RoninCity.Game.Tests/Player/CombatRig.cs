using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// A headless level floor with the game's fighter prefab from the repository's content (rig, controller, combat
/// layer, volumes, animation graph) and enemies built in code with the components the sight volume switches.
/// The fighter's HUD references point at plain objects and a button made here.
/// </summary>
internal sealed class CombatRig
{
    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly ContentLoader Content;
    public SceneObject Fighter = null!;
    public PlayerScript Ps = null!;
    public Game.Player.FighterController Vtdc = null!;
    public Animator Anim = null!;
    public Button SpecialButton = null!;
    public SceneObject BlockedText = null!;

    public CombatRig()
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 7 }) { ThrowOnCallbackError = true };
        Scene = Rt.Scenes.NewScene(1);
        Content = new ContentLoader(RepositoryContent(), GameBootstrap.CreateRegistry(), Rt.Audio);
        var ground = Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(80, 1, 80) });
        ground.AddComponent<NavWalkable>();
    }

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RoninCity.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The fighter prefab (or a variant of it) at the origin facing +Z, its buttons wired to stand-in objects, after one frame.</summary>
    public CombatRig WithFighter(Vector3 position = default, string prefab = "player/Fighter")
    {
        Rt.MakeCurrent();
        Fighter = SceneObject.Instantiate(Content.GetPrefab(prefab), position, Quaternion.Identity);
        Ps = Fighter.GetComponent<PlayerScript>()!;
        Vtdc = Fighter.GetComponent<Game.Player.FighterController>()!;
        Anim = Fighter.GetComponent<Animator>()!;
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject Ui(string name, bool active)
        {
            var o = Scene.CreateObject(name, canvas.Transform);
            o.AddComponent<RectTransform>();
            o.AddComponent<Button>();
            o.SetActive(active);
            return o;
        }
        Ps.Attack_Button = Ui("AttackButton", true);
        Ps.SpecialAttack_Button = Ui("SpecialAttackButton", true);
        Ps.CrouchButton = Ui("CrouchButton", true);
        Ps.FireButton = Ui("FireButton", false);
        Ps.MeleeButton1 = Ui("MeleeButton1", false);
        Ps.MeleeButton2 = Ui("MeleeButton2", false);
        Ps.MeleeButton3 = Ui("MeleeButton3", false);
        var sun = Scene.CreateObject("Directional Light");
        sun.AddComponent(new Light { type = LightType.Directional });
        Gm = Scene.CreateObject("GameManager").AddComponent(new GameManager { player = Fighter, directional_Light = sun }) as GameManager
             ?? throw new InvalidOperationException();
        SpecialButton = Ps.SpecialAttack_Button.GetComponent<Button>()!;
        SpecialButton.interactable = false;
        Ps.saz.Special_button = SpecialButton;
        Step();
        return this;
    }

    /// <summary>A "UIController" object whose blocked-area notice the fighter shows and hides.</summary>
    public CombatRig WithBlockedAreaNotice()
    {
        var ui = Scene.CreateObject("UIController");
        BlockedText = Scene.CreateObject("blockedAreaText", ui.Transform);
        BlockedText.SetActive(false);
        SceneObject Panel(string name)
        {
            var o = Scene.CreateObject(name, ui.Transform);
            o.SetActive(false);
            return o;
        }
        // The screens open the level frozen behind a title card; these tests want the game running.
        ui.AddComponent(new Game.Screens.UIController
        {
            blockedAreaText = BlockedText, levelTitle = Panel("levelTitle"), FadePanel = Panel("FadePanel"),
            Tutorial_Intro_Panel = Panel("Tutorial_Intro_Panel"),
        });
        Step();
        Rt.Time.TimeScale = 1f;
        return this;
    }

    /// <summary>The screens with a kill counter, so enemies can die; the level's objective stays out of reach.</summary>
    public CombatRig WithKillCounter()
    {
        WithBlockedAreaNotice();
        var ui = Rt.Scenes.Find("UIController")!.GetComponent<Game.Screens.UIController>()!;
        ui.people_text_UI = Scene.CreateObject("people_text_UI", ui.Transform);
        ui.people_text_UI.AddComponent<Text>();
        Gm.uicontroller = ui;
        Gm.levelEnemies = 99;
        return this;
    }

    /// <summary>
    /// A fist thug of the game's prefab standing at <paramref name="position"/> facing the origin, tagged "Enemy", with the
    /// components the sight volume switches. It stays where it is put (its agent does not walk) and starts unaware.
    /// <paramref name="prefab"/> picks another of the game's enemies (a seated or leaning thug, a brawler);
    /// a <paramref name="health"/> of null keeps the prefab's own.
    /// </summary>
    public SceneObject MakeEnemy(string name, Vector3 position, int? health = 1000, bool aware = false, bool patrols = false,
        string prefab = "enemies/FistThug")
    {
        Rt.MakeCurrent();
        var facing = MathX.LookRotation(new Vector3(-position.X, 0, -position.Z) is { } f && f.LengthSquared() > 1e-6f ? f : -Vector3.UnitZ);
        var e = SceneObject.Instantiate(Content.GetPrefab(prefab), position, facing);
        e.Name = name;
        e.GetComponent<NavMeshAgent>()!.speed = 0f;
        if (health is int h) e.GetComponent<HealthManager>()!.health = h;
        var ai = e.GetComponent<EnemyAI>()!;
        ai.gameManager = Gm;
        ai.playerDetected = aware;
        if (patrols)
        {
            // A walk of one waypoint where it stands, at its own (zero) speed: it patrols without going anywhere.
            var post = Scene.CreateObject(name + "Post");
            post.Transform.Position = position;
            e.AddComponent(new RunCirclesNavMesh { waypoint = new() { post } });
        }
        return e;
    }

    public GameManager Gm = null!;

    /// <summary>A static trigger box tagged "blockedArea".</summary>
    public SceneObject MakeBlockedArea(string name, Vector3 center, Vector3 size)
    {
        var b = Scene.CreateObject(name);
        b.Tag = PlayerScript.BlockedAreaTag;
        b.Transform.Position = center;
        b.AddComponent(new BoxCollider { isTrigger = true, size = size });
        return b;
    }

    public void Step(int frames = 1) => Rt.Run(frames, 1f / 60f);

    public void Seconds(float seconds) => Rt.Run((int)MathF.Round(seconds * 60f), 1f / 60f);

    /// <summary>Holds the fighter's animation still (no clip events), so only the combat layer's own timers act.</summary>
    public void FreezeAnimation(string baseState)
    {
        Anim.Play(baseState, 0, 0f);
        Vtdc.timeScale = 0f;
        Step();
    }

    public static int Health(SceneObject enemy) => enemy.GetComponent<HealthManager>()!.health;
}
