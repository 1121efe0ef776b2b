namespace RoninCity.Engine.Audio;

/// <summary>
/// The whole music and ambience mix, rendered block by block on the output's own thread: the current track with its
/// layers crossfading, the previous track fading out after a scene change, a stinger over both, and the place's
/// ambience beds. The game's thread sets the targets through <see cref="Set"/>; the render thread eases towards them,
/// so a change never steps the signal. A soft limit keeps the peak below full scale. Rendering allocates nothing
/// except when a new track or stinger starts (its player is made on the game's thread, in <see cref="Set"/>).
/// </summary>
public sealed class MusicMixer
{
    public const int BlockSize = 1024;

    private sealed class Targets
    {
        public MusicPlayer? Player;
        public float Calm = 1f, Alert, Fight, Music = 1f, Ambience = 1f, Gain = 1f;
        public MusicPlayer? Stinger;
        public float[] Beds = new float[AmbienceBeds.Names.Length];
    }

    private readonly object _lock = new();
    private readonly Targets _next = new(), _now = new();
    private MusicTrack? _track;
    private int _stingerCount;
    private MusicPlayer? _current, _fading, _stinger;
    private float _currentLevel, _fadingLevel, _gain = 1f, _music, _ambience, _duckForStinger = 1f;
    private readonly AmbienceBed[] _beds;
    private readonly float[] _bedLevel = new float[AmbienceBeds.Names.Length];
    private readonly float[] _block = new float[BlockSize], _sting = new float[BlockSize], _amb = new float[BlockSize];

    public MusicMixer()
    {
        _beds = new AmbienceBed[AmbienceBeds.Names.Length];
        for (int i = 0; i < _beds.Length; i++) _beds[i] = AmbienceBed.Create(AmbienceBeds.Names[i], (uint)(i + 7));
    }

    /// <summary>
    /// Takes what the game asks for (game thread): a new track starts from its first bar and the old one fades out;
    /// a new stinger starts; <paramref name="music"/> and <paramref name="ambience"/> are the player's volumes (0..1).
    /// </summary>
    public void Set(MusicControl control, float music, float ambience)
    {
        MusicPlayer? player = null, stinger = null;
        if (!ReferenceEquals(control.Track, _track))
        {
            _track = control.Track;
            player = _track == null ? null : new MusicPlayer(_track, BlockSize);
            // A track that opens in a fight starts in it, not from calm.
            player?.SetWeights(control.State == MusicState.Calm ? 1 : 0, control.State == MusicState.Alert ? 1 : 0, control.State == MusicState.Fight ? 1 : 0);
        }
        if (control.StingerCount != _stingerCount)
        {
            _stingerCount = control.StingerCount;
            if (control.Stinger != null) stinger = new MusicPlayer(control.Stinger, BlockSize);
        }
        lock (_lock)
        {
            if (player != null || control.Track == null) _next.Player = player;
            if (stinger != null) _next.Stinger = stinger;
            _next.Calm = control.State == MusicState.Calm ? 1f : 0f;
            _next.Alert = control.State == MusicState.Alert ? 1f : 0f;
            _next.Fight = control.State == MusicState.Fight ? 1f : 0f;
            _next.Music = music;
            _next.Ambience = ambience;
            _next.Gain = control.Gain;
            Array.Clear(_next.Beds);
            if (control.Track != null)
                foreach (var (bed, level) in control.Track.Ambience) _next.Beds[Array.IndexOf(AmbienceBeds.Names, bed)] = level;
            _dirty = true;
        }
    }

    private bool _dirty;

    /// <summary>Renders the next samples of the mix (render thread; any length, taken in blocks).</summary>
    public void Render(Span<float> output)
    {
        Take();
        for (int done = 0; done < output.Length; done += BlockSize)
            RenderBlock(output.Slice(done, Math.Min(BlockSize, output.Length - done)));
    }

