using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A security camera's head panning from side to side about its own vertical axis, on game time (it holds still
/// while the game is paused). The vision volume below it pans with it.
/// </summary>
public sealed class CameraSweep : Behaviour
{
    /// <summary>Degrees either side of the heading the level gave it.</summary>
    public float angle = 35f;
    /// <summary>Seconds for one pan there and back.</summary>
    public float period = 8f;

    private float _baseYaw;
    private float _phase;

    /// <summary>The heading the sweep swings about, in the head's parent's frame (what a player sees it pan round).</summary>
    public float BaseYaw => _baseYaw;

    private void Start() => _baseYaw = Transform.LocalEulerAngles.Y;

    private void Update()
    {
        if (period <= 0f) return;
        _phase = (_phase + Time.DeltaTime / period) % 1f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Y = _baseYaw + angle * MathF.Sin(_phase * MathF.Tau) };
    }
}
