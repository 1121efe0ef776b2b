using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// A volume that changes the light of the place while the fighter is inside (a dark underpass, a lit square): the
/// ambient light, the fog and the sun's intensity fade to this volume's values on entry and back on leaving.
/// </summary>
public sealed class RenderFadeVolume : Behaviour
{
    public Color ambientLight = new(0.2f, 0.2f, 0.25f, 1f);
    public bool changeFog = true;
    public Color fogColor = new(0.1f, 0.12f, 0.15f, 1f);
    public float fogDensity = 0.03f;
    /// <summary>The sun, dimmed to <see cref="sunIntensity"/> inside; may be left empty.</summary>
    public Light? sun;
    public float sunIntensity = 0.3f;
    public float seconds = 1.2f;

    private Color _outAmbient, _outFog;
    private float _outDensity, _outSun;
    private int _inside;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (_inside++ > 0) return;
        var r = Runtime.Render;
        _outAmbient = r.ambientLight;
        _outFog = r.fogColor;
        _outDensity = r.fogDensity;
        _outSun = sun != null ? sun.intensity : 0f;
        Fade(ambientLight, changeFog ? fogColor : _outFog, changeFog ? fogDensity : _outDensity, sunIntensity);
    }

    private void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || _inside == 0) return;
        if (--_inside > 0) return;
        Fade(_outAmbient, _outFog, _outDensity, _outSun);
    }

    private void Fade(Color ambient, Color fog, float density, float sunTo)
    {
        StopSequence(nameof(FadeTo));
        StartSequence(nameof(FadeTo), ambient, fog, density, sunTo);
    }

    public IEnumerator FadeTo(Color ambient, Color fog, float density, float sunTo)
    {
        var r = Runtime.Render;
        Color a0 = r.ambientLight, f0 = r.fogColor;
        float d0 = r.fogDensity, s0 = sun != null ? sun.intensity : 0f;
        double start = Time.UnscaledTime;
        while (true)
        {
            float t = seconds <= 0f ? 1f : MathX.Clamp01((float)((Time.UnscaledTime - start) / seconds));
            if (t >= 1f)
            {
                r.ambientLight = ambient;
                r.fogColor = fog;
                r.fogDensity = density;
                if (sun != null) sun.intensity = sunTo;
                yield break;
            }
            float k = t * t * (3f - 2f * t);
            r.ambientLight = Color.Lerp(a0, ambient, k);
            r.fogColor = Color.Lerp(f0, fog, k);
            r.fogDensity = d0 + (density - d0) * k;
            if (sun != null) sun.intensity = s0 + (sunTo - s0) * k;
            yield return Wait.NextFrame;
        }
    }
}
