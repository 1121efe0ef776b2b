/*
 * Drives single enemies from EnemyFixture through simulated frames and checks when their behaviour
 * changes: punches, bursts, start poses, strike locks, hit windows and contact with the car. Most
 * tests place the enemy relative to a player at the origin, step once so that it starts up, then
 * advance the clock and read its fields or animator. Delays are checked a little before and a
 * little after they are due, because a wait can only end on a frame. The fixture is a field, and
 * xUnit makes a new instance for each case, so clock and scene start fresh.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>The enemy's physics-step rule, its punching cycle and burst limit, its strike lock and hit window, taps and the car.</summary>
public sealed class EnemyControllerTests
{
    private readonly EnemyFixture _f = new();

    // Steps until the trigger is set and returns the game time of that frame, or NaN within the limit.
    private double NextTime(EnemyAI e, string trigger, float limit)
    {
        // The limit counts from this call, not from the start of the test, so consecutive calls
        // each get their full allowance.
        double end = _f.Rt.Time.Time + limit;
        while (_f.Rt.Time.Time < end)
        {
            _f.Step();
            if (EnemyFixture.Take(e, trigger)) return _f.Rt.Time.Time;
        }
        // NaN makes both comparisons in the caller false, so a trigger that never came fails the
        // assertion there instead of passing as a time.
        return double.NaN;
    }

    [Theory]
    [InlineData(3.0f)]
    [InlineData(1.5f)]
    public void The_punching_cycle_sets_Punch_then_HitStick_every_reHitTime_from_reaching_range(float reHit)
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 0.9f), ai => { ai.autoTargetPlayer = true; ai.reHitTime = reHit; });
        _f.Step();                                   // the first step finds it in reach and starts the cycle
        double t0 = _f.Rt.Time.Time;
        Assert.True(e.GetComponent<Animator>()!.GetBool("FightStance"));

        var times = new List<(string, double)>();
        for (int i = 0; i < 2; i++)
        {
            // Twice the wait is the allowance for a trigger due after one wait, so a late one is
            // still caught and reported with its time.
            times.Add(("Punch", NextTime(e, "Punch", 2 * reHit)));
            times.Add(("HitStick", NextTime(e, "HitStick", 2 * reHit)));
        }
        for (int i = 0; i < times.Count; i++)
        {
            var (name, t) = times[i];
            // Triggers alternate one wait apart: with 3 s they are due at 3, 6, 9 and 12 s after
            // t0. The fourth may come up to 0.084 s late, four frames' worth plus a small margin.
            float expected = (i + 1) * reHit;
            // Each wait ends on the first frame past it, so every wait may add up to one 0.02 s frame.
            Assert.True(t - t0 >= expected - 1e-3 && t - t0 <= expected + 0.021 * (i + 1), $"{name} #{i / 2 + 1} at {t - t0:0.000} s, expected {expected} s");
        }
    }

    [Fact]
    public void Walking_out_of_range_and_back_keeps_the_one_cycle_running()
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 0.9f), ai => ai.autoTargetPlayer = true);
        var anim = e.GetComponent<Animator>()!;
        _f.Step();
        int punches = 0, hitSticks = 0;
        void Run(float seconds)
        {
            // Rounding matters because 0.02 is not exact in binary; truncating the quotient could
            // lose a frame and shift the later checkpoints.
            for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
            {
                _f.Step();
                if (EnemyFixture.Take(e, "Punch")) punches++;
                if (EnemyFixture.Take(e, "HitStick")) hitSticks++;
            }
        }

        Run(1f);
        _f.Player.Transform.Position = new Vector3(0, 0, -8);   // out of reach: it chases, guard down
        Run(0.5f);
        Assert.False(anim.GetBool("FightStance"));
        Run(2f);                                                  // the first punch comes while it chases
        // 3.5 s have passed, so the punch due at 3 s has come although the enemy was chasing.
        // Leaving range lowers the guard but does not stop the cycle.
        Assert.Equal(1, punches);
        _f.Player.Transform.Position = e.Transform.Position + new Vector3(0, 0, -0.8f);
        Run(0.5f);
        Assert.True(anim.GetBool("FightStance"));
        Run(8.6f);                                                // to 12.6 s: punches at 3 and 9, hit-sticks at 6 and 12
        // A second cycle started on re-entry at about 3.5 s would add punches of its own, and the
        // counts would exceed two.
        Assert.Equal((2, 2), (punches, hitSticks));
    }

    [Fact]
    public void A_dead_enemy_sets_at_most_one_more_punch_and_one_more_hit_stick()
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 0.9f), ai => ai.autoTargetPlayer = true);
        _f.Step();
        _f.Seconds(1f);
        e.GetHit(1000, false);
        int punches = 0, hitSticks = 0;
        // 750 frames are 15 s. A cycle that survived the death at 1 s would punch at 3, 9 and 15 s
        // and hit-stick at 6 and 12 s, breaking both limits.
        for (int i = 0; i < 750; i++)
        {
            _f.Step();
            if (EnemyFixture.Take(e, "Punch")) punches++;
            if (EnemyFixture.Take(e, "HitStick")) hitSticks++;
        }
        Assert.InRange(punches, 0, 1);
        Assert.InRange(hitSticks, 0, 1);
    }

    [Theory]
    [InlineData(true, new[] { 2, 1, 0, 0, 0 }, new[] { 1, 2, 3, 3, 3 })]
    [InlineData(false, new[] { 3, 3, 3, 3, 3 }, new[] { 0, 0, 0, 0, 0 })]
    public void A_gunman_on_target_fires_a_burst_of_three_then_one_shot_every_5_seconds(bool onTarget, int[] bullets, int[] requests)
    {
        var e = _f.Enemy("Gunman", new Vector3(0, 0, 0.9f), ai => ai.autoTargetPlayer = true, gunman: true);
        var wm = e.GetComponent<CountingWeaponManager>()!;
        // The test sets the aiming result by hand, so the burst logic is checked without any real
        // line of fire.
        wm.lookingAtEnemy = onTarget;
        for (int i = 0; i < bullets.Length; i++)
        {
            _f.Step();
            // Each array entry is the state after one more step. On target, every step trades a
            // bullet for a request until 0 and 3; off target, the three bullets stay unspent.
            Assert.Equal((bullets[i], requests[i]), (e.BulletsPerBurst, wm.Requests));
        }
        Assert.True(e.GetComponent<Animator>()!.GetBool("Aim"));
        if (!onTarget) return;

        // The reset started with the third request brings back one shot, not three.
        _f.Seconds(4.85f);
        // Two frames had already passed since the third request, so this is about 4.89 s into the
        // five-second wait.
        Assert.Equal((0, 3), (e.BulletsPerBurst, wm.Requests));
        _f.Seconds(0.2f);
        // The returned shot is fired as soon as it is there, so the bullet count reads 0 again and
        // only the request count shows it.
        Assert.Equal((0, 4), (e.BulletsPerBurst, wm.Requests));
        _f.Seconds(4.7f);
        // The next wait runs from the fourth shot: about 4.8 s of it are over here, and about 5.2
        // s at the last check.
        Assert.Equal(4, wm.Requests);
        _f.Seconds(0.4f);
        Assert.Equal(5, wm.Requests);
    }

    [Fact]
    public void A_gunman_in_range_turns_about_the_vertical_only_and_lowers_its_aim_out_of_range()
    {
        var e = _f.Enemy("Gunman", new Vector3(0.6f, 0, 0.6f), ai => ai.autoTargetPlayer = true, gunman: true);
        // Facing along +Z the gunman looks away from the player, so the direction checked below
        // can only come from its own turning.
        e.Transform.Rotation = Quaternion.Identity;
        _f.Player.Transform.Position = new Vector3(0, 2f, 0);    // higher than the gunman
        _f.Step();
        var f = e.Transform.Forward;
        Assert.Equal(0f, f.Y, 3);
        // The expected direction leaves out the player's height. A dot product above 0.999 allows
        // an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(f, Vector3.Normalize(new Vector3(-0.6f, 0, -0.6f))) > 0.999f);
        Assert.True(e.GetComponent<Animator>()!.GetBool("Aim"));

        _f.Player.Transform.Position = new Vector3(0, 0, -12);
        _f.Step(3);
        Assert.False(e.GetComponent<Animator>()!.GetBool("Aim"));
    }

    [Fact]
    public void An_unaware_enemy_in_reach_does_nothing()
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 0.9f));
        _f.Seconds(4f);
        var anim = e.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("FightStance"));
        Assert.False(anim.GetTrigger("Punch"));
        // Without autoTargetPlayer, being near is not enough: no target is set, and so neither
        // guard nor punch follows.
        Assert.Null(e.GetComponent<AIControl>()!.target);
    }

    [Theory]
    [InlineData("", false, "Idle")]
    [InlineData("Sitting", true, "Sitting")]
    public void A_start_pose_is_played_at_once_and_flagged(string startAnim, bool flagged, string state)
    {
        var e = _f.Enemy("Thug", new Vector3(4, 0, 8), ai => ai.startAnim = startAnim);
        _f.Step();
        var anim = e.GetComponent<Animator>()!;
        Assert.Equal(flagged, anim.GetBool("StartAnim"));
        Assert.Equal(state, anim.GetCurrentStateName(0));
    }

    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.46f, true)]
    public void A_strike_locks_the_enemy_against_the_next_for_0_4_seconds(float later, bool canBeHit)
    {
        var e = _f.Enemy("Thug", new Vector3(4, 0, 8));
        _f.Step();
        // Despite its name the call first turns canBeHit off, as the row at 0 s shows; it comes
        // back on by itself after the delay.
        e.SetCanBeHit();
        _f.Seconds(later);
        Assert.Equal(canBeHit, e.canBeHit);
    }

    [Theory]
    [InlineData(-1f, 1.4f, true)]
    [InlineData(-1f, 1.6f, false)]
    [InlineData(1.0f, 1.4f, true)]
    [InlineData(1.0f, 1.6f, false)]   // the first window's end closes the second one too
    [InlineData(1.7f, 3.1f, true)]
    [InlineData(1.7f, 3.3f, false)]
    public void Hit_windows_close_1_5_seconds_after_each_opening(float secondAt, float checkAt, bool open)
    {
        // A negative secondAt means the window is opened only once.
        var e = _f.Enemy("Thug", new Vector3(4, 0, 8));
        _f.Step();
        double t0 = _f.Rt.Time.Time;
        e.SetHittingTrue();
        if (secondAt >= 0)
        {
            _f.Seconds(secondAt);
            e.SetHittingTrue();
        }
        // checkAt counts from the first opening, so the time already spent is subtracted: with 1.0
        // and 1.4, only 0.4 s remain to run. In the last rows the first window has closed before
        // the second opens at 1.7 s, which then lasts until 3.2 s.
        _f.Seconds((float)(checkAt - (_f.Rt.Time.Time - t0)));
        Assert.Equal(open, e.hitting);
    }

    [Theory]
    [InlineData("PlayerCar", true)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Only_the_players_car_kills_on_contact_and_without_blood(string tag, bool dies)
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 6));
        _f.Step();
        var car = _f.Scene.CreateObject("Car");
        car.Tag = tag;
        car.Transform.Position = new Vector3(4, 0.7f, 6);
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.4f, 4f) });
        // The car needs a step while clear of him. It is 1.8 wide, so its near side is at x = 3.1
        // here and moves to 0.2 with the next position, reaching into the enemy at x = 0.
        _f.Step();
        car.Transform.Position = new Vector3(1.1f, 0.7f, 6);     // drives into him
        _f.Step(2);
        Assert.Equal(dies, e.isDead);
        Assert.Equal(dies ? 0 : 100, e.GetComponent<RoninCity.Game.Level.HealthManager>()!.health);
        Assert.Equal(0, _f.BloodCount());
    }

    [Fact]
    public void Tapping_an_enemy_turns_the_fighter_to_it()
    {
        var e = _f.Enemy("Thug", new Vector3(5, 0, 5));
        _f.Step();
        PhysicsWorld.Of(_f.Rt).Tap(e.GetComponent<CapsuleCollider>()!);
        // No step runs between the tap and this read, so the turn must be complete when Tap
        // returns.
        var f = _f.Player.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(new Vector3(5, 0, 5))) > 0.999f, $"facing {f}");
    }

    [Fact]
    public void An_aware_enemy_walks_up_and_stands_in_reach_with_its_guard_up()
    {
        var e = _f.Enemy("Thug", new Vector3(0, 0, 12), ai => ai.autoTargetPlayer = true);
        _f.Step();
        Assert.False(e.GetComponent<Animator>()!.GetBool("FightStance"));   // far away, even before its first path
        _f.Seconds(6f);
        var agent = e.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"{agent.remainingDistance} left");
        Assert.True(e.GetComponent<Animator>()!.GetBool("FightStance"));
    }
}
