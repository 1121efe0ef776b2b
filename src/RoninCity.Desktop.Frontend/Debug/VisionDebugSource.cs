using System.Globalization;
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RlColor = Raylib_cs.Color;
using VisionState = RoninCity.Game.Enemies.PlayerDetected.VisionState;

namespace RoninCity.Desktop.Debug;

/// <summary>
/// The enemies' vision volumes for the F3 overlay, so a designer can see why an enemy noticed: idle volumes in grey,
/// watching ones in yellow with their line of sight (green when it reaches the fighter, red where something blocks
/// it), fired ones (switched off for good) in dim red.
/// </summary>
public static class VisionDebugSource
{
    private static readonly RlColor Idle = new(200, 200, 210, 150);
    private static readonly RlColor Watching = new(255, 230, 40, 230);
    private static readonly RlColor Fired = new(200, 40, 40, 140);
    private static readonly RlColor Clear = new(60, 255, 90, 255);
    private static readonly RlColor Blocked = new(255, 50, 50, 255);
    private static readonly List<PlayerDetected> Volumes = new();

    /// <summary>One line for the overlay's text: how many volumes stand in each state.</summary>
    public static string Describe(Runtime rt)
    {
        Collect(rt);
        int idle = 0, watching = 0, fired = 0;
        foreach (var v in Volumes)
        {
            switch (v.State)
            {
                case VisionState.Idle: idle++; break;
                case VisionState.Watching: watching++; break;
                default: fired++; break;
            }
        }
        return string.Format(CultureInfo.InvariantCulture, "vision: idle {0}  watching {1}  fired {2}", idle, watching, fired);
    }

    public static void Draw(Runtime rt, WorldLines lines)
    {
        Collect(rt);
        foreach (var v in Volumes)
        {
            var state = v.State;
            var color = state switch { VisionState.Watching => Watching, VisionState.Fired => Fired, _ => Idle };
            // Fired volumes are switched off, so the physics view no longer shows them: draw their box from its data.
            var box = v.SceneObject.GetComponent<BoxCollider>();
            if (box != null)
                lines.Box(Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * v.Transform.LocalToWorld, color);
            if (state != VisionState.Watching || !v.TryGetLine(out var from, out var to)) continue;
            if (v.LastLineClear)
            {
                lines.Line(from, to, Clear);
                continue;
            }
            // Blocked: red up to what stands in the way, then a thin grey on to the fighter.
            var stop = v.hit.collider != null ? v.hit.point : to;
            lines.Line(from, stop, Blocked);
            lines.Line(stop, to, Idle);
        }
    }

    private static void Collect(Runtime rt)
    {
        Volumes.Clear();
        rt.Scenes.FindAll(Volumes, includeInactive: true);
    }
}
