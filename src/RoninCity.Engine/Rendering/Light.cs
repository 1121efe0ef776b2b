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
    /// <summary>Seconds of unscaled time a switch on or off takes to show (0: at once). Code still reads
    /// <see cref="Behaviour.Enabled"/> as on or off; only the picture eases between them.</summary>
    public float fadeSeconds;

    private bool _listed;
    private float _fromLevel;
    private double _changedAt = double.NegativeInfinity;
    private double _awokeAt = double.NaN;

    /// <summary>How lit the light shows now, 0..1: 1 while enabled (after its fade in), 0 once faded out.</summary>
    public float Level => IsDestroyed || !SceneObject.ActiveInHierarchy ? 0f : LevelAt(Runtime.Time.UnscaledTime, Enabled ? 1f : 0f);

    /// <summary>Whether the renderer should light with it now (on, or still fading out).</summary>
    public bool IsShowing => Level > 0f;

    private void Awake() => _awokeAt = Runtime.Time.UnscaledTime;

    private void OnEnable()
    {
        if (!_listed) { Runtime.LightList.Add(this); _listed = true; }
        BeginFade(toward: 1f);
    }

    private void OnDisable()
    {
        if (fadeSeconds > 0f && !IsDestroyed && SceneObject.ActiveInHierarchy) BeginFade(toward: 0f);
        else Unlist();
    }

    // A switch made as the level opens (the frame the light woke) shows at once: the scene's own state.
    private void BeginFade(float toward)
    {
        double now = Runtime.Time.UnscaledTime;
        float current = _changedAt == double.NegativeInfinity ? 1f - toward : LevelAt(now, 1f - toward);
        _fromLevel = current;
        _changedAt = fadeSeconds <= 0f || now == _awokeAt ? double.NegativeInfinity : now;
    }

    private float LevelAt(double now, float target)
    {
        if (fadeSeconds <= 0f || _changedAt == double.NegativeInfinity) return target;
        float t = (float)((now - _changedAt) / fadeSeconds);
        if (t >= 1f) return target;
        return _fromLevel + (target - _fromLevel) * MathF.Max(0f, t);
    }

    private void OnDestroy() => Unlist();

    private void Unlist()
    {
        if (!_listed) return;
        Runtime.LightList.Remove(this);
        _listed = false;
    }

    internal override void ResetRuntimeState() { _listed = false; _changedAt = double.NegativeInfinity; _awokeAt = double.NaN; }
}
