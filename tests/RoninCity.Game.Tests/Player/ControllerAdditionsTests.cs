/*
 * Drives the fighter's controller by sending it named messages and reading back animator bools and
 * the jumping flag. Two tables feed two theories, one for operations that raise a bool and one for
 * those that clear it, and each row writes the controller's cached layer names by hand before the
 * message goes out. No frame is stepped between the write and the check, so the result comes from
 * the call alone. Two further tests cover the walk toggle and a separate mover that reads the
 * input axes over simulated seconds.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Player;

/// <summary>The game's additions to the fighter's controller: each acts only in the cached state its condition names.</summary>
public sealed class ControllerAdditionsTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    private FighterController C => _rig.Vtdc;

    /// <summary>
    /// Columns are the message, the base layer's state, the full body layer's state, the bool to
    /// watch and whether it should act. The SetEquipGun rows show that the full body layer decides
    /// there: it acts during SwordAttackC with "Null" but refuses in Free Movement with "Aim_T".
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Starts => new()
    {
        { "SetMelee1Start", "Free Movement", "Null", "Melee1", true },
        { "SetMelee1Start", "Free Crouch", "Null", "Melee1", true },
        { "SetMelee1Start", "SwordAttackA", "Null", "Melee1", false },
        { "SetMelee2Start", "SwordAttackA", "Null", "Melee2", true },
        { "SetMelee2Start", "Free Movement", "Null", "Melee2", false },
        { "SetMelee3Start", "SwordAttackB", "Null", "Melee3", true },
        { "SetMelee3Start", "SwordAttackA", "Null", "Melee3", false },
        { "SetFiringStart", "Free Movement", "Null", "Firing", true },
        { "SetFiringStart", "Free Crouch", "Null", "Firing", false },
        { "SetKnockoutStart", "Free Crouch", "Null", "KnockOut", true },
        { "SetKnockoutStart", "Fire", "Null", "KnockOut", false },
        { "SetCounterKnockoutStart", "Free Movement", "Null", "CounterKnockOut", true },
        { "SetCounterKnockout2Start", "Free Crouch", "Null", "CounterKnockOut2", true },
        { "SetCounterKnockout2Start", "SwordAttackB", "Null", "CounterKnockOut2", false },
        { "SetEquipGun", "SwordAttackC", "Null", "Aim", true },
        { "SetEquipGun", "Free Movement", "Aim_T", "Aim", false },
        { "ThrowBladesAnimationStart", "Free Movement", "Null", "throwBlades", true },
        { "ThrowBladesAnimationStart", "Hit Reaction", "Null", "throwBlades", false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_raises_its_bool_and_the_jumping_flag_only_in_its_state(string operation, string baseState, string fullBody, string parameter, bool acts)
    {
        C.baseLayerState = baseState;
        C.fullBodyLayerState = fullBody;
        _rig.Fighter.SendMessage(operation);
        // One expected value serves all three reads, so a refusal has to leave every flag down.
        // SetMelee1Start in SwordAttackA, for example, must leave Melee1, IsJumping and isJumping
        // all false.
        Assert.Equal(acts, _rig.Anim.GetBool(parameter));
        Assert.Equal(acts, _rig.Anim.GetBool("IsJumping"));
        Assert.Equal(acts, C.isJumping);
    }

    /// <summary>
    /// The melee ends are listed with states outside their own swing, such as Fire and Death, and
    /// still act. The knockout ends act only in their own last state here, so KnockOutAnim3 does
    /// not let SetCounterKnockoutEnd through.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Ends => new()
    {
        { "SetMelee1End", "Fire", "Null", "Melee1", true },
        { "SetMelee2End", "Free Movement", "Null", "Melee2", true },
        { "SetMelee3End", "Death", "Null", "Melee3", true },
        { "SetFiringStop", "Fire", "Null", "Firing", true },
        { "SetFiringStop", "Free Movement", "Null", "Firing", true },
        { "SetFiringStop", "Free Crouch", "Null", "Firing", false },
        { "SetKnockoutEnd", "KnockOutAnim3", "Null", "KnockOut", true },
        { "SetKnockoutEnd", "Free Movement", "Null", "KnockOut", false },
        { "SetCounterKnockoutEnd", "CounterKnockOutAnim1", "Null", "CounterKnockOut", true },
        { "SetCounterKnockoutEnd", "KnockOutAnim3", "Null", "CounterKnockOut", false },
        { "SetCounterKnockout2End", "CounterKnockOut2Anim1", "Null", "CounterKnockOut2", true },
        { "SetCounterKnockout2End", "CounterKnockOutAnim1", "Null", "CounterKnockOut2", false },
        { "SetUnEqiupGun", "Free Movement", "Aim_T", "Aim", true },
        { "SetUnEqiupGun", "Free Movement", "Null", "Aim", false },
        { "ThrowBladesAnimationEnd", "SwordAttackA", "Null", "throwBlades", true },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void An_end_clears_its_bool_and_the_jumping_flag_only_in_its_state(string operation, string baseState, string fullBody, string parameter, bool acts)
    {
        // All the flags go up first, because a refused end can only be told from a successful one
        // if there was something to clear. Hence the inverted expectation below.
        _rig.Anim.SetBool(parameter, true);
        _rig.Anim.SetBool("IsJumping", true);
        C.isJumping = true;
        C.baseLayerState = baseState;
        C.fullBodyLayerState = fullBody;
        _rig.Fighter.SendMessage(operation);
        Assert.Equal(!acts, _rig.Anim.GetBool(parameter));
        Assert.Equal(!acts, _rig.Anim.GetBool("IsJumping"));
        Assert.Equal(!acts, C.isJumping);
    }

    [Fact]
    public void WalkRun_flips_walk_only()
    {
        Assert.False(C.walkOnly);
        C.WalkRun();
        Assert.True(C.walkOnly);
        C.WalkRun();
        Assert.False(C.walkOnly);
    }

    [Fact]
    public void The_stand_alone_mover_turns_and_walks_by_the_axes()
    {
        var o = _rig.Scene.CreateObject("Mover");
        // The full name is needed: inside this namespace a bare Player would bind to the namespace
        // RoninCity.Game.Tests.Player, not to the class.
        var mover = o.AddComponent<RoninCity.Game.Player.Player>();
        // The figures below rest on these defaults: 60 degrees a second at half axis for 1 s gives
        // 30 degrees, and 10 units a second at full axis for 0.5 s gives 5 units.
        Assert.Equal((10f, 60f), (mover.movementSpeed, mover.turningSpeed));
        _rig.Rt.Input.SetDeviceAxis("Horizontal", 0.5f);
        _rig.Seconds(1f);                                       // 30 degrees to the right
        Assert.Equal(30f, o.Transform.EulerAngles.Y, 0);
        // The turn axis is released before walking starts, otherwise the path would curve and the
        // heading check below would fail.
        _rig.Rt.Input.SetDeviceAxis("Horizontal", 0f);
        _rig.Rt.Input.SetDeviceAxis("Vertical", 1f);
        var start = o.Transform.Position;
        _rig.Seconds(0.5f);                                     // 5 units along its own forward
        var moved = o.Transform.Position - start;
        Assert.Equal(5f, moved.Length(), 1);
        // Atan2 with X first gives the angle from +Z towards +X, the same sense as yaw. A 5 unit
        // walk at 30 degrees is about (2.5, 0, 4.33), which comes back as 30.
        Assert.Equal(30f, MathF.Atan2(moved.X, moved.Z) * MathX.Rad2Deg, 0);
        Assert.Equal(0f, Vector3.Dot(moved, Vector3.UnitY), 3);
    }
}
