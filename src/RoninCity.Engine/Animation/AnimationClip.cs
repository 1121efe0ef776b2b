using System.Numerics;

namespace RoninCity.Engine.Animation;

/// <summary>A call placed in a clip: at <see cref="Time"/> seconds, <see cref="Function"/> is sent as a message to the
/// character's components with the optional <see cref="Argument"/> (boxed once at load time).</summary>
public readonly record struct AnimationEvent(float Time, string Function, object? Argument);

/// <summary>The keyed motion of one bone, baked into evenly spaced frames at load time.</summary>
public sealed class BoneCurve
{
    public BoneCurve(string bone, Quaternion[]? rotations, Vector3[]? positions)
    {
        Bone = bone;
        Rotations = rotations;
        Positions = positions;
    }

    public string Bone { get; }
    /// <summary>Local rotation per frame, or null when the clip does not key the rotation.</summary>
    public Quaternion[]? Rotations { get; }
    /// <summary>Local position per frame, or null when the clip does not key the position.</summary>
    public Vector3[]? Positions { get; }
}

/// <summary>
/// A clip: keyed local rotations (and optionally positions) of named bones, an optional root-motion curve and events.
/// Immutable once built, so one clip is shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Frames per second of the baked curves.</summary>
    public const float BakeRate = 30f;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<BoneCurve> curves, IReadOnlyList<AnimationEvent> events,
        Vector3[]? rootPositions = null)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves.ToArray();
        var sorted = events.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
        RootPositions = rootPositions;
        FrameCount = FramesFor(length);
        foreach (var c in Curves)
            if ((c.Rotations != null && c.Rotations.Length != FrameCount) || (c.Positions != null && c.Positions.Length != FrameCount))
                throw new ArgumentException($"Curve of '{c.Bone}' has the wrong number of frames.");
        if (rootPositions != null && rootPositions.Length != FrameCount) throw new ArgumentException("Root curve has the wrong number of frames.");
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Whether states playing this clip loop unless the state says otherwise.</summary>
    public bool Loop { get; }
    public BoneCurve[] Curves { get; }
    /// <summary>Events sorted by time.</summary>
    public AnimationEvent[] Events { get; }
    /// <summary>Position of the character's root per frame (root motion), or null.</summary>
    public Vector3[]? RootPositions { get; }
    /// <summary>Baked frames per curve: frame i sits at i * Length / (FrameCount - 1).</summary>
    public int FrameCount { get; }

    public static int FramesFor(float length) => Math.Max(1, (int)MathF.Ceiling(length * BakeRate - 1e-4f)) + 1;

    /// <summary>Frame index and blend fraction at <paramref name="seconds"/> (clamped into the clip).</summary>
    internal void Locate(float seconds, out int frame, out float frac)
    {
        float f = seconds / Length * (FrameCount - 1);
        if (!(f > 0f)) { frame = 0; frac = 0f; return; }
        if (f >= FrameCount - 1) { frame = FrameCount - 2; frac = 1f; return; }
        frame = (int)f;
        frac = f - frame;
    }

    /// <summary>
    /// Blends this clip at <paramref name="seconds"/> into the pose with <paramref name="weight"/> (1 replaces).
    /// <paramref name="boneMap"/> maps each curve to a pose slot (-1 skips it).
    /// </summary>
    internal void SampleInto(float seconds, int[] boneMap, Quaternion[] rot, Vector3[] pos, float weight)
    {
        Locate(seconds, out int frame, out float frac);
        int next = Math.Min(frame + 1, FrameCount - 1);
        var curves = Curves;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = boneMap[i];
            if (slot < 0) continue;
            var c = curves[i];
            if (c.Rotations is { } r)
            {
                var q = Quaternion.Slerp(r[frame], r[next], frac);
                rot[slot] = weight >= 1f ? q : Quaternion.Slerp(rot[slot], q, weight);
            }
            if (c.Positions is { } p)
            {
                var v = Vector3.Lerp(p[frame], p[next], frac);
                pos[slot] = weight >= 1f ? v : Vector3.Lerp(pos[slot], v, weight);
            }
        }
    }

    /// <summary>Root position at <paramref name="seconds"/>; zero without a root curve.</summary>
    internal Vector3 RootAt(float seconds)
    {
        if (RootPositions is not { } r) return Vector3.Zero;
        Locate(seconds, out int frame, out float frac);
        return Vector3.Lerp(r[frame], r[Math.Min(frame + 1, FrameCount - 1)], frac);
    }

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
