namespace RoninCity.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light. One directional light casts the shadow map; point lights light the street.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 0.8f;

    private void OnEnable() => Runtime.LightList.Add(this);
    private void OnDisable() => Runtime.LightList.Remove(this);
}
