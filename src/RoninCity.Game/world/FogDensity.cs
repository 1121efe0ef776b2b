using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Gives its camera a fog of its own: the scene's fog is saved just before the camera draws, this camera's put in
/// its place, and the scene's put back just after. Cameras without it draw with the scene's fog.
/// </summary>
public sealed class FogDensity : Behaviour
{
    public enum FogModes { Exponential = 0, ExponentialSquared = 1, Linear = 2 }

    public bool fog;
    public Color fogColor = new(0.5f, 0.55f, 0.6f, 1f);
    public float fogDensity = 0.01f;
    public FogModes fogMode = FogModes.Exponential;
    private bool previousFog;
    private Color previousFogColor;
    private float previousFogDensity;
    private FogModes previousFogMode;

    private void OnBeforeDraw()
    {
        var render = Runtime.Render;
        previousFog = render.fog;
        previousFogColor = render.fogColor;
        previousFogDensity = render.fogDensity;
        if (FromPlatform(render.fogMode) is { } mode) previousFogMode = mode;
        if (!fog) return;
        render.fog = true;
        render.fogColor = fogColor;
        render.fogDensity = fogDensity;
        if (ToPlatform(fogMode) is { } own) render.fogMode = own;
    }

    private void OnAfterDraw()
    {
        var render = Runtime.Render;
        render.fog = previousFog;
        render.fogColor = previousFogColor;
        render.fogDensity = previousFogDensity;
        if (ToPlatform(previousFogMode) is { } mode) render.fogMode = mode;
    }

    private static FogModes? FromPlatform(FogMode mode) => mode switch
    {
        FogMode.Linear => FogModes.Linear,
        FogMode.ExponentialSquared => FogModes.ExponentialSquared,
        FogMode.Exponential => FogModes.Exponential,
        _ => null,
    };

    private static FogMode? ToPlatform(FogModes mode) => mode switch
    {
        FogModes.Exponential => FogMode.Exponential,
        FogModes.ExponentialSquared => FogMode.ExponentialSquared,
        FogModes.Linear => FogMode.Linear,
        _ => null,
    };
}