    private void Take()
    {
        lock (_lock)
        {
            if (!_dirty) return;
            _dirty = false;
            if (!ReferenceEquals(_next.Player, _now.Player))
            {
                // The old track fades out over the new one's start.
                _fading = _current;
                _fadingLevel = _currentLevel;
                _current = _next.Player;
                _currentLevel = 0f;
                _now.Player = _next.Player;
            }
            if (_next.Stinger != null)
            {
                _stinger = _next.Stinger;
                _next.Stinger = null;
            }
            _now.Calm = _next.Calm; _now.Alert = _next.Alert; _now.Fight = _next.Fight;
            _now.Music = _next.Music; _now.Ambience = _next.Ambience; _now.Gain = _next.Gain;
            Array.Copy(_next.Beds, _now.Beds, _now.Beds.Length);
        }
    }

    private static float Ease(float from, float to, int n, float seconds) =>
        from + (to - from) * (1f - MathF.Exp(-n / (seconds * MusicTrack.SampleRate)));

    private void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        output.Clear();
        float gain0 = _gain * _duckForStinger, music0 = _music, amb0 = _ambience;
        _gain = Ease(_gain, _now.Gain, n, 0.25f);
        _music = Ease(_music, _now.Music, n, 0.1f);
        _ambience = Ease(_ambience, _now.Ambience, n, 0.1f);
        // While a stinger sounds the music steps back, and comes in again once it has finished.
        bool stinging = _stinger != null && !_stinger.Finished;
        _duckForStinger = Ease(_duckForStinger, stinging ? 0.08f : 1f, n, stinging ? 0.08f : 1.5f);
        float gain1 = _gain * _duckForStinger;

        var block = _block.AsSpan(0, n);
        if (_current != null)
        {
            float l0 = _currentLevel;
            _currentLevel = Ease(_currentLevel, 1f, n, 0.6f);
            _current.Render(block, _now.Calm, _now.Alert, _now.Fight);
            Mix(output, block, l0 * gain0 * music0, _currentLevel * gain1 * _music);
        }
        if (_fading != null)
        {
            float l0 = _fadingLevel;
            _fadingLevel = Ease(_fadingLevel, 0f, n, 0.5f);
            _fading.Render(block, _fading.Weights[0], _fading.Weights[1], _fading.Weights[2]);
            Mix(output, block, l0 * gain0 * music0, _fadingLevel * gain1 * _music);
            if (_fadingLevel < 0.001f) _fading = null;
        }
        if (_stinger != null)
        {
            var sting = _sting.AsSpan(0, n);
            _stinger.Render(sting, 1f, 0f, 0f, 0f);
            // At the player's music volume, over the end screen's softer music: the game asks for a stinger only
            // once no advert covers the screen.
            Mix(output, sting, music0, _music);
            if (_stinger.Finished) _stinger = null;
        }
        var amb = _amb.AsSpan(0, n);
        amb.Clear();
        for (int b = 0; b < _beds.Length; b++)
        {
            float l0 = _bedLevel[b];
            _bedLevel[b] = Ease(l0, _now.Beds[b], n, 1.5f);
            if (l0 > 0.0005f || _bedLevel[b] > 0.0005f) _beds[b].Render(amb, l0, _bedLevel[b]);
        }
        Mix(output, amb, amb0 * _gain, _ambience * _gain);
        for (int i = 0; i < n; i++) output[i] = SoftLimit(output[i]);
    }

    private static void Mix(Span<float> into, ReadOnlySpan<float> from, float g0, float g1)
    {
        int n = into.Length;
        float step = (g1 - g0) / n;
        for (int i = 0; i < n; i++) into[i] += from[i] * (g0 + step * i);
    }

    /// <summary>Leaves the signal alone up to 0.7 and bends it smoothly so that it never reaches full scale.</summary>
    public static float SoftLimit(float x)
    {
        const float knee = 0.7f, room = 0.28f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -y : y;
    }
}
