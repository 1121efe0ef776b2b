/*
 * Loads the real content and checks it at three levels: the wiring of the thug prefabs, the
 * parameters, states and clip events of the enemy animation graph, and a full fight in which a
 * punch does or does not take health. The first two inspect the loaded data without running a
 * frame, so a failure there points at content, not behaviour. The fight builds a small scene by
 * hand, with ground, baked navigation, fighter, light and game manager, then runs it frame by
 * frame. Each test makes its own Runtime or graph, so nothing carries over between cases.
 */
using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;
using FighterController = RoninCity.Game.Player.FighterController;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>The enemy prefabs, their animation graph and clips, checked as the game loads them, and a thug's punch landing.</summary>
public sealed class EnemyContentTests
{
    /// <summary>
    /// The path is looked up from the prefab's root, so renaming or moving any bone on it makes
    /// Find miss and the tests that dereference the result fail.
    /// </summary>
    private const string RightForeArm = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:RightArm/mixamorig:RightForeArm";
    private const string LeftForeArm = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:LeftArm/mixamorig:LeftForeArm";

    private static string ContentDir => AnimationContent.FindContentDirectory(AppContext.BaseDirectory)!;

    [Theory]
    [InlineData("enemies/FistThug", "")]
    [InlineData("enemies/ThugBrawler", "")]
    [InlineData("enemies/ThugSitting", "Sitting")]
    [InlineData("enemies/ThugLeaning", "Leaning")]
    [InlineData("enemies/ThugOnPhone", "Talking On Phone")]
    public void A_thug_carries_the_whole_enemy_set_up_wired_into_its_own_copy(string prefab, string startAnim)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        rt.Scenes.NewScene(1);
        rt.MakeCurrent();
        var loader = new ContentLoader(ContentDir, GameBootstrap.CreateRegistry(), rt.Audio);
        var thug = SceneObject.Instantiate(loader.GetPrefab(prefab), Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Enemy", thug.Tag);
        // IsInstanceOfType also accepts subclasses, so a component derived from a listed type
        // satisfies the check.
        foreach (var t in new[] { typeof(NavMeshAgent), typeof(AIControl), typeof(AgentLocomotion), typeof(HealthManager),
                     typeof(AudioSource), typeof(Rigidbody), typeof(CapsuleCollider), typeof(Animator), typeof(EnemyAI) })
            Assert.True(thug.Components.Any(t.IsInstanceOfType), $"{prefab} has no {t.Name}");
        Assert.Null(thug.GetComponent<WeaponManagerScript>());
        var ai = thug.GetComponent<EnemyAI>()!;
        Assert.Equal(startAnim, ai.startAnim);
        Assert.NotEmpty(ai.getHitAudio);
        Assert.True(ai.bloodParticle.Exists() && ai.bloodParticle!.GetComponent<ParticleBurst>() != null);
        // Reference identity proves that the field was rewired to this instance's own arm; a
        // reference left pointing at the prefab would have the same name and still fail.
        Assert.Same(thug.Transform.Find(RightForeArm)!.SceneObject, ai.forearm);
        foreach (var path in new[] { RightForeArm, LeftForeArm })
        {
            var arm = thug.Transform.Find(path)!.SceneObject;
            Assert.True(arm.GetComponent<BoxCollider>()!.isTrigger);
            var fist = arm.GetComponent<HitCheck>()!;
            // Each fist must report to the EnemyAI on the same copy, or one thug's hit window
            // would govern another thug's fists.
            Assert.Same(ai, fist.eai);
            Assert.Contains("Player", fist.HitObjectTags);
            Assert.True(fist.damage > 0);
        }
        var blip = thug.Transform.Find("radarSprite")!.SceneObject;
        Assert.NotNull(blip.GetComponent<SpriteRenderer>());
        Assert.Equal(Layers.NameToLayer("Radar"), blip.Layer);
        Assert.Empty(thug.Transform.Find("EnemyVisionFront")!.SceneObject.Components);

        var anim = thug.GetComponent<Animator>()!;
        // An empty startAnim means no opening pose, so there is no state to look for.
        if (startAnim.Length > 0) Assert.True(anim.HasState(startAnim, 0), $"no state {startAnim}");
    }

