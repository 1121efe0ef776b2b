namespace RoninCity.Engine.Animation;

/// <summary>
/// Steps every enabled animator once per frame, after Update and the resumed sequences and before LateUpdate, with
/// the frame's scaled time. Animators join when enabled; ones switched off or removed are dropped after the pass.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly HashSet<Animator> _members = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of animators the system is tracking.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (_members.Add(a)) _animators.Add(a);
    }

    public void AfterUpdate(float dt)
    {
        // Animators added by event handlers during the pass start next frame.
        int n = _animators.Count;
        bool prune = false;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) { prune = true; continue; }
            a.Evaluate(dt);
        }
        if (prune) Prune();
    }

    private void Prune()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a.IsActiveAndEnabled) _animators[write++] = a;
            else _members.Remove(a);
        }
        _animators.RemoveRange(write, _animators.Count - write);
    }

    public void SceneUnloaded(Scene scene) => Prune();
}
