namespace RoninCity.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name;
    public AnimatorParameterType Type { get; } = type;
    /// <summary>Default value: the number for floats and ints, non-zero for a true bool.</summary>
    public float DefaultValue { get; } = defaultValue;
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>A clip inside a state, with its threshold on the state's blend parameter and its bones mapped to the controller's.</summary>
public sealed class AnimatorMotion(AnimationClip clip, float threshold)
{
    public AnimationClip Clip { get; } = clip;
    public float Threshold { get; } = threshold;
    /// <summary>Curve index of the clip → bone slot of the controller.</summary>
    internal int[] BoneMap = Array.Empty<int>();
}

/// <summary>
/// A state: a name, one clip or a 1D blend of clips by a float parameter, a speed (optionally times a parameter),
/// looping, and its outgoing transitions. A state without motions ("Null") leaves the pose to the layers below.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, IReadOnlyList<AnimatorMotion> motions, float speed = 1f, bool loop = true,
        int blendParameter = -1, int speedParameter = -1)
    {
        Name = name;
        Motions = motions.OrderBy(m => m.Threshold).ToArray();
        Speed = speed;
        Loop = loop;
        BlendParameter = blendParameter;
        SpeedParameter = speedParameter;
    }

    public string Name { get; }
    public AnimatorMotion[] Motions { get; }
    public float Speed { get; }
    public bool Loop { get; }
    /// <summary>Float parameter that picks the blend between motions, or -1 for a single clip.</summary>
    public int BlendParameter { get; }
    /// <summary>Float parameter multiplied into the speed, or -1.</summary>
    public int SpeedParameter { get; }
    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
    /// <summary>Index within its layer.</summary>
    public int Index { get; internal set; }

    /// <summary>Length in seconds at speed 1 of a single clip; for a blend, the length of its first motion
    /// (blends play in step, so every motion is scaled to the blended length at sampling time).</summary>
    public float Length => Motions.Length == 0 ? 1f : Motions[0].Clip.Length;

    public override string ToString() => Name;
}

/// <summary>
/// A transition to <see cref="To"/>: from one state, or from any state when <see cref="From"/> is null.
/// <see cref="Duration"/> is a fraction of the source state's length; <see cref="ExitTime"/> a normalised time of the
/// source before which the transition cannot fire (when <see cref="HasExitTime"/>).
/// </summary>
public sealed class AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, float duration,
    bool hasExitTime, float exitTime, float offset, bool canTransitionToSelf)
{
    public AnimatorState? From { get; } = from;
    public AnimatorState To { get; } = to;
    public AnimatorCondition[] Conditions { get; } = conditions;
    public float Duration { get; } = duration;
    public bool HasExitTime { get; } = hasExitTime;
    public float ExitTime { get; } = exitTime;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; } = offset;
    /// <summary>For any-state transitions: may fire while already in (or going to) the destination.</summary>
    public bool CanTransitionToSelf { get; } = canTransitionToSelf;
}

/// <summary>A layer: its own states and transitions. Layer 0 is the base; later layers override the bones their clips key, by weight.</summary>
public sealed class AnimatorLayer(string name, float defaultWeight, AnimatorState[] states, AnimatorState defaultState, AnimatorTransition[] anyState)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; } = defaultWeight;
    public AnimatorState[] States { get; } = states;
    public AnimatorState DefaultState { get; } = defaultState;
    public AnimatorTransition[] AnyStateTransitions { get; } = anyState;

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// An animation graph: parameters and layers. Immutable and shared by every animator that runs it; the bones its clips
/// key are gathered into one table so animators bind each bone once.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new();

    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        if (layers.Length == 0) throw new ArgumentException("A controller needs at least one layer.");
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;

        var bones = new List<string>();
        var positions = new List<bool>();
        foreach (var layer in layers)
            foreach (var state in layer.States)
                foreach (var motion in state.Motions)
                {
                    var map = new int[motion.Clip.Curves.Length];
                    for (int c = 0; c < map.Length; c++)
                    {
                        var curve = motion.Clip.Curves[c];
                        int slot = bones.IndexOf(curve.Bone);
                        if (slot < 0) { slot = bones.Count; bones.Add(curve.Bone); positions.Add(false); }
                        if (curve.Positions != null) positions[slot] = true;
                        map[c] = slot;
                    }
                    motion.BoneMap = map;
                }
        Bones = bones.ToArray();
        BonePositionAnimated = positions.ToArray();
    }

    public string Name { get; }
    public AnimatorParameter[] Parameters { get; }
    public AnimatorLayer[] Layers { get; }
    /// <summary>Every bone name any clip of the graph keys; animators bind these by name below their object.</summary>
    public string[] Bones { get; }
    /// <summary>Per bone: some clip keys its position (others keep their bind position).</summary>
    public bool[] BonePositionAnimated { get; }

    /// <summary>Index of a parameter by name, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}
