using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The fighter's HUD as the controller knows it: a red vignette round the picture's edges (the damage image, drawn
/// with the "vignette" sprite) and a health fill image. Each hit deepens the vignette by the share of health it took
/// and it fades in real time; while health is low a faint edge stays, deeper the lower it is. The middle of the
/// picture is never tinted, so a hit reads without washing the whole view red. Whoever damages the fighter calls
/// <see cref="Hit"/> (or sets <see cref="damaged"/>, which counts as an ordinary hit) and sets the fill.
/// </summary>
public sealed class CharacterHud : Behaviour
{
    public Image? damageImage;
    /// <summary>Set by a hit that <see cref="Hit"/> did not report; the HUD counts it as <see cref="defaultShare"/> of health and clears it.</summary>
    public bool damaged;
    public Image? healthFill;
    /// <summary>The vignette's colour; its alpha is the deepest a run of hits makes it.</summary>
    public Color flashColor = new(0.75f, 0f, 0f, 0.7f);
    /// <summary>Vignette strength (0..1) per share of health a hit takes: a tenth of the health takes it about a third deep.</summary>
    public float strengthPerShare = 3.5f;
    /// <summary>Least strength a hit gives, so a scratch still shows.</summary>
    public float leastStrength = 0.25f;
    public float defaultShare = 0.1f;
    /// <summary>Strength lost per second.</summary>
    public float flashSpeed = 1.1f;
    /// <summary>Below this share of health a faint edge stays, up to <see cref="lowHealthStrength"/> at none left.</summary>
    public float lowHealthBelow = 0.35f, lowHealthStrength = 0.45f;

    private float _pulse, _healthShare = 1f;

    /// <summary>The vignette's strength now, 0..1 (its alpha is this times that of <see cref="flashColor"/>).</summary>
    public float strength => MathF.Max(_pulse, _healthShare < lowHealthBelow ? lowHealthStrength * (1f - _healthShare / lowHealthBelow) : 0f);

    /// <summary>A hit took <paramref name="lost"/> of <paramref name="max"/> health, leaving <paramref name="health"/>.</summary>
    public void Hit(float lost, float health, float max)
    {
        if (max <= 0f) return;
        _pulse = MathX.Clamp01(_pulse + MathF.Max(leastStrength, strengthPerShare * MathF.Max(0f, lost) / max));
        _healthShare = MathX.Clamp01(health / max);
        if (damageImage != null) damageImage.Enabled = true;
    }

    /// <summary>The fighter's health now, for the low-health edge (it regenerates, so it is reported as it goes).</summary>
    public void Health(float health, float max)
    {
        if (max > 0f) _healthShare = MathX.Clamp01(health / max);
    }

    private void Update()
    {
        if (damaged)
        {
            damaged = false;
            _pulse = MathX.Clamp01(_pulse + MathF.Max(leastStrength, strengthPerShare * defaultShare));
        }
        _pulse = MathF.Max(0f, _pulse - flashSpeed * Time.UnscaledDeltaTime);
        if (damageImage == null) return;
        var c = damageImage.color;
        float a = flashColor.A * strength;
        if (c.A == a && c.R == flashColor.R) return;
        damageImage.color = flashColor with { A = a };
    }
}
