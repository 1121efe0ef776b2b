using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Every level opens with the camera behind the fighter, looking the way he faces: a player who presses forward
/// first sees where he goes, not the fighter side-on (level 4's fighter starts facing east).
/// </summary>
public sealed class OpeningViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_camera_opens_behind_the_fighter(int level)
    {
        using var run = new RealLevel(level);
        run.Begin();
        run.Frames(3);
        var camera = run.Rt.Scenes.Find("Main Camera")!.Transform;
        Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        var fighterFacing = Flat(run.Fighter.Transform.Forward);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(camera.Forward), fighterFacing), -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(off < 20f, $"level {level}: the camera looks {off:0} degrees off the fighter's facing");
        // And from behind him, not in front.
        Assert.True(Vector3.Dot(run.Fighter.Transform.Position - camera.Position, fighterFacing) > 0f);
    }
}
