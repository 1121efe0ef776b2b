using System.Numerics;

namespace RoninCity.Desktop.Audio;

/// <summary>How loud and where a sound is heard from the listener (pure, tested headless).</summary>
public static class Spatial
{
    /// <summary>
    /// 1 up to <paramref name="min"/>, then falling as min/d and faded to exactly 0 at <paramref name="max"/>.
    /// <paramref name="blend"/> 0 plays flat (UI sounds), 1 fully by distance.
    /// </summary>
    public static float Attenuation(float distance, float min, float max, float blend)
    {
        min = MathF.Max(min, 0.01f);
        max = MathF.Max(max, min + 0.01f);
        float a;
        if (distance <= min) a = 1f;
        else if (distance >= max) a = 0f;
        else
        {
            float fade = (distance - min) / (max - min);
            a = min / distance * (1f - fade * fade);
        }
        blend = Math.Clamp(blend, 0f, 1f);
        return 1f + (a - 1f) * blend;
    }

    /// <summary>raylib's pan (0.5 centre; it reads 0 as right, 1 as left) for a sound at <paramref name="source"/>.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source, float blend)
    {
        var to = source - listener;
        if (to.LengthSquared() < 1e-6f) return 0.5f;
        float side = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(listenerRight)) * Math.Clamp(blend, 0f, 1f);
        return 0.5f - 0.45f * side;
    }
}
