using System.Collections;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>Types a dialog's text one character every 0.03 real seconds, then lets the player go on.</summary>
public sealed class AutoType : Behaviour
{
    // Taken from the own object at start, so level data leaves it out.
    [OptionalInContent] public Text txt = null!;
    public string story = "";

    private void Start()
    {
        txt = GetComponent<Text>()!;
        txt.text = "";
        StartSequence(nameof(PlayText), story);
    }

    public IEnumerator PlayText(string story)
    {
        // Null counts as empty, so the loop is skipped and Next and OK come straight back.
        story ??= "";
        txt.text = "";
        var parent = Transform.Parent;
        var next = parent?.Find("Next")?.SceneObject.GetComponent<Button>();
        var ok = parent?.Find("OK")?.SceneObject.GetComponent<Image>();
        if (next != null) next.interactable = false;
        if (ok != null) ok.enabled = false;

        for (int i = 0; i < story.Length; i++)
        {
            txt.text += story[i];
            // Real time keeps the typing going while Time.TimeScale is 0; 100 characters take at
            // least 3 seconds.
            yield return Wait.RealSeconds(0.03f);
        }

        if (next != null) next.interactable = true;
        if (ok != null) ok.enabled = true;
    }
}
