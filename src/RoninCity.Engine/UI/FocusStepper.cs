namespace RoninCity.Engine;

/// <summary>
/// On a focusable control that holds a value (a volume, a choice): Left and Right, while it has the focus, step the
/// value instead of moving the focus away.
/// </summary>
public sealed class FocusStepper : Component
{
    /// <summary>Called with -1 or +1.</summary>
    public event Action<int>? Step;

    internal bool TryStep(int direction)
    {
        if (Step == null) return false;
        Step(direction);
        return true;
    }
}
