using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// A health bar floating in the world above a character or prop: a background and a fill (child objects with
/// MeshRenderers) that shrinks from the left as damage comes in. It turns to face the main camera every frame and
/// can hide itself while full.
/// </summary>
public sealed class WorldHealthBar : Behaviour
{
    public float maxValue = 100f;
    public float value = 100f;
    /// <summary>The fill object, scaled along its local x by value / maxValue.</summary>
    public Transform? fill;
    public float width = 0.8f;
    public bool hideWhenFull;
    /// <summary>The objects hidden while full (background and fill), when <see cref="hideWhenFull"/>.</summary>
    public SceneObject? visual;

    /// <summary>Fraction of health shown, 0..1.</summary>
    public float Fraction => maxValue > 0f ? MathX.Clamp01(value / maxValue) : 0f;

    private void Start()
    {
        // Health may come from the owner's own fields.
        if (GetComponentInParent<Combatant>() is { } owner)
        {
            maxValue = owner.maxHealth;
            value = owner.currentHealth;
        }
        Refresh();
    }

    /// <summary>Lowers the bar by <paramref name="amount"/> (never below 0) and shows it.</summary>
    public void Damage(float amount)
    {
        value = MathF.Max(0f, value - amount);
        Refresh();
    }

    /// <summary>Sets the shown value directly (healing, resets).</summary>
    public void SetValue(float newValue)
    {
        value = Math.Clamp(newValue, 0f, maxValue);
        Refresh();
    }

    private void Refresh()
    {
        float f = Fraction;
        if (fill != null)
        {
            fill.LocalScale = new Vector3(MathF.Max(f, 1e-4f), 1f, 1f);
            // Keep the left edge in place: the fill shrinks towards it.
            fill.LocalPosition = new Vector3(-width * 0.5f * (1f - f), fill.LocalPosition.Y, fill.LocalPosition.Z);
        }
        if (hideWhenFull && visual != null) visual.SetActive(f < 1f);
    }

    private void LateUpdate()
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return;
        var toCamera = cam.Transform.Position - Transform.Position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(toCamera);
    }
}
