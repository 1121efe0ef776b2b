using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Player;

public sealed partial class PlayerWeaponScript
{
    /// <summary>
    /// With the gun drawn, looking round with the mouse turns the fighter to face the way the view looks, so the
    /// mouse aims; the keys still turn him as they always do.
    /// </summary>
    public bool turnWithView;

    private PlayerScript? _ps;

    private void LateUpdate()
    {
        if (!turnWithView || Input.LookDelta == Vector2.Zero) return;
        _ps ??= GetComponent<PlayerScript>();
        if (_ps == null || !_ps.isGunEquipped || !_ps.vtdc.useLeftStickInput || _ps.vtdc.currentHealth <= 0f) return;
        var cam = Camera.Main(Runtime);
        if (cam == null) return;
        var f = cam.Transform.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(f));
    }
}
