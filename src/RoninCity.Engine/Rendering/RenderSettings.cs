namespace RoninCity.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide render settings: ambient light and fog. The game changes them at run time (per camera too).</summary>
[Copied]
public sealed class RenderSettings
{
    public Color ambientLight = new(0.35f, 0.35f, 0.4f);
    public bool fog;
    public Color fogColor = new(0.5f, 0.55f, 0.6f);
    public float fogDensity = 0.01f;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Color skyColor = new(0.45f, 0.6f, 0.8f);
    /// <summary>How brightly windows with lights behind them glow, 0 (day: plain glass) to 1 (night); below 0, from the sky.</summary>
    public float windowLights = -1f;

    /// <summary>
    /// The window glow in force: <see cref="windowLights"/> when set, else from the sky's brightness, so windows are
    /// lit under a dusk or night sky and are plain glass under a day sky.
    /// </summary>
    public float WindowLightsNow
    {
        get
        {
            if (windowLights >= 0f) return Math.Clamp(windowLights, 0f, 1f);
            float lum = 0.2126f * skyColor.R + 0.7152f * skyColor.G + 0.0722f * skyColor.B;
            float t = Math.Clamp((lum - 0.4f) / 0.2f, 0f, 1f);
            return 1f - t * t * (3f - 2f * t);
        }
    }

    public void CopyFrom(RenderSettings o)
    {
        ambientLight = o.ambientLight;
        fog = o.fog;
        fogColor = o.fogColor;
        fogDensity = o.fogDensity;
        fogMode = o.fogMode;
        fogStartDistance = o.fogStartDistance;
        fogEndDistance = o.fogEndDistance;
        skyColor = o.skyColor;
        windowLights = o.windowLights;
    }
}

/// <summary>Holds a scene's render settings; a scene file sets the fields, and they apply when the scene wakes.</summary>
public sealed class SceneRenderSettings : Component
{
    public RenderSettings settings = new();

    private void Awake() => Runtime.Render.CopyFrom(settings);
}
