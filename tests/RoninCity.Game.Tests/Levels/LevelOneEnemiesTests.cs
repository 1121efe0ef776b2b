/*
 * Plays level 1's five thugs frame by frame and reads the outcome from health, animator states,
 * the kill counter, the gate and the run summary. The constructor dismisses the title card and the
 * tutorial and switches TipBench off, because the world stands still while a card is up. One test
 * leaves the fighter standing to be attacked, one strikes the thugs down in turn, and one checks
 * the debug strike with the keys off. The strikes use the B debug key, so the level is opened with
 * DebugKeys on.
 */
using System.Numerics;
using System.Text.Json;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using FighterController = RoninCity.Game.Player.FighterController;

namespace RoninCity.Game.Tests.Levels;

/// <summary>Level 1's thugs from the level file, through the game's own start-up: they come, punch, die and open the way.</summary>
public sealed class LevelOneEnemiesTests : IDisposable
{
    /// <summary>
    /// The order matters to the kill test: ThugSitting falls before ThugLeaning, so the partner is
    /// still unharmed when his waking is checked, and ThugOnPhone comes last, where the closing
    /// checks look for his death state and his body.
    /// </summary>
    private static readonly string[] Thugs = ["Thug1", "Thug2", "ThugSitting", "ThugLeaning", "ThugOnPhone"];

    private readonly RealLevel _level = new(1, options: o => o with { DebugKeys = true }, strict: true);

    public LevelOneEnemiesTests()
    {
        Run(1f);
        Rt.Input.TapKey(Key.Enter);                   // the title card's start button
        Rt.Frame(1f / 60f);
        Run(1f);
        Rt.Input.TapKey(Key.Enter);                   // the tutorial's "got it": the world goes on
        Rt.Frame(1f / 60f);
        Rt.Scenes.Find("TipBench")?.SetActive(false);  // the fights only: no tip holds the world
    }

    public void Dispose() => _level.Dispose();

    private Runtime Rt => _level.Rt;

    private void Run(float seconds) => Rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    private EnemyAI Thug(string name) => Rt.Scenes.Find(name)!.GetComponent<EnemyAI>()!;

    private SceneObject Player => Rt.Scenes.Find("Player")!;

    private string LevelState()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as it holds back output until
        // flushed; the using ends on this statement for that reason.
        using (var w = new Utf8JsonWriter(buffer)) RunSummary.WriteTo(Rt, w, Rt.Time.FrameCount);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("levelState").GetString()!;
    }

    [Fact]
    public void The_aware_thugs_come_at_the_fighter_and_punch_him_while_the_others_keep_their_poses()
    {
        var fighter = Player.GetComponent<FighterController>()!;
        // The lowest value seen is kept, so health regained before the end cannot hide the blows.
        float lowest = fighter.currentHealth;
        var blows = new HashSet<string>();
        for (int i = 0; i < 20 * 60; i++)
        {
            Rt.Frame(1f / 60f);
            lowest = MathF.Min(lowest, fighter.currentHealth);
            foreach (var name in new[] { "Thug1", "Thug2" })
            {
                var state = Thug(name).GetComponent<Animator>()!.GetCurrentStateName(0);
                if (state is "Punch" or "Hit Stick") blows.Add($"{name} {state}");
            }
        }
        // The set holds one entry per thug and attack state, so four means Thug1 and Thug2 were
        // both seen in "Punch" and in "Hit Stick", however often each struck.
        Assert.Equal(4, blows.Count);
        Assert.True(lowest <= 100f - 3 * 5, $"the fighter was hurt (lowest health {lowest})");
        foreach (var name in new[] { "Thug1", "Thug2" })
            Assert.True(Vector3.Distance(Thug(name).Transform.Position, Player.Transform.Position) < 1.5f, $"{name} stands in reach");

        foreach (var (name, pose) in new[] { ("ThugSitting", "Sitting"), ("ThugLeaning", "Leaning"), ("ThugOnPhone", "Talking On Phone") })
        {
            var thug = Thug(name);
            Assert.False(thug.playerDetected);
            Assert.Equal(pose, thug.GetComponent<Animator>()!.GetCurrentStateName(0));
        }
    }

    [Fact]
    public void Striking_every_thug_down_counts_the_kills_wakes_the_partner_opens_the_gate_and_completes_the_level()
    {
        Run(2f);
        var counter = Rt.Scenes.Find("UIController/InGameUI/KillCounter/people_text_UI")!.GetComponent<Text>()!;
        var gateOpen = Rt.Scenes.Find("NorthGate")!.Transform.Find("GateOpen")!.SceneObject;
        var gateClosed = Rt.Scenes.Find("NorthGate")!.Transform.Find("GateClosed")!.SceneObject;
        // Taken before the first blow, so that only sounds started during the fights are counted.
        int sounds = Rt.Audio.StartedCount;

        for (int k = 0; k < Thugs.Length; k++)
        {
            var thug = Thug(Thugs[k]);
            // Stand beside him, facing him, and strike with the debug key until he falls.
            var at = thug.Transform.Position;
            Player.Transform.Position = at + new Vector3(0.9f, 0, 0);
            // At most 20 strikes, each a tap frame and 27 more frames, so a thug who will not fall
            // fails the assert below instead of hanging the test.
            for (int tries = 0; !thug.isDead && tries < 20; tries++)
            {
                Rt.Input.TapKey(Key.B);
                Rt.Frame(1f / 60f);
                Run(0.45f);
                // Checked only while the sitting thug still lives, so his partner must be roused
                // by a blow and not by the death.
                if (Thugs[k] == "ThugSitting" && !thug.isDead) Assert.True(Thug("ThugLeaning").playerDetected, "the partner hears the first blow");
            }
            Assert.True(thug.isDead, $"{Thugs[k]} went down");
            Assert.Equal($"{k + 1} / 5", counter.text);
            // For k = 0 to 3 the closed gate shows and the open one does not; at k = 4, the fifth
            // kill, they change places.
            Assert.Equal(k == Thugs.Length - 1, gateOpen.ActiveSelf);
            Assert.Equal(k != Thugs.Length - 1, gateClosed.ActiveSelf);
        }
        // Fifteen is a floor over all five fights together, an average of three sounds a thug.
        Assert.True(Rt.Audio.StartedCount - sounds >= 5 * 3, "every blow sounds");
        Assert.Equal("Death", Thug("ThugOnPhone").GetComponent<Animator>()!.GetCurrentStateName(0));
        // The last kill does not complete the level at once: the state is still "playing" here and
        // must turn within the next 1.2 s.
        Assert.Equal("playing", LevelState());
        Run(1.2f);
        Assert.Equal("complete", LevelState());
        Run(4f);
        // The body stays where he fell, laid to rest: nothing of it can be touched any more.
        var body = Rt.Scenes.Find("ThugOnPhone");
        Assert.True(body.Exists());
        Assert.False(body!.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void Without_the_developer_keys_the_debug_strike_does_nothing()
    {
        // Cleared on the running level, after the constructor opened it with the keys on, so the
        // setting has to be obeyed when the key is pressed.
        Rt.Platform.DebugKeys = false;
        var thug = Thug("ThugOnPhone");
        Player.Transform.Position = thug.Transform.Position + new Vector3(0.9f, 0, 0);
        Rt.Input.TapKey(Key.B);
        Rt.Frame(1f / 60f);
        Assert.Equal(100, thug.GetComponent<RoninCity.Game.Level.HealthManager>()!.health);
    }
}
