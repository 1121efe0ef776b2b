namespace RoninCity.Engine.Audio;

/// <summary>
/// Plays one track: steps through its loop at the track's tempo, starts a voice for every note of every part whose
/// layer is heard, and renders the voices through the track's echo and room. The three layers play in step all the
/// time; <see cref="Render"/> weighs them, so a crossfade never jumps in the bar. Rendering allocates nothing.
/// Not thread-safe: one thread renders a player.
/// </summary>
public sealed class MusicPlayer
{
    private const int MaxVoices = 48;
    private readonly MusicTrack _track;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly int[][] _firstEvent;
    private readonly float[] _stepOffset;
    private readonly float[] _dry, _rev, _echo;
    private readonly RoomReverb _room = new();
    private readonly Echo _delay;
    private readonly float[] _weights = new float[3];
    private readonly float[] _maskGain = new float[8], _maskGainEnd = new float[8];
    private long _pos, _step;

    /// <param name="track">The track to play, from its first step.</param>
    /// <param name="blockSize">Most samples one <see cref="Render"/> call is asked for.</param>
    public MusicPlayer(MusicTrack track, int blockSize = 1024)
    {
        _track = track;
        _dry = new float[blockSize];
        _rev = new float[blockSize];
        _echo = new float[blockSize];
        int steps = track.TotalSteps;
        _firstEvent = new int[track.Parts.Length][];
        for (int p = 0; p < track.Parts.Length; p++)
        {
            var first = new int[steps + 1];
            var ev = track.Parts[p].Events;
            int e = 0;
            for (int s = 0; s <= steps; s++)
            {
                while (e < ev.Length && ev[e].Step < s) e++;
                first[s] = e;
            }
            _firstEvent[p] = first;
        }
        _stepOffset = new float[steps];
        double sps = track.SamplesPerStep;
        for (int s = 0; s < steps; s++) _stepOffset[s] = (float)(s * sps + (s % 2 == 1 ? track.Swing * sps : 0));
        // A dotted eighth: the echo lands between the beats.
        _delay = new Echo((int)Math.Round(sps * 3));
    }

    public MusicTrack Track => _track;

    /// <summary>Samples rendered so far.</summary>
    public long Position => _pos;

    /// <summary>A stinger has played its last step and its last voice has died away.</summary>
    public bool Finished => _track.IsStinger && _step >= _track.TotalSteps && ActiveVoices == 0 && _pos > _track.LoopSamples + RoomReverb.TailSamples;

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref var v in _voices.AsSpan()) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Current weight of each layer (calm, alert, fight); <see cref="Render"/> eases them towards its targets.</summary>
    public ReadOnlySpan<float> Weights => _weights;

    /// <summary>Sets the layer weights at once (the export, a track that starts in a fight).</summary>
    public void SetWeights(float calm, float alert, float fight)
    {
        _weights[0] = calm; _weights[1] = alert; _weights[2] = fight;
    }

    /// <summary>
    /// Writes <paramref name="output"/>.Length samples (at most the block size) of the mix, the layers eased towards
    /// the target weights with time constant <paramref name="fadeSeconds"/>.
    /// </summary>
    public void Render(Span<float> output, float calm, float alert, float fight, float fadeSeconds = 1.2f)
    {
        int n = output.Length;
        if (n > _dry.Length) throw new ArgumentException("More samples than the player's block size.", nameof(output));
        for (int m = 0; m < 8; m++) _maskGain[m] = MaskGain(m);
        float k = fadeSeconds <= 0f ? 1f : 1f - MathF.Exp(-n / (fadeSeconds * MusicTrack.SampleRate));
        _weights[0] += (calm - _weights[0]) * k;
        _weights[1] += (alert - _weights[1]) * k;
        _weights[2] += (fight - _weights[2]) * k;
        for (int m = 0; m < 8; m++) _maskGainEnd[m] = MaskGain(m);

        TriggerSteps(n);
        var dry = _dry.AsSpan(0, n);
        var rev = _rev.AsSpan(0, n);
        var echo = _echo.AsSpan(0, n);
        dry.Clear(); rev.Clear(); echo.Clear();
        var parts = _track.Parts;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            var part = parts[v.Part];
            float pv = part.Volume;
            VoiceSynth.Render(ref v, part.Instrument, dry, rev, echo, _maskGain[part.StateMask] * pv, _maskGainEnd[part.StateMask] * pv);
        }
        _delay.Process(echo, rev, dry);
        _room.Process(rev, dry);
        float vol = _track.Volume;
        for (int i = 0; i < n; i++) output[i] = dry[i] * vol;
        _pos += n;
    }

    private float MaskGain(int mask)
    {
        var g = _track.LayerGain;
        return ((mask & 1) != 0 ? _weights[0] * g[0] : 0f) + ((mask & 2) != 0 ? _weights[1] * g[1] : 0f) + ((mask & 4) != 0 ? _weights[2] * g[2] : 0f);
    }

    private void TriggerSteps(int n)
    {
        long end = _pos + n;
        int total = _track.TotalSteps;
        long loop = _track.LoopSamples;
        double sps = _track.SamplesPerStep;
        while (true)
        {
            if (_track.IsStinger && _step >= total) return;
            int s = (int)(_step % total);
            long start = _step / total * loop + (long)_stepOffset[s];
            if (start >= end) return;
            int delay = (int)Math.Max(0, start - _pos);
            for (int p = 0; p < _track.Parts.Length; p++)
            {
                var part = _track.Parts[p];
                // A layer nobody hears starts no notes; it joins on its next note when it fades in.
                if (_maskGain[part.StateMask] < 0.002f && _maskGainEnd[part.StateMask] < 0.002f) continue;
                var ev = part.Events;
                for (int e = _firstEvent[p][s]; e < _firstEvent[p][s + 1]; e++)
                    StartVoice(p, part.Instrument, ev[e], (long)(ev[e].Steps * sps * 0.92), delay, Seed(p, e));
            }
            _step++;
        }
    }

    // Each note's noise and phases come from where it stands in the loop, so every pass sounds alike and the
    // exported loop's end runs on into its start.
    private static uint Seed(int part, int ev)
    {
        uint h = (uint)part * 0x9E3779B1u ^ (uint)ev * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return h;
    }

    private void StartVoice(int part, Instrument inst, in NoteEvent e, long gate, int delay, uint seed)
    {
        int slot = -1;
        long oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) { slot = i; break; }
            // Full: take the one that has sounded longest, released ones first.
            long age = _voices[i].Age + (_voices[i].Released ? 1L << 40 : 0);
            if (age > oldest) { oldest = age; slot = i; }
        }
        VoiceSynth.Start(ref _voices[slot], inst, part, e, gate, delay, seed);
    }
}
