using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The fighter's HUD as the controller knows it: a red damage image that flashes when <see cref="damaged"/> is set and
/// fades out, and a health fill image. Whoever damages the fighter sets <see cref="damaged"/> and the fill.
/// </summary>
public sealed class CharacterHud : Behaviour
{
    public Image? damageImage;
    /// <summary>Set by a hit; the HUD flashes the damage image and clears it.</summary>
    public bool damaged;
    public Image? healthFill;
    public Color flashColor = new(0.8f, 0f, 0f, 0.45f);
    /// <summary>How fast the flash fades, per second.</summary>
    public float flashSpeed = 2f;

    private void Update()
    {
        if (damageImage == null) return;
        if (damaged)
        {
            damaged = false;
            damageImage.Enabled = true;
            damageImage.color = flashColor;
            return;
        }
        var c = damageImage.color;
        if (c.A <= 0f) return;
        damageImage.color = c with { A = MathF.Max(0f, c.A - flashSpeed * flashColor.A * Time.UnscaledDeltaTime) };
    }
}
