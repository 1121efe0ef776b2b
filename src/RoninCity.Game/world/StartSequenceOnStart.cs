/*
 * Starts a sequence on another component by its name once, in Start, and offers a content check
 * that uses reflection to report a name that would start nothing.
 */
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>Starts a named timed sequence of another component when the level opens (the storm's thunder, for one).</summary>
public sealed class StartSequenceOnStart : Behaviour, IContentChecked
{
    public Component target = null!;
    public string sequence = "";

    private void Start()
    {
        if (target.Exists() && sequence.Length > 0) target.StartSequence(sequence);
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (target == null || sequence.Length == 0) return;
        // Non-public methods count too, but a private one declared in a base class is not found,
        // and an overloaded name makes GetMethod throw.
        var m = target.GetType().GetMethod(sequence, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (m == null || m.GetParameters().Length != 0 || !typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType))
            check.Problem(nameof(sequence), $"'{sequence}' is not a sequence of {target.GetType().Name} (a method taking nothing that returns IEnumerator); nothing would start");
    }
}
