using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;
using RoninCity.Host.Audio;
using RoninCity.Host.Frames;

namespace RoninCity.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through raylib: the sound bank synthesised at start-up, one-shots on a few
/// aliases per clip so they overlap, looping sources (the car engine) as seamless streams that follow their source,
/// all attenuated by distance from the listener. Without an audio device (a virtual display) it stays silent.
/// </summary>
public sealed unsafe class AudioOutput : IFramePart, IDisposable
{
    private const int AliasesPerClip = 4;
    private readonly bool _ready;
    private readonly Dictionary<string, Sound[]> _voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (nint data, int size)> _wavs = new(StringComparer.Ordinal);
    private readonly List<(AudioSource source, Music music)> _loops = new();
    private readonly List<AudioPlayEvent> _events = new(64);
    private readonly MusicOutput? _music;

    public AudioOutput(Runtime rt)
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            rt.Log.Info("No audio device: the game runs silently.");
            return;
        }
        foreach (var (name, _) in SoundBank.Clips) Load(name, SoundSynth.Synthesize(name));
        _music = new MusicOutput(_ready, rt.Log);
    }

    /// <summary>The music and ambience stream, or null without an audio device.</summary>
    public MusicOutput? Music => _music;

    public bool Ready => _ready;

    /// <summary>Sounds loaded (each clip and its aliases), and looping streams playing now.</summary>
    public int SoundCount => _voices.Count * AliasesPerClip;
    public int StreamCount => _loops.Count;

    private void Load(string name, float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            var baseSound = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[AliasesPerClip];
            voices[0] = baseSound;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(baseSound);
            _voices[name] = voices;
        }
        // Streams read their file lazily, so the in-memory WAV stays allocated for the program's life.
        var wav = WavFile.Encode(pcm, SoundBank.SampleRate);
        var mem = (nint)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, mem, wav.Length);
        _wavs[name] = (mem, wav.Length);
    }

    /// <summary>The gain sound effects played at last frame: the model's volume times the player's master and effects volumes.</summary>
    public float EffectsGain { get; private set; } = 1f;

    /// <summary>As a part of the window's run: the sounds the frame started play once it has run.</summary>
    void IFramePart.AfterFrame(FrameRun run) => Update(run.Runtime);

    /// <summary>Plays what the frame started and moves looping sounds with their sources.</summary>
    public void Update(Runtime rt)
    {
        _music?.Update(rt);
        _events.Clear();
        rt.Audio.DrainStarted(_events);
        EffectsGain = Math.Clamp(rt.Audio.Volume, 0f, 1f) * VolumeMix.Effects(rt.Prefs, rt.Log);
        if (!_ready)
        {
            _events.Clear();
            return;
        }
        var listener = rt.Audio.Listener;
        var lpos = listener.Exists() ? listener!.Transform.Position : Vector3.Zero;
        var lright = listener.Exists() ? listener!.Transform.Right : Vector3.UnitX;
        float master = EffectsGain;
        foreach (var e in _events)
        {
            var src = e.Source;
            float blend = src.Exists() ? src.spatialBlend : 0f;
            float min = src.Exists() ? src.minDistance : 1f, max = src.Exists() ? src.maxDistance : 50f;
            float vol = e.Volume * master * Spatial.Attenuation(Vector3.Distance(lpos, e.Position), min, max, blend);
            float pan = Spatial.Pan(lpos, lright, e.Position, blend);
            if (!e.OneShot && src.Exists() && src.loop) StartLoop(src, e.Clip.Name, vol, pan);
            else PlayOnce(e.Clip.Name, vol, pan, src.Exists() ? src.pitch : 1f);
        }
        _events.Clear();   // played: holding them would keep their sources (and a left scene) until next frame
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            var (src, music) = _loops[i];
            if (!src.Exists() || !src.isPlaying)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                _loops.RemoveAt(i);
                continue;
            }
            var p = src.Transform.Position;
            Raylib.SetMusicVolume(music, src.volume * master * Spatial.Attenuation(Vector3.Distance(lpos, p), src.minDistance, src.maxDistance, src.spatialBlend));
            Raylib.SetMusicPan(music, Spatial.Pan(lpos, lright, p, src.spatialBlend));
            Raylib.SetMusicPitch(music, Math.Clamp(src.pitch, 0.25f, 4f));
            Raylib.UpdateMusicStream(music);
        }
    }

    private void PlayOnce(string clip, float volume, float pan, float pitch)
    {
        if (volume <= 0.001f || !_voices.TryGetValue(clip, out var voices)) return;
        int next = _nextVoice.GetValueOrDefault(clip);
        _nextVoice[clip] = (next + 1) % voices.Length;
        var s = voices[next];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(s, pan);
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
    }

    private void StartLoop(AudioSource src, string clip, float volume, float pan)
    {
        for (int i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].source != src) continue;
            Raylib.StopMusicStream(_loops[i].music);
            Raylib.UnloadMusicStream(_loops[i].music);
            _loops.RemoveAt(i);
            break;
        }
        if (!_wavs.TryGetValue(clip, out var wav)) return;
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav.data, wav.size);
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPan(music, pan);
        Raylib.PlayMusicStream(music);
        _loops.Add((src, music));
    }

    public void Dispose()
    {
        if (!_ready) return;
        _music?.Dispose();
        foreach (var (_, m) in _loops) Raylib.UnloadMusicStream(m);
        _loops.Clear();
        foreach (var voices in _voices.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        foreach (var (data, _) in _wavs.Values) NativeMemory.Free((void*)data);
        Raylib.CloseAudioDevice();
    }
}
