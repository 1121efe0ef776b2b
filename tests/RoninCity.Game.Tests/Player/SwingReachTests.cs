using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// A swing reaches the man a player aims at: it turns to the nearest enemy, aware or not, standing, seated, leaning
/// or walking a patrol, even with a crate nearer, and closes in when he stands a step or so off in front or beside.
/// Beyond reach, or behind, the fighter does not lunge.
/// </summary>
public sealed class SwingReachTests
{
    private static Vector3 At(float bearing, float distance)
    {
        float r = bearing * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * distance;
    }

    private static float Heading(SceneObject o)
    {
        float y = o.Transform.EulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    public enum Pose { Idle, Seated, Leaning, Patrolling, Aware }

    private static SceneObject Enemy(CombatRig rig, Pose pose, Vector3 at) => pose switch
    {
        Pose.Seated => rig.MakeEnemy("Thug", at, health: null, prefab: "enemies/ThugSitting"),
        Pose.Leaning => rig.MakeEnemy("Thug", at, health: null, prefab: "enemies/ThugLeaning"),
        Pose.Patrolling => rig.MakeEnemy("Thug", at, health: null, patrols: true),
        Pose.Aware => rig.MakeEnemy("Thug", at, health: null, aware: true),
        _ => rig.MakeEnemy("Thug", at, health: null),
    };

    [Theory]
    // the baton with a crate about: the man comes first, whether the crate is nearer or farther
    [InlineData(Pose.Seated, 60f, 1.7f, -40f, 1.3f)]
    [InlineData(Pose.Seated, -30f, 2.2f, 40f, 2.6f)]
    [InlineData(Pose.Idle, 90f, 1.8f, 0f, 1.5f)]
    [InlineData(Pose.Leaning, 60f, 2.2f, -40f, 2.5f)]
    [InlineData(Pose.Leaning, -95f, 1.6f, 20f, 1.2f)]
    [InlineData(Pose.Patrolling, -70f, 2.0f, 30f, 1.4f)]
    [InlineData(Pose.Aware, 45f, 2.4f, -45f, 1.6f)]
    public void A_baton_swing_goes_to_the_enemy_in_reach_not_the_crate(Pose pose, float bearing, float distance, float crateBearing, float crateDistance)
    {
        var rig = new CombatRig().WithFighter(prefab: "player/FighterBaton").WithKillCounter();
        rig.Ps.SelectNextWeapon();
        var enemy = Enemy(rig, pose, At(bearing, distance));
        rig.Rt.MakeCurrent();
        var crate = SceneObject.Instantiate(rig.Content.GetPrefab("world/BreakableCrate"), At(crateBearing, crateDistance), Quaternion.Identity);
        rig.Step(3);
        int before = CombatRig.Health(enemy);
        rig.Ps.Melee1Start();
        Assert.Equal(bearing, Heading(rig.Fighter), 1);
        rig.Seconds(1.6f);
        Assert.Equal(before - 35, CombatRig.Health(enemy));
        Assert.False(crate.GetComponent<Game.Enemies.PropHealth>()!.isDestroyed);
    }

    [Theory]
    [InlineData(90f, 2.0f, false, true)]        // at his side, a step off: turns, steps in, lands
    [InlineData(-90f, 1.9f, true, true)]
    [InlineData(0f, 2.5f, false, true)]         // straight ahead, two paces: the step closes it
    [InlineData(-100f, 1.8f, true, true)]       // beside and a little back still counts as beside
    [InlineData(115f, 1.9f, false, true)]
    [InlineData(30f, 1.2f, false, true)]        // already close: no step needed
    [InlineData(0f, 3.4f, false, false)]        // out of reach: no lunge across the street
    [InlineData(160f, 2.2f, false, false)]      // behind: he turns to the nearest man, but does not lunge
    [InlineData(-130f, 2.2f, true, false)]
    public void A_sword_swing_reaches_the_enemy_beside_or_a_step_ahead(float bearing, float distance, bool aware, bool lands)
    {
        var rig = new CombatRig().WithFighter().WithKillCounter();
        rig.Ps.SelectNextWeapon();
        var enemy = rig.MakeEnemy("Thug", At(bearing, distance), aware: aware);
        rig.Step(3);
        var start = rig.Fighter.Transform.Position;
        rig.Ps.Melee1Start();
        Assert.Equal(bearing, Heading(rig.Fighter), 1);
        float stepped = Vector3.Distance(start, rig.Fighter.Transform.Position);
        float expectStep = lands && distance > 1.1f ? distance - 1.1f : 0f;
        Assert.Equal(expectStep, stepped, 1);
        rig.Seconds(1.6f);
        Assert.Equal(lands ? 950 : 1000, CombatRig.Health(enemy));
    }

    [Fact]
    public void The_step_in_stops_at_a_wall_between()
    {
        var rig = new CombatRig().WithFighter().WithKillCounter();
        rig.Ps.SelectNextWeapon();
        rig.MakeEnemy("Thug", At(0f, 2.4f));
        var wall = rig.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 0.9f);
        wall.AddComponent(new BoxCollider { size = new Vector3(4, 2, 0.2f) });
        rig.Step(3);
        rig.Ps.Melee1Start();
        Assert.InRange(rig.Fighter.Transform.Position.Z, -0.01f, 0.9f - 0.1f - 0.29f);
    }

    [Fact]
    public void A_brawler_goes_down_to_the_three_cuts_of_one_combo_from_a_step_off()
    {
        var rig = new CombatRig().WithFighter().WithKillCounter();
        rig.Ps.SelectNextWeapon();
        var brawler = rig.MakeEnemy("Brawler", At(20f, 2.0f), health: null, prefab: "enemies/ThugBrawler");
        Assert.Equal(140, CombatRig.Health(brawler));
        rig.Step(3);
        for (int i = 0; i < 150; i++)
        {
            if (i is 0 or 20 or 50) rig.Ps.Melee1Start();
            rig.Step();
        }
        Assert.True(brawler.GetComponent<Game.Enemies.EnemyAI>()!.isDead, $"health {CombatRig.Health(brawler)}");
    }
}
