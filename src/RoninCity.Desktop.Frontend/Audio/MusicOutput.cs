using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoninCity.Engine;
using RoninCity.Engine.Audio;

namespace RoninCity.Desktop.Audio;

/// <summary>
/// Streams the music and ambience: a thread of its own renders the mix a block at a time into a ring of a few
/// blocks (about 190 ms), and the sound device's callback takes samples from the ring. A song is never held whole,
/// only the ring; a slow frame of the game (a scene load) does not reach the sound, and a callback that finds the
/// ring short is counted as an underrun and filled with silence. The game's thread hands over the targets once a
/// frame (<see cref="Update"/>), with the player's master and music volumes for both the music and the ambience.
/// </summary>
public sealed unsafe class MusicOutput : IDisposable
{
    public const int RingBlocks = 8;
    private const int Block = MusicMixer.BlockSize, RingFrames = Block * RingBlocks;

    // The device's callback carries no state of ours: it reaches the one output playing through this.
    private static MusicOutput? _playing;

    private readonly MusicMixer _mixer = new();
    private readonly float[] _ring = new float[RingFrames];
    private readonly Thread? _thread;
    private readonly AudioStream _stream;
    private readonly bool _started;
    private readonly GameLog _log;
    private volatile bool _stop;
    private long _written, _read, _underruns, _callbacks, _framesPlayed, _asked;
    private volatile bool _freeRunning;

    /// <param name="deviceReady">Whether raylib's audio device started; without it nothing is rendered or played.</param>
    /// <param name="log">Where the stream's figures go when it closes.</param>
    /// <param name="simulateDevice">
    /// With no device, a thread of ours takes the samples at 44.1 kHz as a sound card would (the window soak counts
    /// underruns on a machine without one).
    /// </param>
    public MusicOutput(bool deviceReady, GameLog log, bool simulateDevice = false)
    {
        _log = log;
        if (!(deviceReady || simulateDevice) || _playing != null) return;
        _clock = System.Diagnostics.Stopwatch.StartNew();
        _thread = new Thread(RenderLoop) { IsBackground = true, Name = "music", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
        // Full before the device first asks, so the first callback finds music waiting.
        for (int i = 0; i < 200 && Volatile.Read(ref _written) < RingFrames - Block; i++) Thread.Sleep(1);
        _playing = this;
        _started = true;
        if (deviceReady)
        {
            _stream = Raylib.LoadAudioStream(MusicTrack.SampleRate, 32, 1);
            _device = true;
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
        }
        else
        {
            _simulated = new Thread(SimulatedDevice) { IsBackground = true, Name = "music device" };
            _simulated.Start();
        }
    }

    private readonly System.Diagnostics.Stopwatch? _clock;
    private readonly Thread? _simulated;
    private readonly bool _device;

    // A sound card's pull: every few milliseconds the samples that time is owed, in one callback's worth.
    private void SimulatedDevice()
    {
        var buffer = new float[4096];
        long owed = 0;
        double last = 0;
        while (!_stop)
        {
            Thread.Sleep(5);
            double now = _clock!.Elapsed.TotalSeconds;
            owed += (long)((now - last) * MusicTrack.SampleRate);
            last = now;
            while (owed > 0)
            {
                int n = (int)Math.Min(owed, buffer.Length);
                Take(buffer.AsSpan(0, n));
                owed -= n;
            }
        }
    }

    /// <summary>The device asks for samples faster than they play (a null device): underruns are not counted.</summary>
    public bool FreeRunning => _freeRunning;

    /// <summary>Device callbacks that found fewer samples in the ring than they asked for.</summary>
    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>Device callbacks so far, and the frames they took.</summary>
    public long Callbacks => Interlocked.Read(ref _callbacks);
    public long FramesPlayed => Interlocked.Read(ref _framesPlayed);

    /// <summary>True while the stream plays (an audio device exists).</summary>
    public bool Playing => _started;

    /// <summary>Hands the frame's music targets and the player's volumes to the mixer (game thread).</summary>
    public void Update(Runtime rt)
    {
        if (!_started) return;
        // Music and ambience are one stream under the music volume (master x music); the effects have their own.
        float gain = Math.Clamp(rt.Audio.Volume, 0f, 1f) * VolumeMix.Music(rt.Prefs, rt.Log);
        _mixer.Set(rt.Audio.Music, gain, gain);
    }

    private void RenderLoop()
    {
        while (!_stop)
        {
            long written = Volatile.Read(ref _written);
            // Never far ahead of the clock: a device that drains at any speed (ALSA's null sink) would otherwise keep
            // this thread rendering flat out. The 2 % leaves room for a sound card whose clock runs fast.
            bool ahead = written > _clock!.Elapsed.TotalSeconds * MusicTrack.SampleRate * 1.02 + RingFrames;
            if (ahead || written - Volatile.Read(ref _read) > RingFrames - Block)
            {
                Thread.Sleep(2);
                continue;
            }
            _mixer.Render(_ring.AsSpan((int)(written % RingFrames), Block));
            Volatile.Write(ref _written, written + Block);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var self = _playing;
        var output = new Span<float>(buffer, (int)frames);
        if (self == null)
        {
            output.Clear();
            return;
        }
        self.Take(output);
    }

    private void Take(Span<float> output)
    {
        Interlocked.Increment(ref _callbacks);
        long read = Volatile.Read(ref _read);
        long available = Volatile.Read(ref _written) - read;
        int n = (int)Math.Min(output.Length, available);
        for (int done = 0; done < n;)
        {
            int at = (int)((read + done) % RingFrames);
            int run = Math.Min(n - done, RingFrames - at);
            _ring.AsSpan(at, run).CopyTo(output.Slice(done, run));
            done += run;
        }
        long asked = Interlocked.Add(ref _asked, output.Length);
        // A device that asks far faster than sound plays (ALSA's null sink) drains any ring: its shortfalls say
        // nothing about the music keeping up, so they are not counted.
        if (!_freeRunning && asked > _clock!.Elapsed.TotalSeconds * MusicTrack.SampleRate * 1.1 + 4 * RingFrames) _freeRunning = true;
        if (n < output.Length)
        {
            output[n..].Clear();
            if (!_freeRunning) Interlocked.Increment(ref _underruns);
        }
        Volatile.Write(ref _read, read + n);
        Interlocked.Add(ref _framesPlayed, n);
    }

    public void Dispose()
    {
        _stop = true;
        _thread?.Join();
        _simulated?.Join();
        if (!_started) return;
        if (_device)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        _playing = null;
        _log.Info($"Music stream closed: {Callbacks} callbacks, {FramesPlayed / (double)MusicTrack.SampleRate:0.0} s played, " +
            (_freeRunning ? "the device took samples faster than they play (a null device?), underruns not counted" : $"{Underruns} underruns"));
    }
}
