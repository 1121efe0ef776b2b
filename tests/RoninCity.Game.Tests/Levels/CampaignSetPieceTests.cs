using RoninCity.Host;
using RoninCity.Host.Autoplay;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Levels 7 to 10 played to their end by the bot in-process, then the world looked at: the set piece each level is
/// built round really happened on the way to the win (the cousin home, the van gone, crates broken, the boss down).
/// </summary>
public sealed class CampaignSetPieceTests : IDisposable
{
    private RealLevel? _level;
    private AutoplayBot? _bot;

    public void Dispose()
    {
        _level?.Dispose();
    }

    /// <summary>Loads the level, lets the bot play until an end screen (or the game-time budget), returns the runtime.</summary>
    private Runtime Play(int level, float budget, Action<Runtime>? everyFrame = null)
    {
        _level = new RealLevel(level, options: o => o with { Autoplay = true });
        var rt = _level.Rt;
        var bot = _bot = new AutoplayBot(playOnThroughEndScreens: false);
        long frames = 0;
        while (rt.Time.Time < budget && frames++ < budget * 20 * 60)
        {
            bot.BeforeFrame(rt);
            rt.Frame(1f / 60f);
            everyFrame?.Invoke(rt);
            if (RunSummary.LevelState(rt) is "complete" or "failed") break;
        }
        Assert.Equal("complete", RunSummary.LevelState(rt));
        return rt;
    }

    [Fact]
    public void Level_7_the_cousin_follows_into_the_safe_house_unhurt_and_stays_there()
    {
        var rt = Play(7, 400);
        var cousin = rt.Scenes.Find("Cousin");
        Assert.NotNull(cousin);
        var npc = cousin!.GetComponent<NPCScript>()!;
        Assert.False(npc.isDead);
        var health = cousin.GetComponent<RoninCity.Game.Level.HealthManager>()!;
        Assert.Equal(health.maxHealth, health.health);  // no blow landed on him, the fighter's included
        Assert.False(npc.levelFailIfKilled);           // the safe house lifted the protection
        Assert.True(cousin.GetComponent<EscortFollow>()!.IsHome);
        var spot = rt.Scenes.Find("SafeSpot")!.Transform.Position;
        Assert.InRange(System.Numerics.Vector3.Distance(spot, cousin.Transform.Position), 0f, 1.5f);
    }

    [Fact]
    public void Level_8_the_van_drives_each_stretch_as_it_opens_the_bot_drives_after_it_and_it_is_gone_at_the_road_block()
    {
        int furthest = 0;
        bool vanLeftBeforeFirstGroup = false;
        var rt = Play(8, 400, r =>
        {
            var van = r.Scenes.Find("Van")?.GetComponent<RouteDriver>();
            if (van == null) return;
            furthest = Math.Max(furthest, van.NextWaypoint);
            var gm = r.Scenes.Find("Level/GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!;
            if (gm.enemiesDefeated < 4 && van.NextWaypoint > 1) vanLeftBeforeFirstGroup = true;
        });
        Assert.False(vanLeftBeforeFirstGroup);         // the first barrier held it until its group was down
        Assert.True(furthest >= 3);                    // it got onto the last stretch
        Assert.Null(rt.Scenes.Find("Van"));            // and the road block took it away
        // The volume that took it is drawn only while the level is made: hidden in play, its trigger working.
        var trap = rt.Scenes.Find("RoadBlock/VanTrap")!;
        Assert.False(trap.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(trap.GetComponent<MeshRenderer>(), Assert.Single(trap.GetComponent<DisableAllMeshes>()!.renderers));
        Assert.True(_bot!.CarEntries >= 1 && _bot.SecondsDriving > 3, "the last stretch was not driven");
        var gates = rt.Scenes.Find("Gates")!.Transform;
        Assert.False(gates.Find("Gate1")!.SceneObject.ActiveSelf);
        Assert.False(gates.Find("Gate2")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_9_the_bot_breaks_the_crates_with_the_baton_for_their_cash_and_every_bar_goes_with_its_enemy()
    {
        var rt = Play(9, 400);
        var crates = new List<PropHealth>();
        rt.Scenes.FindAll(crates);
        Assert.Equal(9, crates.Count);
        Assert.True(crates.Count(c => c.isDestroyed) >= 7, $"{crates.Count(c => c.isDestroyed)} of 9 crates broken");
        var gm = rt.Scenes.Find("Level/GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!;
        Assert.True(gm.cashEarned >= gm.cashRequired, $"{gm.cashEarned} of {gm.cashRequired} picked up");
        // The fighter held the baton, not the sword.
        Assert.NotNull(rt.Scenes.Find("Level/Player")!.Transform.FindDeep("baton_weapon"));
        var bars = new List<EnemyHealthBarScript>();
        rt.Scenes.FindAll(bars);
        Assert.Empty(bars);                           // all fourteen fell, and their bars with them
    }

    [Fact]
    public void Level_10_the_gates_open_on_the_boss_after_ten_and_his_bodyguards_come_with_him()
    {
        int killsWhenInnerOpened = -1;
        SceneObject? boss = null;
        int bossHealth = 0;
        var rt = Play(10, 400, r =>
        {
            if (boss != null) return;
            boss = r.Scenes.Find("Enemies/Inner/Boss");
            if (boss == null) return;
            killsWhenInnerOpened = r.Scenes.Find("Level/GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!.enemiesDefeated;
            bossHealth = boss.GetComponent<RoninCity.Game.Level.HealthManager>()!.health;
        });
        Assert.Equal(10, killsWhenInnerOpened);
        Assert.True(bossHealth >= 5 * 100, $"the boss has {bossHealth}");
        var ai = boss!.GetComponent<EnemyAI>()!;
        Assert.True(ai.isDead);
        Assert.Equal(4, ai.partners.Count);
        Assert.NotNull(boss.Transform.Find("HealthBar"));
    }
}
