namespace RoninCity.Packages.Character;

/// <summary>
/// The walk and run clips as authored: how fast each carries the body over the ground and how long one cycle lasts.
/// A locomotion blend played at <see cref="Rate"/> moves its planted feet exactly as fast as the body goes.
/// </summary>
public static class Gait
{
    public const float WalkClipSpeed = 1.4f, WalkCycle = 1f;
    public const float RunClipSpeed = 3.6f, RunCycle = 0.68f;

    /// <summary>
    /// Playback speed of a walk-run blend at <paramref name="forward"/> (0.5 the walk, 1 the run) that covers
    /// <paramref name="speed"/> metres a second: between walk and run the feet move by the blended stride over the blended
    /// cycle. Below a walk (idle mixed in) and when standing it plays as authored.
    /// </summary>
    public static float Rate(float forward, float speed,
        float walkClipSpeed = WalkClipSpeed, float walkCycle = WalkCycle, float runClipSpeed = RunClipSpeed, float runCycle = RunCycle)
    {
        if (forward <= 0.5f || speed <= 0.05f) return 1f;
        float w = Math.Clamp((forward - 0.5f) * 2f, 0f, 1f);
        float stride = walkClipSpeed * walkCycle + (runClipSpeed * runCycle - walkClipSpeed * walkCycle) * w;
        float cycle = walkCycle + (runCycle - walkCycle) * w;
        float covered = stride / MathF.Max(cycle, 1e-3f);
        return Math.Clamp(speed / MathF.Max(covered, 1e-3f), 0.6f, 1.6f);
    }
}
