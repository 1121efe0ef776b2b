using System.Collections;

namespace RoninCity.Engine;

/// <summary>One running sequence: its owner, its name, the stack of iterators and what it waits for. Pooled.</summary>
internal sealed class SequenceRunner
{
    public enum WaitKind { Frame, Scaled, Real, Sequence }

    public readonly Stack<IEnumerator> Stack = new();
    public Component Owner = null!;
    public string? Name;
    public bool Active;
    public int Generation;
    public WaitKind Kind;
    public double Due;
    public long WaitStartFrame;
    public SequenceHandle WaitingOn;

    public void Reset()
    {
        Stack.Clear();
        Owner = null!;
        Name = null;
        Active = false;
        Generation++;
    }
}