    [Fact]
    public void The_enemy_graph_has_the_parameters_and_states_the_enemy_drives_and_its_blows_open_the_hit_window()
    {
        var graph = AnimationContent.LoadController("enemy");
        var expected = new (string, AnimatorParameterType)[]
        {
            ("StartAnim", AnimatorParameterType.Bool), ("Aim", AnimatorParameterType.Bool), ("FightStance", AnimatorParameterType.Bool),
            ("Punch", AnimatorParameterType.Trigger), ("HitStick", AnimatorParameterType.Trigger), ("GetHit", AnimatorParameterType.Trigger),
            ("Dead", AnimatorParameterType.Bool), ("Fire", AnimatorParameterType.Trigger), ("Forward", AnimatorParameterType.Float),
        };
        foreach (var (name, type) in expected)
            Assert.Contains(graph.Parameters, p => p.Name == name && p.Type == type);
        var layer = graph.Layers[0];
        foreach (var state in new[] { "Locomotion", "Alert", "Sitting", "Leaning", "Talking On Phone", "Fight Idle", "Punch", "Hit Stick", "Aim", "Fire", "Get Hit", "Death" })
            Assert.NotNull(layer.FindState(state));
        // Damage depends on the clip calling SetHittingTrue, so each blow needs exactly one such
        // event. It must come no earlier than 0.1 s and no later than halfway: in a clip of 1.2 s,
        // between 0.1 and 0.6 s.
        foreach (var blow in new[] { "Punch", "Hit Stick" })
        {
            var clip = layer.FindState(blow)!.Motions[0].Clip;
            var open = Assert.Single(clip.Events, e => e.Function == "SetHittingTrue");
            Assert.InRange(open.Time, 0.1f, clip.Length * 0.5f);
        }
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(2.2f, false)]   // it stops out of reach and punches the air
    public void A_thugs_punch_hurts_the_fighter_only_when_the_fist_reaches_him(float stoppingDistance, bool hurts)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3 }) { ThrowOnCallbackError = true };
        var scene = rt.Scenes.NewScene(1);
        rt.MakeCurrent();
        var loader = new ContentLoader(ContentDir, GameBootstrap.CreateRegistry(), rt.Audio);
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where both
        // characters are placed.
        ground.AddComponent(new BoxCollider { size = new Vector3(40, 1, 40) });
        ground.AddComponent<NavWalkable>();
        // The bake has to follow the ground's creation, since the walkable surface comes from the
        // objects in the scene at that moment.
        NavigationSystem.Of(rt).Bake();

        var fighterObj = SceneObject.Instantiate(loader.GetPrefab("characters/FighterBody"), Vector3.Zero, Quaternion.Identity);
        fighterObj.Tag = "Player";
        fighterObj.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        fighterObj.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        var fighter = (FighterController)fighterObj.AddComponent(new FighterController());
        var sun = scene.CreateObject("Sun");
        sun.AddComponent(new Light { type = LightType.Directional });
        var gm = scene.CreateObject("GameManager").AddComponent(new GameManager { player = fighterObj, directional_Light = sun }) as GameManager;

        var thug = SceneObject.Instantiate(loader.GetPrefab("enemies/FistThug"), new Vector3(2.5f, 0, 4), MathX.Euler(0, 200, 0));
        // Only this distance differs between the cases: the thug starts about 4.7 from the
        // fighter, walks up and halts at 1.0 or at 2.2.
        thug.GetComponent<NavMeshAgent>()!.stoppingDistance = stoppingDistance;
        var ai = thug.GetComponent<EnemyAI>()!;
        ai.gameManager = gm!;
        ai.autoTargetPlayer = true;
        // A wait of one second fits several punches and hit-sticks into the eight seconds
        // simulated below.
        ai.reHitTime = 1f;

        var anim = thug.GetComponent<Animator>()!;
        var blows = new HashSet<string>();
        for (int i = 0; i < 8 * 50; i++)
        {
            // Running a single frame at a time lets the loop sample the state after each one, so a
            // short blow is not stepped over.
            rt.Run(1, 0.02f);
            var state = anim.GetCurrentStateName(0);
            if (state is "Punch" or "Hit Stick") blows.Add(state);
        }
        // Sorting makes the comparison independent of the set's order. Both blows must be played
        // in both cases, so the case without damage cannot pass merely because the thug never
        // struck.
        Assert.Equal(new[] { "Hit Stick", "Punch" }, blows.Order());
        Assert.Equal(hurts, fighter.currentHealth < 100f);
        // Losing at least 10 of 100 health is the sign that more than a single blow of 5 got
        // through.
        if (hurts) Assert.True(fighter.currentHealth <= 100f - 2 * 5, $"both blows land ({fighter.currentHealth} left)");
    }
}
