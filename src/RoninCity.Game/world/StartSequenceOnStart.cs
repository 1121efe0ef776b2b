using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>Starts a named timed sequence of another component when the level opens (the storm's thunder, for one).</summary>
public sealed class StartSequenceOnStart : Behaviour
{
    public Component target = null!;
    public string sequence = "";

    private void Start()
    {
        if (target.Exists() && sequence.Length > 0) target.StartSequence(sequence);
    }
}
