using System.Numerics;

namespace RoninCity.Engine;

/// <summary>A sound by name with its length; the desktop synthesises the samples, headless code only needs the length.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

/// <summary>A sound started by a source, for the desktop to play.</summary>
public readonly record struct AudioPlayEvent(AudioSource Source, AudioClip Clip, bool OneShot, float Volume, Vector3 Position);

/// <summary>The clip library, the listener and the queue of sounds started this frame.</summary>
public sealed class AudioModel
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioPlayEvent> _started = new();

    /// <summary>A model that already knows every clip of the <see cref="SoundBank"/>.</summary>
    public AudioModel() => SoundBank.RegisterAll(this);

    public AudioListener? Listener { get; internal set; }

    /// <summary>What the music is asked to play (the game's director writes it; the desktop's output follows it).</summary>
    public Audio.MusicControl Music { get; } = new();

    /// <summary>Master volume, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    public void Register(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>A clip by name; an unknown name gets a short silent clip so that level data never breaks play.</summary>
    public AudioClip Clip(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) _clips[name] = c = new AudioClip(name, 0.25f);
        return c;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Every clip name known (content errors suggest the nearest).</summary>
    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Sounds started since the desktop last drained the queue (kept short headless).</summary>
    public IReadOnlyList<AudioPlayEvent> Started => _started;

    /// <summary>Total sounds started since the runtime began (tests count them).</summary>
    public int StartedCount { get; private set; }

    internal void Record(AudioPlayEvent e)
    {
        StartedCount++;
        if (_started.Count >= 256) _started.RemoveAt(0);
        _started.Add(e);
    }

    public void DrainStarted(List<AudioPlayEvent> into)
    {
        into.AddRange(_started);
        _started.Clear();
    }

    // Headless nobody drains the queue, and each queued sound holds its source: an unloaded scene's sounds go
    // with it, or the last few scenes would stay reachable through them.
    internal void SceneUnloaded(Scene scene)
    {
        for (int i = _started.Count - 1; i >= 0; i--)
        {
            var o = _started[i].Source.SceneObject;
            if (o.Scene == scene || o.IsDestroyed) _started.RemoveAt(i);
        }
        if (Listener != null && (Listener.SceneObject.Scene == scene || Listener.IsDestroyed)) Listener = null;
    }
}

/// <summary>Plays clips at its object's position; headless it tracks what plays and for how long.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 plays flat (UI), 1 fades with distance from the listener.</summary>
    public float spatialBlend = 1f;
    public float minDistance = 2f;
    public float maxDistance = 40f;

    private double _endTime = double.NegativeInfinity;

    /// <summary>Clip name set by level data; resolved to a clip on Awake.</summary>
    public string clipName = "";

    public bool isPlaying => Enabled && SceneObject.ActiveInHierarchy && (loop && _endTime == double.PositiveInfinity || Time.UnscaledTime < _endTime);

    public string LastPlayedClip { get; private set; } = "";

    private void Awake()
    {
        if (clip == null && clipName.Length > 0) clip = Runtime.Audio.Clip(clipName);
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        _endTime = loop ? double.PositiveInfinity : Time.UnscaledTime + clip.Length / MathF.Max(0.01f, pitch);
        LastPlayedClip = clip.Name;
        LogStarted(clip);
        Runtime.Audio.Record(new AudioPlayEvent(this, clip, false, volume, Transform.Position));
    }

    /// <summary>Plays a clip over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        LastPlayedClip = oneShot.Name;
        LogStarted(oneShot);
        Runtime.Audio.Record(new AudioPlayEvent(this, oneShot, true, volume * volumeScale, Transform.Position));
    }

    // So that a headless run's log shows what was heard.
    private void LogStarted(AudioClip c) => Runtime.Log.Debug($"Sound \"{c.Name}\" on {SceneObject.Name}");

    public void Stop() => _endTime = double.NegativeInfinity;
}

/// <summary>Where the player hears from; one per scene (the follow camera carries it).</summary>
public sealed class AudioListener : Behaviour
{
    private void OnEnable() => Runtime.Audio.Listener = this;

    private void OnDisable()
    {
        if (Runtime.Audio.Listener == this) Runtime.Audio.Listener = null;
    }
}
