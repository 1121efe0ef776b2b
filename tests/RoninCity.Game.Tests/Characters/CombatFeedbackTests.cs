/*
 * Checks the feedback a blow gives: the held clock, the flash, the blood, the camera shake and the
 * sound. The first two tests land a real cut by moving a trigger volume into an enemy and letting
 * the physics step find it. The sound tests skip physics: CombatFeedback.Landed describes the blow
 * and EnemyAI.GetHit then plays its sound, so the two must be called in that order. The last test
 * covers the shout of an enemy that notices the fighter.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Game.Tests.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Characters;

/// <summary>What a landed blow looks and sounds like: hit-stop, flash, spray, shake and the sound of its kind.</summary>
public sealed class CombatFeedbackTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's enemies, clock or
    /// log.
    /// </summary>
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    private SceneObject Camera()
    {
        var cam = _rig.Scene.CreateObject("FollowCamera");
        cam.Transform.Position = new Vector3(0, 2, -4);
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraShake>();
        return cam;
    }

    /// <summary>A sword volume that is moved into the enemy while the fighter's hitting window is open.</summary>
    private void Cut(SceneObject enemy)
    {
        // The volume starts away from the enemy and gets two steps there before the hitting window
        // opens. Only then is it moved in, so the contact begins while the window is open.
        var v = _rig.Scene.CreateObject("Blade");
        v.Transform.Position = new Vector3(0, 1, 8);
        v.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        v.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.1f, 0.1f, 0.9f) });
        v.AddComponent(new PlayerAttackCheck { hittingObject = PlayerAttackCheck.HittingObject.specialMelee, ps = _rig.Ps, targetTags = new() { "Enemy" }, damage = 50 });
        _rig.Step(2);
        _rig.Ps.SetMeleeHittingTrue();
        v.Transform.Position = enemy.Transform.Position + new Vector3(0, 1, 0);
        // Stop right after the frame whose physics step lands the cut.
        for (int i = 0; i < 6 && !_rig.Rt.Time.IsHeld; i++) _rig.Step();
    }

    [Fact]
    public void A_sword_cut_that_lands_stops_the_clock_flashes_the_thug_sprays_blood_along_the_blow_and_rings_like_a_blade()
    {
        var cam = Camera();
        var thug = _rig.MakeEnemy("Thug", new Vector3(3, 0, 4), health: 1000);
        _rig.Step();
        var from = cam.Transform.Position;
        Cut(thug);

        Assert.True(_rig.Rt.Time.IsHeld, "the cut holds the clock");
        // 1000 less the blade's 50: the cut landed exactly once.
        Assert.Equal(950, CombatRig.Health(thug));
        Assert.Equal("sword_hit", thug.GetComponent<AudioSource>()!.LastPlayedClip);
        Assert.True(_rig.Rt.Log.Contains("Sound \"sword_hit\" on Thug"));
        var skin = thug.GetComponent<SkinnedMeshRenderer>()!;
        Assert.True(skin.FlashAt(_rig.Rt.Time.Time) > 0.9f, "the struck body flashes");
        var blood = _rig.Scene.Roots.First(o => o.Name.StartsWith("BloodParticle", StringComparison.Ordinal));
        // From the origin, where the fighter stands, towards the thug at (3, 0, 4): the direction
        // (0.6, 0, 0.8). The spray is flattened before the comparison, and 0.95 allows about 18
        // degrees between the two.
        var blow = Vector3.Normalize(new Vector3(3, 0, 4));
        var spray = blood.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(spray.X, 0, spray.Z)), blow) > 0.95f, "the spray flies the way the blow went");
        Assert.True(spray.Y > 0.1f, "and a little upwards");

        // A few frames of stillness, then the game runs on at its own scale.
        double t = _rig.Rt.Time.Time;
        int held = 0;
        for (int i = 0; i < 12; i++)
        {
            _rig.Step();
            // A held clock does not advance at all, so exact equality is the right test. Between 3
            // and 7 of the 12 steps must pass without game time moving.
            if (_rig.Rt.Time.Time == t) held++;
        }
        Assert.InRange(held, 3, 7);
        Assert.True(_rig.Rt.Time.Time > t);
        Assert.Equal(1f, _rig.Rt.Time.TimeScale);
        _rig.Seconds(0.2f);
        Assert.Equal(0f, skin.FlashAt(_rig.Rt.Time.Time));
        // An ordinary cut does not shake the camera.
        Assert.Equal(0f, cam.GetComponent<CameraShake>()!.trauma);
        Assert.Equal(from, cam.Transform.Position);
    }

    [Fact]
    public void A_killing_cut_is_heavy_it_shakes_the_camera_a_little_and_the_shake_dies_away()
    {
        var cam = Camera();
        // Health equals the blade's damage of 50, so this one cut kills, which is what makes the
        // blow heavy.
        var thug = _rig.MakeEnemy("Thug", new Vector3(0, 0, 4), health: 50);
        _rig.Step();
        var rest = cam.Transform.Position;
        Cut(thug);
        Assert.True(thug.GetComponent<EnemyAI>()!.isDead);
        Assert.True(cam.GetComponent<CameraShake>()!.trauma > 0.3f);
        float most = 0;
        for (int i = 0; i < 10; i++)
        {
            _rig.Step();
            // Keeps the largest offset of ten steps, since a single frame of a shake may happen to
            // lie close to the rest position. The range asks for a shake that is there but stays
            // small.
            most = MathF.Max(most, Vector3.Distance(cam.Transform.Position, rest));
        }
        Assert.InRange(most, 0.005f, 0.12f);
        _rig.Seconds(1.5f);
        Assert.Equal(0f, cam.GetComponent<CameraShake>()!.trauma);
        Assert.True(Vector3.Distance(cam.Transform.Position, rest) < 1e-4f, "the shake leaves the camera where it was");
    }

    [Theory]
    [InlineData(HitKind.Sword, "sword_hit")]
    [InlineData(HitKind.Blade, "blade_hit")]
    [InlineData(HitKind.Punch, "punch")]
    [InlineData(HitKind.Kick, "kick")]
    [InlineData(HitKind.Vehicle, "car_crash")]
    public void A_blow_sounds_like_what_dealt_it(HitKind kind, string clip)
    {
        var thug = _rig.MakeEnemy("Thug", new Vector3(0, 0, 4));
        _rig.Step();
        // Landed comes first because GetHit is what plays the clip, using the description left for
        // it.
        CombatFeedback.Landed(_rig.Ps, thug, Vector3.UnitZ, kind, heavy: false);
        thug.GetComponent<EnemyAI>()!.GetHit(10, true);
        Assert.Equal(clip, thug.GetComponent<AudioSource>()!.LastPlayedClip);
        // The clip must also exist in the sound bank, not just be named in the hit.
        Assert.Contains(SoundBank.Clips, c => c.Name == clip);
    }

    [Fact]
    public void A_blow_nobody_described_plays_the_enemys_own_hit_sounds()
    {
        var thug = _rig.MakeEnemy("Thug", new Vector3(0, 0, 4));
        _rig.Step();
        var ai = thug.GetComponent<EnemyAI>()!;
        // The first GetHit uses up this description, so the second falls back on the enemy's own
        // sounds. Were it kept, the last clip would be sword_hit.
        CombatFeedback.Landed(_rig.Ps, thug, Vector3.UnitZ, HitKind.Sword, heavy: false);
        ai.GetHit(10, false);
        ai.GetHit(10, false);   // the described blow was the first one only
        Assert.Contains(thug.GetComponent<AudioSource>()!.LastPlayedClip, new[] { "punch", "kick" });
    }

    [Fact]
    public void A_thug_that_notices_the_fighter_shouts_once()
    {
        var thug = _rig.MakeEnemy("Thug", new Vector3(0, 0, 12));
        _rig.Step(5);
        var audio = thug.GetComponent<AudioSource>()!;
        Assert.NotEqual("alert", audio.LastPlayedClip);
        // Detection is set by hand, so the test does not depend on how the enemy's sight works at
        // a distance of 12.
        thug.GetComponent<EnemyAI>()!.playerDetected = true;
        _rig.Step(5);
        Assert.Equal(1, _rig.Rt.Log.Count("Sound \"alert\" on Thug"));
        // Thirty more steps must not add a second shout; the count is taken over the whole log.
        _rig.Step(30);
        Assert.Equal(1, _rig.Rt.Log.Count("Sound \"alert\" on Thug"));
    }
}
