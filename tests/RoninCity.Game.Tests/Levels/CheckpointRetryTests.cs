using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Packages.Character;
using NPCScriptAlias = RoninCity.Game.Pedestrians.NPCScript;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// A long level lost after a checkpoint, taken again from it with the failed screen's checkpoint button: the
/// enemies beaten before it stay down and count, the cash taken stays taken, the fighter starts there, what
/// happened after it is undone; TRY AGAIN instead begins the whole level again.
/// </summary>
public sealed class CheckpointRetryTests
{
    private static void Step(RealLevel run, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Frames(1);
            run.ReadDialog();
        }
    }

    private static EnemyAI Enemy(RealLevel run, string name) =>
        run.Rt.Scenes.ActiveScene.Roots.First(r => r.Name == "Enemies").Transform.Find(name)!.SceneObject.GetComponent<EnemyAI>()!;

    private static SceneObject Checkpoint(RealLevel run, string name) =>
        run.Rt.Scenes.Find("Checkpoints")!.Transform.Find(name)!.SceneObject;

    [Fact]
    public void Level_6_from_the_checkpoint_the_enemies_beaten_before_it_stay_down_and_the_fighter_starts_there()
    {
        using var run = new RealLevel(6);
        run.Begin();
        Assert.False(run.Ui.checkpointButton!.ActiveSelf);

        // Two beaten and the first cash taken before the checkpoint, one more beaten after it.
        Enemy(run, "Guard1").GetHit(100000, false);
        Enemy(run, "Thug1").GetHit(100000, false);
        var cash = run.Rt.Scenes.Find("Pickups/Cash1")!;
        float amount = cash.GetComponent<RoninCity.Game.World.MoneyScript>()!.amount;
        run.Place(cash.Transform.Position);
        Step(run, 6);
        Assert.Equal(amount, run.Gm.cashEarned);
        var checkpoint = Checkpoint(run, "CheckpointMiddle");
        run.Place(checkpoint.Transform.Position);
        Step(run, 6);
        Assert.Equal("CheckpointMiddle", run.Attempt().Checkpoint?.name);
        Enemy(run, "Guard2").GetHit(100000, false);
        Step(run, 2);
        Assert.Equal(3, run.Gm.enemiesDefeated);

        LevelFailureTests.StandInView(run, "Lookouts/Lookout1/WatcherVision");
        Assert.True(run.RunUntilFailed());
        Assert.True(run.Ui.checkpointButton!.ActiveInHierarchy);  // offered beside TRY AGAIN
        Assert.True(run.Click("CheckpointButton"));
        run.Frames(4);

        Assert.Equal(6, run.Rt.Scenes.CurrentBuildIndex);
        Assert.False(RealLevel.Open(run.Ui.levelTitle));
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        foreach (var name in new[] { "Guard1", "Thug1" })
        {
            var e = Enemy(run, name);
            Assert.True(e.isDead, name);
            Assert.False(e.SceneObject.ActiveSelf, name);       // gone, not standing about
        }
        var guard2 = Enemy(run, "Guard2");
        Assert.False(guard2.isDead);                            // beaten after the checkpoint: back on his feet
        Assert.True(guard2.SceneObject.ActiveSelf);
        Assert.Equal(2, run.Gm.enemiesDefeated);
        Assert.Equal("2 / 10", run.Ui.people_text_UI.GetComponent<Text>()!.text);
        Assert.Equal(amount, run.Gm.cashEarned);
        Assert.Null(run.Rt.Scenes.Find("Pickups/Cash1"));
        var start = Checkpoint(run, "CheckpointMiddle").Transform.Position;
        Assert.InRange(Vector3.Distance(start with { Y = 0 }, run.Fighter.Transform.Position with { Y = 0 }), 0f, 0.5f);

        // Lost again, TRY AGAIN is the whole level from its start: everyone back, the checkpoint forgotten.
        run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000));
        Assert.True(run.RunUntilFailed());
        Assert.True(run.Ui.checkpointButton!.ActiveInHierarchy);
        Assert.True(run.Click("RestartButton"));
        run.Frames(4);
        Assert.Equal(0, run.Gm.enemiesDefeated);
        Assert.False(Enemy(run, "Guard1").isDead);
        Assert.Null(run.Attempt().Checkpoint);
        Assert.True(Vector3.Distance(start, run.Fighter.Transform.Position) > 10f);
    }

    [Theory]
    // hurt before the checkpoint, hurt after it: a blow before it spoils UNHURT for good, one after it is undone
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Level_6_from_the_checkpoint_the_clock_the_spoiled_medals_and_the_supplies_go_on_from_there(bool hurtBefore, bool hurtAfter)
    {
        using var run = new RealLevel(6);
        run.Begin();
        var fighter = run.Fighter.GetComponent<RoninCity.Game.Player.FighterController>()!;
        var weapon = run.Fighter.GetComponent<RoninCity.Game.Player.PlayerWeaponScript>()!;
        if (hurtBefore) fighter.CustomDamage(5);
        weapon.bladesLeft = 1;                                 // three blades and nine rounds spent before it
        weapon.roundsLeft = 3;
        Step(run, 600);                                        // ten seconds of play before the checkpoint
        run.Place(Checkpoint(run, "CheckpointMiddle").Transform.Position);
        Step(run, 6);
        double atCheckpoint = run.Attempt().Checkpoint!.seconds;
        Assert.InRange(atCheckpoint, 9.9, 11.0);
        if (hurtAfter) fighter.CustomDamage(5);
        weapon.bladesLeft = weapon.roundsLeft = 0;             // and the rest after it

        // Seen after the checkpoint: that try is lost, and its watcher's notice goes with it.
        LevelFailureTests.StandInView(run, "Lookouts/Lookout1/WatcherVision");
        Assert.True(run.RunUntilFailed());
        Assert.True(RunMedals.Of(run.Rt)!.Seen);
        Assert.True(run.Click("CheckpointButton"));
        run.Frames(4);

        Assert.InRange(run.Ui.PlaySeconds, atCheckpoint, atCheckpoint + 1.0);  // not a fresh clock at 0
        var medals = RunMedals.Of(run.Rt)!;
        Assert.Equal(hurtBefore, medals.Hurt);
        Assert.False(medals.Seen);
        weapon = run.Fighter.GetComponent<RoninCity.Game.Player.PlayerWeaponScript>()!;
        Assert.Equal((1, 3), (weapon.bladesLeft, weapon.roundsLeft));  // neither refilled nor what was spent after
        Step(run, 120);
        Assert.InRange(run.Ui.PlaySeconds, atCheckpoint + 1.9, atCheckpoint + 3.0);
    }

    [Fact]
    public void Level_10_kill_triggers_act_again_the_gates_opened_by_the_first_ten_stand_open_from_the_checkpoint()
    {
        using var run = new RealLevel(10);
        run.Begin();
        var groups = run.Rt.Scenes.ActiveScene.Roots.First(r => r.Name == "Enemies").Transform;
        foreach (var wave in new[] { "Wave1", "Wave2" })
        {
            var members = groups.Find(wave)!.Children.Select(c => c.SceneObject.GetComponent<EnemyAI>()!).ToList();
            foreach (var e in members)
            {
                e.GetHit(100000, false);
                Step(run, 1);
            }
        }
        Step(run, 4);
        Assert.Equal(10, run.Gm.enemiesDefeated);
        var closed = run.Rt.Scenes.ActiveScene.Roots.First(r => r.Name == "Plaza").Transform.Find("GatesClosed")!.SceneObject;
        Assert.False(closed.ActiveSelf);                       // the tenth opened them
        run.Place(Checkpoint(run, "CheckpointGates").Transform.Position);
        Step(run, 6);
        Assert.Equal("CheckpointGates", run.Attempt().Checkpoint?.name);

        run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000));
        Assert.True(run.RunUntilFailed());
        Assert.Equal("You were knocked down.", run.FailedReason());
        Assert.True(run.Click("CheckpointButton"));
        run.Frames(4);

        Assert.Equal(10, run.Gm.enemiesDefeated);
        closed = run.Rt.Scenes.ActiveScene.Roots.First(r => r.Name == "Plaza").Transform.Find("GatesClosed")!.SceneObject;
        Assert.False(closed.ActiveSelf);
        Assert.False(Enemy(run, "Inner/Boss").isDead);
        Assert.True(run.Fighter.GetComponent<FighterMotor>()!.currentHealth > 0f);
    }

    [Theory]
    [InlineData(false)]  // still at the fighter's heels: he starts a few steps behind him, still protected
    [InlineData(true)]   // already taken home: he is home again and safe
    public void Level_7_the_cousin_comes_back_where_the_checkpoint_found_him(bool home)
    {
        using var run = new RealLevel(7);
        run.Begin();
        var cousin = run.Rt.Scenes.Find("Cousin")!;
        var escort = cousin.GetComponent<RoninCity.Game.World.EscortFollow>()!;
        var npc = cousin.GetComponent<NPCScriptAlias>()!;
        if (home)
        {
            npc.levelFailIfKilled = false;  // as the safe house's volume lifts it
            Step(run, 3);
            Assert.True(escort.IsHome);
        }
        run.Place(Checkpoint(run, "CheckpointWave2").Transform.Position);
        Step(run, 6);
        Assert.Equal("CheckpointWave2", run.Attempt().Checkpoint?.name);
        run.Fighter.GetComponent<FighterMotor>()!.TakeDamage(new Damage(100000));
        Assert.True(run.RunUntilFailed());
        Assert.True(run.Click("CheckpointButton"));
        run.Frames(4);

        cousin = run.Rt.Scenes.Find("Cousin")!;
        npc = cousin.GetComponent<NPCScriptAlias>()!;
        var fighter = run.Fighter.Transform.Position;
        if (home)
        {
            Assert.False(npc.levelFailIfKilled);
            var spot = run.Rt.Scenes.Find("SafeSpot")!.Transform.Position;
            Assert.InRange(Vector3.Distance(spot with { Y = 0 }, cousin.Transform.Position with { Y = 0 }), 0f, 0.6f);
        }
        else
        {
            Assert.True(npc.levelFailIfKilled);
            Assert.InRange(Vector3.Distance(fighter with { Y = 0 }, cousin.Transform.Position with { Y = 0 }), 2f, 5f);
        }
    }
}
