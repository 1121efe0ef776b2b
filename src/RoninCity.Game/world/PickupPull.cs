using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Draws a pickup to the fighter once he stands within <see cref="pullRadius"/> of it, so a coin beside his path
/// comes to him instead of circling him through short steps. Only on foot: while he drives nothing is tagged
/// "Player" and the pickup stays where it lies.
/// </summary>
public sealed class PickupPull : Behaviour
{
    /// <summary>Distance over the ground within which the pickup starts to come.</summary>
    public float pullRadius = 2.2f;
    /// <summary>Metres a second it comes at; faster than the fighter runs, so it always catches him.</summary>
    public float speed = 7f;

    private SceneObject? _fighter;
    private bool _pulled;
    private double _lookAgainAt;

    /// <summary>True once the fighter has come near enough: from then on it follows him until it is taken.</summary>
    public bool Pulled => _pulled;

    private void FixedUpdate()
    {
        if (!_fighter.Exists() || !_fighter!.ActiveInHierarchy)
        {
            // While he drives there is nobody to find: look again now and then, not on every step of every coin.
            if (Time.FixedTime < _lookAgainAt) return;
            _lookAgainAt = Time.FixedTime + 0.5;
            _fighter = Scenes.FindWithTag("Player");
            if (_fighter == null) return;
        }
        var own = Transform.Position;
        var to = _fighter.Transform.Position - own;
        to.Y = 0f;
        float d = to.Length();
        if (!_pulled && d > pullRadius) return;
        _pulled = true;
        if (d < 1e-3f) return;
        float step = MathF.Min(d, speed * Time.FixedDeltaTime);
        Transform.Position = own + to / d * step;
    }
}
