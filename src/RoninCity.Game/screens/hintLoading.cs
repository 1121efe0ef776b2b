using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>Rotates the loading screen's hint text every 3 seconds, in list order or at random.</summary>
public sealed class hintLoading : Behaviour
{
    public List<string> hints = new();
    public SceneObject hint_text = null!;
    public int hintsIndex;
    public bool isLinear;

    private Text? _text;

    /// <summary>Restarts itself after each change, so it runs until the loading screen goes away.</summary>
    public IEnumerator ShowHints()
    {
        if (isLinear) hintsIndex++;
        else hintsIndex = hints.Count == 0 ? 0 : Random.Range(0, hints.Count);

        // The level screens stop game time behind the loading screen; the hints must keep turning then.
        if (Time.TimeScale == 0f) yield return Wait.RealSeconds(3f);
        else yield return Wait.Seconds(3f);

        // A negative start index from the scene counts as running past the end rather than breaking the rotation.
        if (hintsIndex >= 0 && hintsIndex < hints.Count)
        {
            _text ??= hint_text.GetComponent<Text>();
            if (_text != null) _text.text = KeyBindings.Expand(hints[hintsIndex], Prefs, Input.LastDevice);
        }
        else hintsIndex = -1;

        StartSequence(nameof(ShowHints));
    }
}
