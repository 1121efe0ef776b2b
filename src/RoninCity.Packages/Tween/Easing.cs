/*
 * Turns a tween's linear progress into eased progress without keeping any state. UITween passes
 * its time line position to Evaluate and scales, slides or fades by the result. BackOut and
 * ElasticOut rise above 1 on the way, so a caller that needs 0..1 must clamp, as UITween does for
 * alpha.
 */
namespace RoninCity.Packages.Tween;

/// <summary>The curve a tween's opening follows; the closing plays the same curve backwards.</summary>
public enum Easing
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicOut,
    CubicInOut,
    SineInOut,
    BackOut,
    ElasticOut,
    BounceOut,
}

public static class EasingCurves
{
    /// <summary>The eased value of <paramref name="t"/> in 0..1; 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // The end guards make the ends exact: ElasticOut's formula alone would give about 1.0005
        // at t = 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.QuadIn: return t * t;
            case Easing.QuadOut: return 1f - (1f - t) * (1f - t);
            case Easing.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Easing.CubicOut: { float u = 1f - t; return 1f - u * u * u; }
            case Easing.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Easing.SineInOut: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Easing.BackOut:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Easing.ElasticOut:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Easing.BounceOut: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // Four parabolas that meet at 1, since n equals d squared; their low points rise from 0 to
        // 0.75, 0.9375 and 0.984375. For t = 0.5 the second gives 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
