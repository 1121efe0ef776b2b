using System.Runtime.CompilerServices;

namespace RoninCity.Engine.Audio;

[InlineArray(9)]
internal struct NinePhases { private float _e; }

/// <summary>
/// One sounding note or hit. Plain data in a fixed pool: starting, rendering and ending a voice allocates nothing,
/// so the mixer's thread never waits on the collector.
/// </summary>
internal struct Voice
{
    public bool Active;
    public int Part;
    public InstrumentKind Kind;
    public Waveform Wave;
    public float Freq0, Freq1, Freq2;
    public int Notes;
    public float Velocity;
    /// <summary>Samples to wait before the voice starts (its place inside the block, swing included).</summary>
    public int Delay;
    public long Age, Gate;
    public float Env;
    public bool Released;
    public float AttackStep, DecayCoef, ReleaseCoef, Sustain;
    public float Cutoff, FilterEnv, FilterCoef, Reso;
    public float Lp, Bp, Lp2, Bp2;
    public uint Rng;
    public NinePhases Phase;
    public float ModPhase;

    public float Noise()
    {
        uint x = Rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        Rng = x;
        return (x & 0xFFFFFF) / 8388608f - 1f;
    }
}
