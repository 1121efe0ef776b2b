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
    }
}

/// <summary>Holds a scene's render settings; a scene file sets the fields, and they apply when the scene wakes.</summary>
public sealed class SceneRenderSettings : Component
{
    public RenderSettings settings = new();

    private void Awake() => Runtime.Render.CopyFrom(settings);
}
