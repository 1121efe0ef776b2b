using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Player;

namespace RoninCity.Game.Tests.Level;

/// <summary>
/// What each difficulty changes, on the game's own fighter: the blows he takes, the health he gets back, and the
/// records and medals kept for each; and the preference read back when damaged.
/// </summary>
public sealed class DifficultyTests
{
    [Theory]
    // difficulty, a 10-point blow costs, a 3-point blow costs, health back in 2 s once left alone (recovery 4/s, 3 s delay)
    [InlineData(DifficultyLevel.Story, 5, 2, 16f)]
    [InlineData(DifficultyLevel.Normal, 10, 3, 8f)]
    [InlineData(DifficultyLevel.Hard, 13, 4, 6.4f)]
    public void Each_difficulty_scales_the_blows_taken_and_the_health_coming_back(DifficultyLevel difficulty, int tenCosts, int threeCosts, float backIn2s)
    {
        var rig = new CombatRig().WithFighter();
        PlayerSettings.Write(rig.Rt.Prefs, PlayerSettings.Difficulty, (int)difficulty);
        var f = rig.Vtdc;
        f.healthRecovery = 4f;
        f.healthRecoveryDelay = 3f;
        f.currentHealth = 60f;
        f.CustomDamage(10);
        Assert.Equal(60f - tenCosts, f.currentHealth);
        f.CustomDamage(3);
        float hurt = 60f - tenCosts - threeCosts;
        Assert.Equal(hurt, f.currentHealth);
        rig.Seconds(3f);                                   // the recovery delay runs out
        Assert.Equal(hurt, f.currentHealth, 1);
        rig.Seconds(2f);
        Assert.Equal(hurt + backIn2s, f.currentHealth, 0);
    }

    [Theory]
    [InlineData(null, DifficultyLevel.Normal, 0)]
    [InlineData(0, DifficultyLevel.Story, 0)]
    [InlineData(2, DifficultyLevel.Hard, 0)]
    [InlineData(7, DifficultyLevel.Normal, 1)]
    [InlineData(-1, DifficultyLevel.Normal, 1)]
    public void The_stored_difficulty_reads_back_and_a_bad_one_is_normal_with_one_warning(int? stored, DifficultyLevel expected, int warnings)
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        if (stored is int v) prefs.SetInt("Difficulty", v);
        Assert.Equal(expected, Difficulty.Of(prefs, log));
        Assert.Equal(expected, Difficulty.Of(prefs, log));
        Assert.Equal(warnings, log.Problems.Count(l => l.Text.Contains("\"Difficulty\"")));
    }

    [Fact]
    public void Records_and_medals_are_kept_per_difficulty_and_a_medal_once_won_stays()
    {
        var prefs = PreferenceStore.InMemory(new GameLog());
        var rig = new CombatRig();
        var run = RunMedals.Of(rig.Rt)!;              // a bare level: it offers the unhurt medal only

        PlayerSettings.Write(prefs, PlayerSettings.Difficulty, (int)DifficultyLevel.Hard);
        var hard = LevelMedals.RecordWin(prefs, 3, run, 80, 0, 0);
        Assert.Equal(Medal.Unhurt, hard.New);
        LevelRecords.RecordWin(prefs, 3, 80, 50, false);
        Assert.Equal(80, prefs.GetInt("BestTime3Hard"));
        Assert.False(prefs.HasKey("BestTime3"));

        // A later hurt win on HARD keeps the medal; NORMAL has its own records and none yet.
        run.TookDamage();
        var again = LevelMedals.RecordWin(prefs, 3, run, 70, 0, 0);
        Assert.Equal(Medal.None, again.Earned & Medal.Unhurt);
        Assert.Equal(Medal.Unhurt, again.Kept);
        PlayerSettings.Write(prefs, PlayerSettings.Difficulty, (int)DifficultyLevel.Normal);
        Assert.Equal(Medal.None, LevelMedals.Kept(prefs, 3));
        Assert.Equal("", LevelRecords.Describe(prefs, 3));
        PlayerSettings.Write(prefs, PlayerSettings.Difficulty, (int)DifficultyLevel.Hard);
        Assert.StartsWith("BEST 1:20", LevelRecords.Describe(prefs, 3));
    }

    [Theory]
    // medal time, run seconds, cash picked up, hurt, seen, cousin hit: the medals earned
    [InlineData(90f, 60.0, 300f, false, false, false, Medal.Time | Medal.Cash | Medal.Unhurt | Medal.Unseen | Medal.CousinSafe)]
    [InlineData(90f, 95.0, 300f, false, false, false, Medal.Cash | Medal.Unhurt | Medal.Unseen | Medal.CousinSafe)]
    [InlineData(90f, 60.0, 250f, true, false, false, Medal.Time | Medal.Unseen | Medal.CousinSafe)]
    [InlineData(90f, 60.0, 300f, false, true, true, Medal.Time | Medal.Cash | Medal.Unhurt)]
    public void A_win_earns_the_medals_its_run_kept(float medalTime, double seconds, float cash, bool hurt, bool seen, bool cousinHit, Medal expected)
    {
        var rig = new CombatRig();
        // A level with its time to beat, two coins, a camera's eye and a cousin to protect.
        var manager = rig.Scene.CreateObject("GameManager");
        manager.SetActive(false);
        var gm = manager.AddComponent<GameManager>();
        gm.medalSeconds = medalTime;
        gm.directional_Light = rig.Scene.CreateObject("Sun");
        gm.directional_Light.AddComponent<Light>();
        manager.SetActive(true);
        foreach (var amount in new[] { 100f, 200f }) rig.Scene.CreateObject("Coin").AddComponent<MoneyScript>().amount = amount;
        rig.Scene.CreateObject("CameraEye").AddComponent<PlayerDetected>().visionType = PlayerDetected.VisionType.Camera;
        rig.Scene.CreateObject("Cousin").AddComponent<NPCScript>().levelFailIfKilled = true;
        var run = RunMedals.Of(rig.Rt)!;
        Assert.Equal(Medal.Time | Medal.Cash | Medal.Unhurt | Medal.Unseen | Medal.CousinSafe, run.Offered);
        Assert.Equal(300f, run.CashInLevel);
        if (hurt) run.TookDamage();
        if (seen) run.Noticed();
        if (cousinHit) run.CousinStruck();
        Assert.Equal(expected, run.Earned(seconds, cash, medalTime));
    }
}

/// <summary>How fast a camera raises the alarm, on the sight yard, per difficulty.</summary>
public sealed class DifficultySightTests
{
    [Theory]
    // difficulty, fired after 2 physics steps in plain view, fired after 0.8 s in plain view
    [InlineData(DifficultyLevel.Story, false, true)]
    [InlineData(DifficultyLevel.Normal, true, true)]
    [InlineData(DifficultyLevel.Hard, true, true)]
    public void Story_gives_a_moment_in_a_cameras_view_before_the_alarm(DifficultyLevel difficulty, bool firedAtOnce, bool firedLater)
    {
        using var y = new Sight.SightYard();
        PlayerSettings.Write(y.Rt.Prefs, PlayerSettings.Difficulty, (int)difficulty);
        var vision = y.CameraVision;
        y.Put(new Vector3(-9, 0, 0));
        y.PhysicsSteps(2);
        Assert.Equal(firedAtOnce, vision.State == PlayerDetected.VisionState.Fired);
        y.Seconds(0.8f);
        Assert.Equal(firedLater, vision.State == PlayerDetected.VisionState.Fired);
    }
}
