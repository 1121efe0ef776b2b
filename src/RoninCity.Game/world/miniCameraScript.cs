using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Keeps the radar camera over its target (the fighter on foot, the car while driving) in the horizontal plane,
/// at the camera's own height.
/// </summary>
public sealed class miniCameraScript : Behaviour
{
    public Transform MiniMapTarget = null!;
    /// <summary>
    /// Look straight down whatever the camera hangs under, turned with its parent's heading so that up on the radar
    /// is where the view (or the car) faces; off, the camera keeps the rotation its parent gives it.
    /// </summary>
    public bool lookStraightDown = true;

    private void LateUpdate()
    {
        if (!MiniMapTarget.Exists()) return;
        var t = Transform;
        var target = MiniMapTarget.Position;
        t.Position = new Vector3(target.X, t.Position.Y, target.Z);
        if (!lookStraightDown) return;
        var heading = t.Parent != null ? t.Parent.Forward : t.Up;
        float yaw = MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg;
        t.Rotation = MathX.Euler(90f, yaw, 0f);
    }
}
