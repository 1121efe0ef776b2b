/*
 * Exercises a civilian's reactions to an aim, to hits, to partners' alerts, to death and to a car.
 * A typical test builds its characters through the shared fixture, filling safe points, partners
 * or triggers in the configure callback before the script is attached, then runs one step so that
 * the script has started. It then calls the civilian's own methods directly and advances simulated
 * time. Results are read from three places: animator bools, the AIControl target, and flags or
 * health on the civilian or the enemies around it. Many checks come right after a call, with no
 * step between, so those effects must happen inside the call itself.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;
using AIControl = RoninCity.Packages.Character.AIControl;
using HitReaction = RoninCity.Packages.Character.HitReaction;
using static RoninCity.Game.Tests.Pedestrians.PedestrianFixture;

namespace RoninCity.Game.Tests.Pedestrians;

/// <summary>Cowering, panic and the delayed flight, safe points, partners, protected civilians, death and kill triggers.</summary>
public sealed class NPCScriptTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// gets its own fixture and no characters, clock or kill count carry over.
    /// </summary>
    private readonly PedestrianFixture _f = new();

    /// <summary>
    /// Gives the raw number, which is not clamped at zero: 30 health less a hit of 50 reads -20.
    /// </summary>
    private static int Health(Component c) => c.GetComponent<HealthManager>()!.health;

    /// <summary>
    /// Distance on the ground plane; height is left out so that a difference in Y cannot make
    /// someone who has arrived look far away.
    /// </summary>
    private static float Flat(SceneObject a, SceneObject b) =>
        new Vector2(a.Transform.Position.X - b.Transform.Position.X, a.Transform.Position.Z - b.Transform.Position.Z).Length();

    [Fact]
    public void Cowering_starts_with_the_aim_roots_the_walker_and_ends_when_the_aim_leaves()
    {
        var shop = _f.Marker("Shop", new Vector3(10, 0, 30));
        var npc = _f.Civilian("Walker", new Vector3(10, 0, 5));
        // The target is set on the control directly, without a flight, so that the last assertion
        // can show cowering suspends this errand and does not replace it.
        npc.GetComponent<AIControl>()!.target = shop;
        _f.Seconds(1f);
        float walked = npc.Transform.Position.Z;
        Assert.True(walked > 5.5f, $"walks before the aim (z {walked})");

        for (int i = 0; i < 50; i++) { npc.StartPanicAfraid(); _f.Step(); } // the gun calls it on every step of the aim
        Assert.True(npc.isTargeted);
        Assert.True(Bool(npc, "PanicAfraid"));
        float cowered = npc.Transform.Position.Z;
        // Nobody calls StartPanicAfraid during this half second, yet the civilian must stay down:
        // silence from the gun does not end the cowering, OutOfAim does.
        _f.Seconds(0.5f);
        Assert.True(MathF.Abs(npc.Transform.Position.Z - cowered) < 0.05f, "a cowering civilian stays put");
        // Cowering leaves him open to being aimed at again; a flight is what clears this flag, as
        // the next test shows.
        Assert.True(npc.canBeTargeted);

        npc.OutOfAim();
        Assert.False(npc.isTargeted);
        Assert.False(Bool(npc, "PanicAfraid"));
        _f.Seconds(1f);
        Assert.True(npc.Transform.Position.Z > cowered + 0.5f, "it walks on once the aim has gone");
        Assert.Same(shop, Target(npc));
    }

    [Fact]
    public void A_flight_from_the_aim_ends_its_fear_of_guns_and_goes_to_the_safe_point_without_alerting_an_enemy_there()
    {
        var guard = _f.Enemy("Guard", new Vector3(-6, 0, 10));
        var npc = _f.Civilian("Walker", new Vector3(-6, 0, 4), c => c.safePoints = new() { guard.SceneObject });
        _f.Step();
        // He is made to cower first so that the flight has something to clear: isTargeted and the
        // PanicAfraid pose must both be gone when RunToSafePoint returns.
        npc.StartPanicAfraid();
        npc.RunToSafePoint();
        Assert.False(npc.canBeTargeted);
        Assert.False(npc.isTargeted);
        Assert.False(Bool(npc, "PanicAfraid") || Bool(npc, "PanicStand"));
        Assert.Same(guard.SceneObject, Target(npc));
        // The fixture gave the agent a speed of 1.4, so a reading of 1 proves that the flight set
        // its own.
        Assert.Equal(1f, npc.GetComponent<NavMeshAgent>()!.speed);
        // With a single safe point the index is not advanced and keeps -1; it matters when there
        // are two to alternate between.
        Assert.Equal(-1, npc.currentSafePoint);
        // Guard and civilian start 6 m apart, so he has to cover at least 4.5 m in these 8 seconds
        // to pass the distance check.
        _f.Seconds(8f);
        Assert.True(Flat(npc.SceneObject, guard.SceneObject) < 1.5f, "it stands by the guard");
        Assert.False(guard.playerDetected); // not a flight of the hit's kind: nobody is told
    }

    /// <summary>
    /// Each hit must restart the five-second wait. The second hit lands at t = 3, so the flight is
    /// due at t = 8, and the checks at 7.9 and 8.1 close in on that moment from both sides. Health
    /// is 500 so that neither hit kills him.
    /// </summary>
    [Fact]
    public void The_flight_begins_five_seconds_after_the_latest_hit_not_the_first()
    {
        var door = _f.Marker("Door", new Vector3(12, 0, 12));
        var npc = _f.Civilian("Walker", new Vector3(4, 0, 4), c => c.safePoints = new() { door }, health: 500);
        _f.Step();
        npc.GetHit(10, false);
        Assert.True(Bool(npc, "PanicStand"));
        _f.Seconds(3f);
        npc.GetHit(10, false);
        _f.Seconds(4.9f);                                   // t = 7.9: 5 s after the first hit, 4.9 after the second
        Assert.False(npc.isRunToSafe);
        Assert.Null(Target(npc));
        Assert.True(Bool(npc, "PanicStand"));
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), npc.Transform.Position) < 0.05f, "standing in panic");
        _f.Seconds(0.2f);                                   // t = 8.1
        Assert.True(npc.isRunToSafe);
        Assert.Same(door, Target(npc));
        Assert.False(Bool(npc, "PanicStand"));
        Assert.False(npc.canBeTargeted);
    }

    /// <summary>
    /// RunToSafePoint picks its target within the call, so four calls in a row with no step between
    /// give four choices. One point yields 0, 0, 0, 0 and leaves the index at -1. Two points must
    /// strictly alternate.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0 }, -1)]
    [InlineData(2, new[] { 0, 1, 0, 1 }, 1)]
    public void Flights_go_to_the_one_safe_point_or_alternate_between_two(int points, int[] expectedFirstFour, int lastIndex)
    {
        var marks = new List<SceneObject>();
        for (int i = 0; i < points; i++) marks.Add(_f.Marker("Safe" + i, new Vector3(i * 5, 0, 20)));
        var npc = _f.Civilian("Walker", new Vector3(0, 0, 4), c => c.safePoints = marks);
        _f.Step();
        npc.currentSafePoint = points == 2 ? 1 : -1; // start the alternation from a known side
        var chosen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            npc.RunToSafePoint();
            // A missing target would be recorded as -1, which matches no expected sequence, so a
            // flight without a goal fails the test as well.
            chosen.Add(marks.IndexOf(Target(npc)!));
        }
        // Either side may come first: 0, 1, 0, 1 passes, and so does its mirror 1, 0, 1, 0, made
        // by 1 - x. A repeated side such as 0, 0, 1, 1 fails.
        if (points == 2) Assert.True(chosen.SequenceEqual(expectedFirstFour) || chosen.SequenceEqual(expectedFirstFour.Select(x => 1 - x)));
        else Assert.Equal(expectedFirstFour, chosen);
        // For two points the index must name the point chosen last, whichever side began;
        // lastIndex is compared in the one-point case alone.
        Assert.Equal(points == 2 ? chosen[^1] : lastIndex, npc.currentSafePoint);
    }

    /// <summary>
    /// When the safe point is itself an enemy, arriving after a hit tells that enemy about the
    /// fighter, ends the flight and clears the civilian's target. The bystander 4 m from the guard
    /// must learn nothing, so the alert goes to the safe point object and does not spread around
    /// it.
    /// </summary>
    [Fact]
    public void Fleeing_after_a_hit_to_a_guard_turns_that_guard_alone_on_the_fighter_and_the_civilian_stops()
    {
        var guard = _f.Enemy("Guard", new Vector3(-8, 0, 14));
        var bystander = _f.Enemy("Bystander", new Vector3(-4, 0, 14));
        var npc = _f.Civilian("Walker", new Vector3(-8, 0, 6), c => c.safePoints = new() { guard.SceneObject });
        _f.Step();
        npc.GetHit(10, false);
        // Just past the five-second wait: the flight has begun but 8 m still lie ahead, which
        // separates an alert on arrival from one on departure.
        _f.Seconds(5.1f);
        Assert.True(npc.isRunToSafe);
        Assert.False(guard.playerDetected);                 // not yet: it has not got there
        _f.Seconds(10f);
        Assert.False(npc.isRunToSafe);
        Assert.True(guard.playerDetected);
        Assert.Same(_f.Player, Target(guard));
        Assert.Null(Target(npc));
        Assert.False(bystander.playerDetected);
        Assert.Null(Target(bystander));
    }

    /// <summary>
    /// The counterpart with a plain marker. The guard stands about 1.4 m from the door, yet being
    /// near the arrival does not alert him, and the target stays set because the marker is no
    /// enemy. The 15 seconds cover the five-second wait and the 8 m walk.
    /// </summary>
    [Fact]
    public void A_plain_safe_point_stays_the_target_and_nobody_is_alerted()
    {
        var door = _f.Marker("Door", new Vector3(6, 0, 12));
        var guard = _f.Enemy("Guard", new Vector3(7, 0, 13));
        var npc = _f.Civilian("Walker", new Vector3(6, 0, 4), c => c.safePoints = new() { door });
        _f.Step();
        npc.GetHit(10, false);
        _f.Seconds(15f);
        Assert.False(npc.isRunToSafe);
        Assert.Same(door, Target(npc));
        Assert.True(Flat(npc.SceneObject, door) < 1f);
        Assert.False(guard.playerDetected);
    }

    /// <summary>
    /// The first hit alerts both kinds of partner inside GetHit: a civilian drops his starting pose
    /// and panics, an enemy detects the fighter and targets him. The partnersAlerted flag then
    /// keeps later hits from doing it again.
    /// </summary>
    [Fact]
    public void Partners_are_alerted_once_however_many_hits()
    {
        var thug = _f.Enemy("Thug", new Vector3(5, 0, 15));
        var friend = _f.Civilian("Friend", new Vector3(-3, 0, 6), c => c.startAnim = "Talking On Phone");
        var npc = _f.Civilian("Walker", new Vector3(3, 0, 6), c => c.partners = new() { friend.SceneObject, thug.SceneObject }, health: 500);
        _f.Step();
        Assert.True(Bool(friend, "StartAnim"));
        npc.GetHit(10, false);
        Assert.True(npc.partnersAlerted);
        Assert.False(Bool(friend, "StartAnim"));
        Assert.True(Bool(friend, "PanicStand"));
        Assert.True(thug.playerDetected);
        Assert.Same(_f.Player, Target(thug));

        // Undo what the alert did; later hits must not do it again.
        friend.GetComponent<Animator>()!.SetBool("PanicStand", false);
        thug.playerDetected = false;
        thug.GetComponent<AIControl>()!.target = null;
        for (int i = 0; i < 3; i++)
        {
            _f.Seconds(0.5f);
            npc.GetHit(10, false);
        }
        Assert.False(Bool(friend, "PanicStand"));
        Assert.False(thug.playerDetected);
        Assert.Null(Target(thug));
        Assert.False(friend.isRunToSafe);                  // a partner's panic never sends it running by itself
        // Six seconds outlast the five-second wait that a hit would have started, so a flight
        // wrongly scheduled for the friend would show by now.
        _f.Seconds(6f);
        Assert.False(friend.isRunToSafe);
    }

    /// <summary>
    /// An enemy's alert works the other way from a civilian's: it clears PanicStand on a living
    /// civilian instead of setting it. The bool is therefore set by hand on the living one
    /// beforehand, while the dead one keeps the value his fatal hit gave him, which proves that he
    /// was skipped.
    /// </summary>
    [Fact]
    public void An_enemys_partner_alert_clears_a_living_civilians_pose_and_panic_and_leaves_a_dead_one_alone()
    {
        var living = _f.Civilian("Living", new Vector3(-3, 0, 6), c => c.startAnim = "Talking On Phone");
        var dead = _f.Civilian("Dead", new Vector3(3, 0, 6), health: 10);
        var thug = _f.Enemy("Thug", new Vector3(0, 0, 12), e =>
        {
            e.partners = new() { living.SceneObject, dead.SceneObject };
            e.alertPartnersAfter = EnemyAI.AlertPartnersAfter.Killed;
        });
        _f.Step();
        dead.GetHit(50, false);
        Assert.True(dead.isDead);
        Assert.True(Bool(dead, "PanicStand"));
        living.GetComponent<Animator>()!.SetBool("PanicStand", true);
        thug.GetHit(10, false);
        Assert.False(Bool(living, "StartAnim"));
        Assert.False(Bool(living, "PanicStand"));
        Assert.True(Bool(dead, "PanicStand"));
    }

    /// <summary>
    /// An unprotected civilian takes the same three hits to measure what a hit starts anyway. If
    /// those started 3 sequences, the protected one must start 6, the surplus being one level
    /// ending per hit. No step runs between the counts, so nothing can finish and spoil the
    /// difference.
    /// </summary>
    [Fact]
    public void A_protected_civilian_fails_the_level_a_second_after_any_hit_and_each_hit_starts_its_own_ending()
    {
        var guarded = _f.Civilian("Cousin", new Vector3(3, 0, 6), c => c.levelFailIfKilled = true, health: 500);
        var plain = _f.Civilian("Walker", new Vector3(-3, 0, 6), health: 500);
        _f.Step();
        int before = _f.Rt.Sequences.RunningCount;
        for (int i = 0; i < 3; i++) plain.GetHit(10, false);
        int plainStarted = _f.Rt.Sequences.RunningCount - before;
        before = _f.Rt.Sequences.RunningCount;
        for (int i = 0; i < 3; i++) guarded.GetHit(10, false);
        Assert.Equal(3, _f.Rt.Sequences.RunningCount - before - plainStarted);
        Assert.Equal(470, Health(guarded));               // it survives

        var level = _f.Enemies.Level;
        // The panel must still be hidden at 0.9 s and shown by 1.5 s, which brackets the
        // one-second delay.
        _f.Seconds(0.9f);
        Assert.False(level.Ui.LevelFailedPanel.ActiveSelf);
        _f.Seconds(0.6f);
        Assert.True(level.Ui.LevelFailedPanel.ActiveSelf);
    }

    /// <summary>
    /// A fatal hit must do its whole shutdown before GetHit returns, since nothing steps before the
    /// checks. Further hits, even through the animator's entry point, must leave health, blood,
    /// sounds and the kill count as they were.
    /// </summary>
    [Fact]
    public void Death_bleeds_sounds_and_shuts_the_civilian_down_without_counting_a_kill_and_later_hits_change_nothing()
    {
        var npc = _f.Civilian("Walker", new Vector3(3, 0, 6), health: 30);
        _f.Step();
        int sounds = _f.Rt.Audio.StartedCount;
        npc.GetHit(50, true);
        Assert.Equal(-20, Health(npc));
        Assert.Equal(1, _f.Enemies.BloodCount());
        Assert.Equal(1, _f.Rt.Audio.StartedCount - sounds);
        Assert.True(npc.isDead);
        Assert.Equal("Untagged", npc.SceneObject.Tag);
        Assert.True(Bool(npc, "Dead"));
        Assert.False(npc.Enabled);
        Assert.False(npc.GetComponent<AIControl>()!.Enabled);
        Assert.False(npc.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.False(npc.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(npc.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(npc.SceneObject.Transform.Find("radarSprite")!.SceneObject.ActiveSelf);
        Assert.Equal(0, _f.Gm.enemiesDefeated);

        npc.levelFailIfKilled = true;                       // even protected, a body fails nothing more
        npc.GetHit(50, true);
        npc.CallGetHitFromAnimator();
        Assert.False(_f.Rt.Sequences.IsRunning(_f.Gm, nameof(GameManager.LevelFailed)));
        Assert.Equal((-20, 1, 0), (Health(npc), _f.Enemies.BloodCount(), _f.Gm.enemiesDefeated));
        Assert.Equal(1, _f.Rt.Audio.StartedCount - sounds);
        // Longer than the five-second wait, so a flight left pending by the fatal hit would have
        // begun.
        _f.Seconds(6f);
        Assert.True(npc.SceneObject.ActiveSelf);          // a dead civilian stays where it fell
        Assert.False(npc.isRunToSafe);
    }

    /// <summary>
    /// The trigger compares for an exact count: set to 2, it acts at 2 and not at 3. The civilian's
    /// own death must not be counted first, or a count of 2 would already read 3 when the trigger
    /// looks at it.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Kill_triggers_read_the_count_as_it_stands(int defeated, bool acts)
    {
        var reward = _f.Marker("Reward", new Vector3(0, 0, 30));
        reward.SetActive(false);
        var npc = _f.Civilian("Walker", new Vector3(3, 0, 6), c =>
        {
            c.enableObject = new() { reward };
            c.enableAfter = new() { NPCScript.EnableAfter.NumberOfEnemies };
            c.numberOfEnemies2 = new() { 2 };
        }, health: 10);
        _f.Step();
        _f.Gm.enemiesDefeated = defeated;
        npc.GetHit(1000, false);
        Assert.Equal(acts, reward.ActiveSelf);
        Assert.Equal(defeated, _f.Gm.enemiesDefeated);
    }

    /// <summary>
    /// Two blows at the same instant cost 20 health once, 500 to 480, because the first locks the
    /// civilian. After 0.5 s the 0.4 s lock has run out and the next blow brings him to 460.
    /// </summary>
    [Fact]
    public void The_sword_locks_a_civilian_for_0_4_seconds_and_logs_the_hit()
    {
        var npc = _f.Civilian("Walker", new Vector3(0, 0, 1), health: 500);
        _f.Step();
        var check = _f.Scene.CreateObject("Sword").AddComponent(new Game.Player.PlayerAttackCheck { damage = 20 }) as Game.Player.PlayerAttackCheck;
        var capsule = npc.GetComponent<CapsuleCollider>()!;
        check!.ApplyDamage(capsule);
        check.ApplyDamage(capsule);
        Assert.Equal(480, Health(npc));
        Assert.Contains(_f.Rt.Log.Lines, l => l.Text == "Player hit");
        _f.Seconds(0.5f);
        check.ApplyDamage(capsule);
        Assert.Equal(460, Health(npc));
    }

    [Fact]
    public void The_players_car_kills_a_civilian_outright_without_blood()
    {
        var npc = _f.Civilian("Walker", new Vector3(0, 0, 10));
        if (npc.GetComponent<HitReaction>() == null) npc.SceneObject.AddComponent(new HitReaction());
        var car = _f.Scene.CreateObject("Car");
        car.Tag = "PlayerCar";
        car.Transform.Position = new Vector3(0, 0, 20);
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(2, 1.5f, 4), center = new Vector3(0, 0.75f, 0), isTrigger = true });
        _f.Step();
        // The car moves 0.25 m a step. Its front is 2 m ahead of its centre and the capsule's
        // radius is 0.3 m, so they meet near z = 12.3, after about 31 steps; 60 is a cap that ends
        // the loop if no contact kills him.
        for (int i = 0; i < 60 && !npc.isDead; i++)
        {
            car.Transform.Position += new Vector3(0, 0, -0.25f);
            _f.Step();
        }
        Assert.True(npc.isDead);
        // He starts with 100 health, so -900 or less means the car dealt at least 1000.
        Assert.True(Health(npc) <= -900);
        Assert.Equal(0, _f.Enemies.BloodCount());
        Assert.Equal("car_crash", npc.GetComponent<AudioSource>()!.LastPlayedClip);
    }
}
