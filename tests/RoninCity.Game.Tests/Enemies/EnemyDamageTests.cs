/*
 * Checks what a hit sets off in an enemy: lost health, blood and sound, waking up, the alert to
 * partners and, at zero health, the shutdown and the level's kill count. Most tests build enemies
 * through EnemyFixture, step once so that they start up, call GetHit and read the results with no
 * frame in between, because those effects belong to the call itself. Only the delayed ones, such
 * as the body vanishing or the level completing, advance the clock. The kill rules are evaluated
 * against the count held by the fixture's game manager, so the number of kills made beforehand
 * decides which rule matches.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using AIControl = RoninCity.Packages.Character.AIControl;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>Hits, blood and sounds, death and its steps, kill triggers against the level's count, partner alerts.</summary>
public sealed class EnemyDamageTests
{
    private readonly EnemyFixture _f = new();

    private static HealthManager Health(EnemyAI e) => e.GetComponent<HealthManager>()!;

    /// <summary>
    /// The text is read from the level's UI on each access, so a test that compares before and
    /// after has to save the earlier string.
    /// </summary>
    private string KillCounter => _f.Level.Text(_f.Level.Ui.people_text_UI);

    [Fact]
    public void Three_hits_of_40_on_100_bleed_and_sound_each_time_clamp_at_0_and_count_one_kill()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8));
        _f.Step();
        // The counter covers the whole runtime, so only the difference from this starting value
        // belongs to the hits.
        int sounds0 = _f.Rt.Audio.StartedCount;
        var healths = new List<int>();
        var blood = new List<int>();
        // No frame runs between the hits, so health, blood and sound must all change inside
        // GetHit. The third hit would take 20 down to -20; it stops at 0.
        for (int i = 0; i < 3; i++)
        {
            e.GetHit(40, true);
            healths.Add(Health(e).health);
            blood.Add(_f.BloodCount());
        }
        Assert.Equal(new[] { 60, 20, 0 }, healths);
        Assert.Equal(new[] { 1, 2, 3 }, blood);
        Assert.Equal(3, _f.Rt.Audio.StartedCount - sounds0);
        Assert.True(e.isDead);
        Assert.Equal("Untagged", e.SceneObject.Tag);
        Assert.Equal(1, _f.Gm.enemiesDefeated);
        Assert.Equal("1 / 5", KillCounter);

        e.GetHit(40, true);                       // a hit on the dead: no blood, no sound, no second kill
        Assert.Equal((0, 3, 1), (Health(e).health, _f.BloodCount(), _f.Gm.enemiesDefeated));
        Assert.Equal(3, _f.Rt.Audio.StartedCount - sounds0);
    }

    [Fact]
    public void Blood_spawns_at_the_chest_in_world_axes_and_is_gone_once_played()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8));
        // The quarter turn tells world axes from local ones: the blood belongs 0.13 away along z,
        // and an offset turned with the enemy would put that distance on x instead.
        e.Transform.Rotation = MathX.Euler(0, 90, 0);
        _f.Step();
        e.GetHit(10, true);
        var bursts = new List<ParticleBurst>();
        _f.Rt.Scenes.FindAll(bursts);
        var blood = Assert.Single(bursts);
        Assert.True(Vector3.Distance(new Vector3(3.007f, 1.37f, 7.87f), blood.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, blood.Transform.Rotation);
        // Having no parent, the blood stays where it spawned and does not follow or vanish with
        // the enemy.
        Assert.Null(blood.Transform.Parent);
        _f.Seconds(1.5f);
        Assert.Equal(0, _f.BloodCount());
    }

    [Fact]
    public void A_1000_hit_without_blood_kills_at_once()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8));
        _f.Step();
        e.GetHit(1000, false);
        Assert.True(e.isDead);
        Assert.Equal(0, Health(e).health);
        Assert.Equal(0, _f.BloodCount());
    }

    [Fact]
    public void A_hit_wakes_the_enemy_takes_it_out_of_its_pose_and_closes_its_punch()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai => ai.startAnim = "Sitting");
        _f.Step();
        e.SetHittingTrue();
        e.GetHit(10, true);
        var anim = e.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("StartAnim"));
        Assert.True(anim.GetTrigger("GetHit"));
        Assert.False(e.hitting);
        Assert.True(e.playerDetected);
        // autoTargetPlayer was never set, so it is the hit itself that gives the enemy its target.
        Assert.Same(_f.Player, e.GetComponent<AIControl>()!.target);
    }

    [Fact]
    public void A_death_that_does_not_count_leaves_the_counter_alone_and_its_rules_read_the_unchanged_count()
    {
        var gate = _f.Scene.CreateObject("Gate");
        gate.SetActive(false);
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai =>
        {
            ai.incrementEnemiesKilled = false;
            ai.enableObject = new() { gate };
            ai.enableAfter = new() { EnemyAI.EnableAfter.NumberOfEnemies };
            // The entry asks for 0 kills. That matches only because this death is not counted; a
            // counted one would make it 1 and leave the gate off.
            ai.numberOfEnemies2 = new() { 0 };
        });
        _f.Step();
        string before = KillCounter;
        e.GetHit(1000, false);
        Assert.True(e.isDead);
        Assert.Equal(0, _f.Gm.enemiesDefeated);
        Assert.Equal(before, KillCounter);
        Assert.True(gate.ActiveSelf);
    }

    /// <summary>
    /// A counted death adds itself before the rules are read. Rule 1 wants an exact count: 3
    /// matches after 2 earlier kills, as 2 + 1 = 3, but not after 3. Rule -1 needs all five, so 4
    /// earlier kills match and 2 do not, while rule 0 matches at any count and ignores the entry's
    /// own number.
    /// </summary>
    public static TheoryData<int, int, int, bool> Rules => new()
    {
        // rule, count of the entry, kills before this death (of 5), matches
        { -1, 0, 4, true },
        { -1, 0, 2, false },
        { 0, 0, 0, true },
        { 0, 9, 3, true },
        { 1, 3, 2, true },
        { 1, 3, 3, false },       // this death is the fourth kill
        { 1, 3, 1, false },
        { 2, 3, 2, false },       // not a rule
        { -2, 0, 4, false },
    };

    private void KillOthers(int n)
    {
        // Raises the level's count directly, with no enemies dying, so no other enemy's rules or
        // effects interfere.
        for (int i = 0; i < n; i++) _f.Gm.EnemyKilled();
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_spawn_group_places_a_copy_0_1_above_the_enemy_when_its_rule_matches(int rule, int count, int before, bool matches)
    {
        var template = _f.Scene.CreateObject("Reinforcement");
        template.SetActive(false);
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai =>
        {
            ai.instantiateObject = new() { template };
            ai.instantiateAfter = new() { (EnemyAI.EnableAfter)rule };
            // Each group reads its own number list: numberOfEnemies1 goes with spawning, 2 with
            // enabling and 4 with disabling. An entry's object, rule and number share one index.
            ai.numberOfEnemies1 = new() { count };
        });
        _f.Step();
        KillOthers(before);
        e.GetHit(1000, false);
        // A copy keeps its template's name, so the template has to be excluded by reference.
        var copies = _f.Scene.Roots.Where(o => o.Name == "Reinforcement" && o != template).ToList();
        Assert.Equal(matches ? 1 : 0, copies.Count);
        if (!matches) return;
        // The template is inactive, so the spawning must switch the copy on itself and leave the
        // template as it was.
        Assert.True(copies[0].ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(3, 0.1f, 8), copies[0].Transform.Position) < 1e-4f);
        Assert.False(template.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_enable_and_disable_groups_switch_their_objects_when_their_rules_match(int rule, int count, int before, bool matches)
    {
        var on = _f.Scene.CreateObject("Light");
        on.SetActive(false);
        var off = _f.Scene.CreateObject("Barrier");
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai =>
        {
            ai.enableObject = new() { on };
            ai.enableAfter = new() { (EnemyAI.EnableAfter)rule };
            ai.numberOfEnemies2 = new() { count };
            ai.disableobject = new() { off };
            ai.disableAfter = new() { (EnemyAI.DisableAfter)rule };
            ai.numberOfEnemies4 = new() { count };
        });
        _f.Step();
        KillOthers(before);
        e.GetHit(1000, false);
        Assert.Equal(matches, on.ActiveSelf);
        // The barrier starts active, so a matching rule leaves it off, the mirror image of the
        // light.
        Assert.Equal(!matches, off.ActiveSelf);
    }

    [Fact]
    public void The_last_kill_switches_its_object_on_in_the_same_call_and_the_level_completes_a_second_later()
    {
        var gate = _f.Scene.CreateObject("GateOpen");
        gate.SetActive(false);
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai =>
        {
            ai.enableObject = new() { gate };
            ai.enableAfter = new() { EnemyAI.EnableAfter.AllEnemiesKilled };
            ai.numberOfEnemies2 = new() { 0 };
        });
        _f.Step();
        // Four earlier kills make this death the fifth of five, which satisfies the rule and also
        // finishes the level.
        KillOthers(4);
        e.GetHit(1000, false);
        Assert.True(gate.ActiveSelf);
        // The gate opens within the call while the panel is still closed, so a scene change on
        // completion cannot come before the rule's effect.
        Assert.False(_f.Level.Ui.LevelCompletePanel.ActiveSelf);
        _f.Seconds(1.6f);
        Assert.True(_f.Level.Ui.LevelCompletePanel.ActiveSelf);
    }

    [Fact]
    public void Hits_on_the_dead_evaluate_the_disable_group_again_against_the_count_of_that_moment()
    {
        var barrier = _f.Scene.CreateObject("Barrier");
        var a = _f.Enemy("ThugA", new Vector3(3, 0, 8), ai =>
        {
            ai.disableobject = new() { barrier };
            ai.disableAfter = new() { EnemyAI.DisableAfter.NumberOfEnemiesDisableAfter };
            ai.numberOfEnemies4 = new() { 2 };
        });
        var b = _f.Enemy("ThugB", new Vector3(-3, 0, 8));
        _f.Step();
        a.GetHit(1000, false);
        Assert.True(barrier.ActiveSelf);            // one kill: the rule wants two
        b.GetHit(1000, false);
        Assert.True(barrier.ActiveSelf);            // B's death does not look at A's rules
        _f.Seconds(1f);
        a.GetHit(5, true);
        // The second hit on the dead A finds two kills and its rule matches at last. It adds no
        // kill of its own, so the count stays at 2.
        Assert.False(barrier.ActiveSelf);
        Assert.Equal((0, 2), (Health(a).health, _f.Gm.enemiesDefeated));
        Assert.True(a.GetComponent<Animator>()!.GetBool("Dead"));
        // 1 s and 3.9 s bring the clock to 4.9 s after the first death. The later hit does not
        // push the switch-off back: the body is gone by 5.1 s, not at 6 s.
        _f.Seconds(3.9f);
        Assert.True(a.SceneObject.ActiveSelf);
        _f.Seconds(0.2f);                            // the first Disable, 5 s after the first death
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Death_shuts_the_enemy_down_hides_its_blip_and_switches_it_off_5_seconds_later()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), ai => ai.autoTargetPlayer = true);
        // Letting it chase for half a second first means that death has a moving, targeting enemy
        // to stop.
        _f.Seconds(0.5f);
        e.GetHit(1000, false);
        var o = e.SceneObject;
        var arm = e.forearm!;
        Assert.False(o.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(o.GetComponent<NavMeshAgent>()!.Enabled);
        // The speed is cleared as well as the agent disabled, so both have to hold.
        Assert.Equal(0f, o.GetComponent<NavMeshAgent>()!.speed);
        Assert.False(o.GetComponent<AIControl>()!.Enabled);
        Assert.False(e.Enabled);
        Assert.True(o.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(arm.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(arm.GetComponent<HitCheck>()!.Enabled);
        Assert.True(o.GetComponent<Animator>()!.GetBool("Dead"));
        Assert.False(o.Transform.Find("radarSprite")!.SceneObject.ActiveSelf);
        // Only the radar blip is hidden at once; the other child stays until the whole body is
        // switched off.
        Assert.True(o.Transform.Find("Badge")!.SceneObject.ActiveSelf);

        _f.Seconds(4.9f);
        Assert.True(o.ActiveSelf);
        _f.Seconds(0.2f);
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// Both theories below share this table, and each discards the column that belongs to the
    /// other.
    /// </summary>
    public static TheoryData<EnemyAI.AlertPartnersAfter, bool, bool> AlertCases => new()
    {
        // when, alerted by the first hit, alerted by a vision volume
        { EnemyAI.AlertPartnersAfter.Killed, true, false },
        { EnemyAI.AlertPartnersAfter.PlayerDetected, false, true },
        { EnemyAI.AlertPartnersAfter.Both, true, true },
        { EnemyAI.AlertPartnersAfter.None, false, false },
    };

    private (EnemyAI caller, EnemyAI partner) Partners(EnemyAI.AlertPartnersAfter when)
    {
        // The partner starts seated so that its StartAnim flag is up; the alert clears it, which
        // makes the alert visible. It is created first because the caller's set-up refers to it.
        var partner = _f.Enemy("Partner", new Vector3(-4, 0, 10), ai => ai.startAnim = "Sitting");
        var caller = _f.Enemy("Caller", new Vector3(4, 0, 10), ai =>
        {
            // The lamp post has no EnemyAI, so the alert must pass over such entries without
            // failing.
            ai.partners = new() { partner.SceneObject, _f.Scene.CreateObject("Lamp post") };
            ai.alertPartnersAfter = when;
        });
        _f.Step();
        return (caller, partner);
    }

    private static bool Alerted(EnemyAI partner, SceneObject player) =>
        partner.playerDetected && partner.GetComponent<AIControl>()!.target == player && !partner.GetComponent<Animator>()!.GetBool("StartAnim");

    [Theory]
    [MemberData(nameof(AlertCases))]
    public void The_first_hit_alerts_partners_for_Killed_and_Both(EnemyAI.AlertPartnersAfter when, bool byHit, bool byDetection)
    {
        _ = byDetection;
        var (caller, partner) = Partners(when);
        caller.GetHit(10, true);                   // survives it
        Assert.Equal(byHit, Alerted(partner, _f.Player));
        Assert.Equal(byHit, caller.partnersAlerted);
    }

    [Theory]
    [MemberData(nameof(AlertCases))]
    public void A_vision_volumes_alert_reaches_partners_for_PlayerDetected_and_Both(EnemyAI.AlertPartnersAfter when, bool byHit, bool byDetection)
    {
        _ = byHit;
        var (caller, partner) = Partners(when);
        caller.AlertPartners();
        Assert.Equal(byDetection, Alerted(partner, _f.Player));
        // An alert by detection leaves partnersAlerted unset; only the one from a hit sets it.
        // That is why, with Both, a later first hit can still alert again.
        Assert.False(caller.partnersAlerted);
    }

    [Theory]
    [InlineData(EnemyAI.AlertPartnersAfter.Killed, false)]
    [InlineData(EnemyAI.AlertPartnersAfter.Both, true)]
    public void Partners_hear_a_hit_once_but_a_detection_before_it_too_with_Both(EnemyAI.AlertPartnersAfter when, bool detectionCounts)
    {
        var (caller, partner) = Partners(when);
        var anim = partner.GetComponent<Animator>()!;
        caller.AlertPartners();
        // Raising the flag by hand re-arms the check: if it is down after the next call, that call
        // alerted the partner.
        anim.SetBool("StartAnim", true);
        caller.GetHit(10, true);
        Assert.False(anim.GetBool("StartAnim"));   // the first hit alerts (again, with Both)
        anim.SetBool("StartAnim", true);
        caller.GetHit(10, true);
        Assert.True(anim.GetBool("StartAnim"));    // the second hit does not
        anim.SetBool("StartAnim", true);
        caller.AlertPartners();
        // With Both a detection still alerts after the hit has used up its one alert, so the flag
        // falls; with Killed it stays up.
        Assert.Equal(!detectionCounts, anim.GetBool("StartAnim"));
    }

    [Fact]
    public void A_dead_partner_is_left_untouched()
    {
        var (caller, partner) = Partners(EnemyAI.AlertPartnersAfter.Killed);
        // Setting the flag directly leaves the partner's components running, so only the alert's
        // own look at isDead can hold it back.
        partner.isDead = true;
        caller.GetHit(10, true);
        Assert.False(partner.playerDetected);
        Assert.Null(partner.GetComponent<AIControl>()!.target);
        Assert.True(partner.GetComponent<Animator>()!.GetBool("StartAnim"));
    }

    [Fact]
    public void Run_over_while_driving_the_enemy_dies_without_blood_and_its_partners_wake_but_keep_their_target()
    {
        var (caller, partner) = Partners(EnemyAI.AlertPartnersAfter.Killed);
        var post = _f.Scene.CreateObject("Post");
        // A target set beforehand shows whether the alert overwrites it. With no active player to
        // find, the partner wakes but must keep the post.
        partner.GetComponent<AIControl>()!.target = post;
        _f.Player.SetActive(false);                 // in the car: nothing active is tagged "Player"
        var car = _f.Scene.CreateObject("Car");
        car.Tag = "PlayerCar";
        car.Transform.Position = new Vector3(8, 0.7f, 10);
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.4f, 4f) });
        _f.Step();
        // The car is 1.8 wide, so its near side goes from x = 7.1 to 4.1, up against the caller at
        // 4; the partner at -4 is out of its way.
        car.Transform.Position = new Vector3(5, 0.7f, 10);
        _f.Step(2);

        Assert.True(caller.isDead);
        Assert.Equal(0, _f.BloodCount());
        Assert.True(partner.playerDetected);
        Assert.Same(post, partner.GetComponent<AIControl>()!.target);
        Assert.False(partner.GetComponent<Animator>()!.GetBool("StartAnim"));
    }

    [Fact]
    public void StartGettingHit_takes_50_every_4_seconds_down_to_the_death_pose_without_a_kill()
    {
        var e = _f.Enemy("Thug", new Vector3(3, 0, 8), health: 120);
        _f.Step();
        e.SendMessage("StartGettingHit");
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Each round adds one frame to the 4 s wait so that its hit has landed. The first
            // comes after a full wait, not at the start: 120 falls to 70, 20 and then -30.
            _f.Seconds(4.02f);
            seen.Add(Health(e).health);
        }
        // Unlike GetHit, this path does not stop at 0 health. It raises the animator's Dead flag
        // but neither sets isDead nor reports a kill.
        Assert.Equal(new[] { 70, 20, -30 }, seen);
        Assert.True(e.GetComponent<Animator>()!.GetBool("Dead"));
        Assert.False(e.isDead);
        Assert.Equal(0, _f.Gm.enemiesDefeated);
    }
}
