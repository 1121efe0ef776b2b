namespace RoninCity.Engine.Audio;

/// <summary>The three moods of a level's music, crossfaded as the fight comes and goes.</summary>
public enum MusicState { Calm = 0, Alert = 1, Fight = 2 }

/// <summary>What an instrument is: a drum voice or a pitched synth voice.</summary>
public enum InstrumentKind { Kick, Snare, Hat, OpenHat, Clap, Shaker, Tom, Bass, Pad, Lead, Pluck, Bell }

/// <summary>Oscillator shape of a pitched instrument.</summary>
public enum Waveform { Saw, Square, Triangle, Sine }

/// <summary>One instrument of a track, as its file sets it up.</summary>
public sealed class Instrument
{
    public string Name = "";
    public InstrumentKind Kind;
    public Waveform Wave = Waveform.Saw;
    public float Volume = 0.5f;
    /// <summary>Octave of scale degree 1 (4 holds middle C's octave).</summary>
    public int Octave = 4;
    public float Attack = 0.005f, Decay = 0.2f, Sustain = 0.7f, Release = 0.2f;
    /// <summary>Low-pass cut-off in hertz (pitched voices).</summary>
    public float Cutoff = 2400f;
    public float Detune = 8f;
    public float Reverb = 0.2f, Echo;

    public bool IsDrum => Kind <= InstrumentKind.Tom;
}

/// <summary>A note or hit of a part: which step of the loop it starts on, for how many steps, its pitches.</summary>
public readonly record struct NoteEvent(int Step, int Steps, float Velocity, int Midi0, int Midi1, int Midi2);

/// <summary>One line of the arrangement: an instrument playing a pattern in some of the moods.</summary>
public sealed class MusicPart
{
    public Instrument Instrument = null!;
    /// <summary>Bit per <see cref="MusicState"/> the part sounds in.</summary>
    public int StateMask;
    public float Volume = 1f;
    /// <summary>Every event of one pass of the loop, ordered by step.</summary>
    public NoteEvent[] Events = [];
}

/// <summary>
/// A piece of music read from content/music: tempo, key and chords, the instruments and the parts, looped (a level's
/// track) or played once (a stinger). Immutable once loaded, so the mixer's thread may read it freely.
/// </summary>
public sealed class MusicTrack
{
    public const int SampleRate = 44100;

    public string Name = "";
    public string File = "";
    public bool IsStinger;
    /// <summary>Build indices of the scenes this track plays in.</summary>
    public int[] Scenes = [];
    public float Tempo = 100f;
    public int Bars = 8;
    /// <summary>Sixteenth steps per bar (4/4 time).</summary>
    public const int StepsPerBar = 16;
    public float Swing;
    /// <summary>Midi note of the key's root in octave 4, and the scale's semitone steps from it.</summary>
    public int Root = 60;
    public int[] Scale = [0, 2, 4, 5, 7, 9, 11];
    public float Volume = 1f;
    /// <summary>Gain of each layer (calm, alert, fight), from the file's "levels" in dB, so sparse and busy layers sound alike in loudness.</summary>
    public float[] LayerGain = [1f, 1f, 1f];
    public MusicPart[] Parts = [];
    /// <summary>Ambience beds with their levels.</summary>
    public (string Bed, float Level)[] Ambience = [];
    public PlaceSound[] Emitters = [];

    public int TotalSteps => Bars * StepsPerBar;
    public double SamplesPerStep => SampleRate * 60.0 / Tempo / 4.0;
    /// <summary>Samples in one pass of the loop.</summary>
    public long LoopSamples => (long)Math.Round(TotalSteps * SamplesPerStep);
    public double LoopSeconds => LoopSamples / (double)SampleRate;

    /// <summary>"calm", "alert" or "fight": the layer's name in track files, exported files and the summary.</summary>
    public static string LayerName(MusicState state) => state switch
    {
        MusicState.Alert => "alert",
        MusicState.Fight => "fight",
        _ => "calm",
    };

    /// <summary>True when some part sounds in <paramref name="state"/>.</summary>
    public bool Has(MusicState state)
    {
        foreach (var p in Parts) if ((p.StateMask & (1 << (int)state)) != 0) return true;
        return false;
    }
}

/// <summary>A sound that comes from a place in the level: a looping clip on a named object.</summary>
public sealed record PlaceSound(string Sound, string At, float Volume, float Range);
