using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Player;

/// <summary>
/// The drawn sword shows its length whichever side the fighter is seen from: standing, walking and running, the
/// blade never points along the line of view from behind, in front or beside him: at least about half
/// its length shows (held straight ahead, as it used to be, barely an eighth showed from behind).
/// </summary>
public sealed class SwordShowsTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void From_behind_and_from_the_side_the_blade_shows_most_of_its_length(float pace)
    {
        _rig.Ps.SelectNextWeapon();
        var blade = _rig.Ps.MeleeWeaponMesh.Transform.Find("Blade")!;
        var fighter = _rig.Fighter.Transform;
        float worstBack = 1f, worstSide = 1f;
        for (int i = 0; i < 90; i++)
        {
            // The stick as a player holds it: still, half (a walk) or full (a run).
            _rig.Rt.Input.SetDeviceAxis("Vertical", pace);
            _rig.Step();
            if (i < 30) continue;                        // the pace settles first
            var along = blade.Forward;
            // Seen along a direction, a blade shows the part of its length across it.
            float back = Vector3.Cross(along, fighter.Forward).Length();
            float side = Vector3.Cross(along, fighter.Right).Length();
            worstBack = MathF.Min(worstBack, back);
            worstSide = MathF.Min(worstSide, side);
        }
        float moving = _rig.Anim.GetFloat("InputMagnitude");
        Assert.True(pace == 0f ? moving < 0.05f : pace < 0.7f ? moving is > 0.2f and <= 0.5f : moving > 0.9f, $"pace {moving}");
        Assert.True(worstBack > 0.45f, $"from behind the blade shows only {worstBack:P0} of its length");
        Assert.True(worstSide > 0.45f, $"from the side the blade shows only {worstSide:P0} of its length");
    }
}
