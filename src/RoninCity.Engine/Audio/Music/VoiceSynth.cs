/*
 * Makes the sound of a music voice, one sample at a time. Start resets a voice and works out its
 * frequencies and envelope coefficients from the instrument and note; Render is then called block
 * after block and mixes the result into the dry, reverb and echo buses. Render sends drum kinds to
 * Drum, which shapes a one-shot hit by its age, and the rest to Pitched, which runs an envelope,
 * oscillators and a filter. Phases, filter memory and age live in the Voice between calls, and a
 * voice ends itself by clearing Active.
 */
namespace RoninCity.Engine.Audio;

/// <summary>Turns instruments and notes into voices, and voices into samples.</summary>
internal static class VoiceSynth
{
    private const float Rate = MusicTrack.SampleRate;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Equal temperament around A at 440 Hz, which is note 69; note 60 gives about 261.6 Hz.
    /// </summary>
    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static void Start(ref Voice v, Instrument inst, int part, in NoteEvent e, long gateSamples, int delay, uint seed)
    {
        // Clears the filter memory, age and release flag that an earlier note in the same slot
        // left behind.
        v = default;
        v.Active = true;
        v.Part = part;
        v.Kind = inst.Kind;
        v.Wave = inst.Wave;
        v.Velocity = e.Velocity;
        v.Delay = delay;
        // At least one sample, so that a note is not released before its first sample has sounded.
        v.Gate = Math.Max(1, gateSamples);
        // The noise generator shifts and xors its own state and would stay at zero for good, so
        // the lowest bit is forced on.
        v.Rng = seed | 1u;
        v.Freq0 = e.Midi0 > 0 ? MidiToHz(e.Midi0) : 0f;
        v.Freq1 = e.Midi1 > 0 ? MidiToHz(e.Midi1) : 0f;
        v.Freq2 = e.Midi2 > 0 ? MidiToHz(e.Midi2) : 0f;
        // Counts from the highest note in use, so a chord has to fill its notes in order.
        v.Notes = e.Midi2 > 0 ? 3 : e.Midi1 > 0 ? 2 : 1;
        // The envelope's rise per sample. Attack must be above zero, which the loader's lower
        // limit ensures for values read from a file.
        v.AttackStep = 1f / (inst.Attack * Rate);
        // Per-sample factor that brings the distance to the sustain level down to 1/e, about 37%,
        // after Decay seconds.
        v.DecayCoef = MathF.Exp(-1f / (inst.Decay * Rate));
        // Release is the time to fall by 60 dB once the key is let go.
        v.ReleaseCoef = MathF.Exp(-6.9f / (inst.Release * Rate));
        v.Sustain = inst.Sustain;
        v.Cutoff = inst.Cutoff;
        v.FilterEnv = 1f;
        v.Reso = inst.Kind == InstrumentKind.Bass ? 0.55f : 0.9f;
        // Free-running phases would start every note of a pad on the same wave edge; scatter them.
        for (int i = 0; i < 9; i++) v.Phase[i] = (seed >> (i * 3) & 7) / 8f;
    }

    /// <summary>Adds <c>dry.Length</c> samples of the voice times <paramref name="gain"/> (ramped to <paramref name="gainEnd"/>) into the buses.</summary>
    public static void Render(ref Voice v, Instrument inst, Span<float> dry, Span<float> rev, Span<float> echo, float gain, float gainEnd)
    {
        int n = dry.Length;
        // The wait may span several blocks. With a delay of 700 and blocks of 512, the first block
        // stays silent and leaves 188, where the next one starts.
        int i = Math.Min(v.Delay, n);
        v.Delay -= i;
        // The ramp follows the position in the block, not the voice's age, so a voice that starts
        // late joins at the right gain. The last sample is one step short of gainEnd.
        float gStep = (gainEnd - gain) / n;
        float revSend = inst.Reverb, echoSend = inst.Echo, vol = inst.Volume * v.Velocity;
        for (; i < n; i++)
        {
            // Relies on the order of InstrumentKind: kinds up to Tom are drums, so a drum added
            // after Tom would be played as a pitched voice.
            float s = v.Kind <= InstrumentKind.Tom ? Drum(ref v) : Pitched(ref v, inst);
            // A voice that ended during this sample adds nothing for it, and the rest of the block
            // is left as it was.
            if (!v.Active) break;
            float g = (gain + gStep * i) * vol;
            s *= g;
            dry[i] += s;
            rev[i] += s * revSend;
            echo[i] += s * echoSend;
            v.Age++;
        }
    }

    /// <summary>
    /// Drums ignore the gate and the instrument's envelope: the length of a hit is fixed by the
    /// time limit in its case.
    /// </summary>
    private static float Drum(ref Voice v)
    {
        float t = v.Age / Rate;
        float s;
        switch (v.Kind)
        {
            case InstrumentKind.Kick:
            {
                // Start leaves Env at 0, so the kick has to raise it on its first sample or it
                // would stay silent.
                if (v.Age == 0) { v.Env = 1f; v.FilterEnv = 1f; }
                // Sweeps from 166 Hz at the hit down towards 46 Hz.
                float f = 46f + 120f * v.FilterEnv;
                v.FilterEnv *= 0.99935f;   // the pitch falls with a 35 ms time constant
                v.Env *= 0.999924f;        // the body with 300 ms
                v.Phase[0] += f / Rate;
                if (v.Phase[0] >= 1f) v.Phase[0] -= 1f;
                s = MathF.Sin(TwoPi * v.Phase[0]) * v.Env;
                if (t > 1.2f) v.Active = false;
                break;
            }
            case InstrumentKind.Snare:
            {
                // Phases count cycles from 0 to 1. Wrapping them each time round keeps the float
                // precise however long the voice runs.
                v.Phase[0] += 186f / Rate;
                if (v.Phase[0] >= 1f) v.Phase[0] -= 1f;
                float tone = MathF.Sin(TwoPi * v.Phase[0]) * MathF.Exp(-t / 0.05f) * 0.5f;
                // Noise through a band round 2-5 kHz: a snare's wires, not a hiss across the whole spectrum.
                float bp = BandPass(ref v, v.Noise(), 0.55f);
                s = tone + bp * MathF.Exp(-t / 0.11f) * 0.55f;
                if (t > 0.8f) v.Active = false;
                break;
            }
            case InstrumentKind.Hat:
            case InstrumentKind.OpenHat:
            {
                float hp = HighPass(ref v, v.Noise(), 0.55f);
                // The cut-off below comes after eight time constants, when the level is down to
                // about 0.0003: 0.256 s for the closed hat and 1.6 s for the open one.
                float decay = v.Kind == InstrumentKind.Hat ? 0.032f : 0.2f;
                s = hp * MathF.Exp(-t / decay) * 0.6f;
                if (t > decay * 8f) v.Active = false;
                break;
            }
            case InstrumentKind.Clap:
            {
                float bp = BandPass(ref v, v.Noise(), 0.16f);
                float burst = 0f;
                // Three quick bursts 11 ms apart, each fading over 5 ms, imitate several hands.
                // The strongest is taken rather than the sum: at 12 ms the first is down to 0.09
                // and the second stands at 0.82, so burst is 0.82.
                for (int k = 0; k < 3; k++)
                {
                    float tk = t - k * 0.011f;
                    if (tk >= 0f) burst = MathF.Max(burst, MathF.Exp(-tk / 0.005f));
                }
                s = bp * (burst + 0.6f * MathF.Exp(-t / 0.11f)) * 1.6f;
                if (t > 0.7f) v.Active = false;
                break;
            }
            case InstrumentKind.Shaker:
            {
                float hp = HighPass(ref v, v.Noise(), 0.5f);
                // Rises over 10 ms before it fades, which gives a softer swish than the hats.
                s = hp * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.05f) * 0.5f;
                if (t > 0.4f) v.Active = false;
                break;
            }
            default:
            {
                // Toms. The loader's drum events carry no pitch, so the frequency falls back to 95
                // Hz; it starts half as high again, at 142.5 Hz, and drops within about 50 ms.
                float f = (v.Freq0 > 0f ? v.Freq0 : 95f) * (1f + 0.5f * MathF.Exp(-t / 0.05f));
                v.Phase[0] += f / Rate;
                if (v.Phase[0] >= 1f) v.Phase[0] -= 1f;
                s = MathF.Sin(TwoPi * v.Phase[0]) * MathF.Exp(-t / 0.32f);
                if (t > 1.5f) v.Active = false;
                break;
            }
        }
        // A millisecond's onset: a hit that starts at full level clicks.
        return v.Age < 44 ? s * v.Age / 44f : s;
    }

    /// <summary>
    /// Subtracts a one-pole low-pass from the input, leaving the highs. A larger k lets the
    /// low-pass follow faster and so removes more.
    /// </summary>
    private static float HighPass(ref Voice v, float x, float k)
    {
        v.Lp += k * (x - v.Lp);
        return x - v.Lp;
    }

    /// <summary>
    /// A state-variable filter read at its band output; a larger f moves the band up. It shares Lp
    /// and Bp with Svf, which is fine because a voice is either a drum or pitched for its whole
    /// life.
    /// </summary>
    private static float BandPass(ref Voice v, float x, float f)
    {
        v.Lp += f * v.Bp;
        float hp = x - v.Lp - 0.5f * v.Bp;
        v.Bp += f * hp;
        return v.Bp;
    }

    /// <summary>
    /// Gives one sample, or 0 after clearing Active when the note has died away.
    /// </summary>
    private static float Pitched(ref Voice v, Instrument inst)
    {
        // Envelope: linear attack, exponential fall to the sustain level, exponential release after the gate.
        if (!v.Released && v.Age >= v.Gate) v.Released = true;
        if (v.Released)
        {
            // Falls from whatever level was reached, even halfway through the attack, so letting
            // go early does not make a jump.
            v.Env *= v.ReleaseCoef;
            // About 74 dB below full level.
            if (v.Env < 0.0002f) { v.Active = false; return 0f; }
        }
        else if (v.Age * v.AttackStep < 1f) v.Env = MathF.Min(1f, v.Env + v.AttackStep);
        else v.Env = v.Sustain + (v.Env - v.Sustain) * v.DecayCoef;
        // Lets a note with no sustain, such as a pluck or bell, end before its gate. The attack
        // must be over first, because a slow attack also starts below this level.
        if (v.Sustain <= 0f && !v.Released && v.Age * v.AttackStep >= 1f && v.Env < 0.0002f) { v.Active = false; return 0f; }

        float t = v.Age / Rate;
        float osc;
        switch (v.Kind)
        {
            case InstrumentKind.Pad:
            {
                // Turns cents into a frequency ratio with ln 2 as a linear approximation: 12 cents
                // gives about 0.0069, so the outer saws run 0.7% below and above the note. Three
                // saws for up to three notes use all nine phases.
                float det = inst.Detune / 1200f * 0.693f;
                osc = 0f;
                for (int n = 0; n < v.Notes; n++)
                {
                    float f = n == 0 ? v.Freq0 : n == 1 ? v.Freq1 : v.Freq2;
                    osc += Saw(ref v.Phase[n * 3], f * (1f - det)) + Saw(ref v.Phase[n * 3 + 1], f) + Saw(ref v.Phase[n * 3 + 2], f * (1f + det));
                }
                osc *= 0.22f;
                break;
            }
            case InstrumentKind.Bell:
            {
                // Frequency modulation: a sine at 3.5 times the note bends the phase of the main
                // one. The depth starts at 2.5 and settles towards 0.3. Phases 0 to 2 hold the
                // notes and 3 to 5 their modulators.
                float idx = 2.2f * v.FilterEnv + 0.3f;
                v.FilterEnv *= 0.999909f;   // the metal fades from the tone in about a quarter second
                osc = 0f;
                for (int n = 0; n < v.Notes; n++)
                {
                    float f = n == 0 ? v.Freq0 : n == 1 ? v.Freq1 : v.Freq2;
                    v.Phase[n + 3] += f * 3.5f / Rate;
                    if (v.Phase[n + 3] >= 1f) v.Phase[n + 3] -= 1f;
                    v.Phase[n] += f / Rate;
                    if (v.Phase[n] >= 1f) v.Phase[n] -= 1f;
                    osc += MathF.Sin(TwoPi * v.Phase[n] + idx * MathF.Sin(TwoPi * v.Phase[n + 3]));
                }
                // Leaves before the low-pass, so Cutoff has no effect on a bell.
                return osc * v.Env * 0.5f;
            }
            default:
            {
                // A lead gains vibrato once it has been held for 0.18 s: 5.2 Hz, 0.4% either way.
                float vib = v.Kind == InstrumentKind.Lead && t > 0.18f ? 1f + 0.004f * MathF.Sin(TwoPi * 5.2f * t) : 1f;
                osc = 0f;
                for (int n = 0; n < v.Notes; n++)
                {
                    float f = (n == 0 ? v.Freq0 : n == 1 ? v.Freq1 : v.Freq2) * vib;
                    // A bass is built on a saw whatever its wave setting.
                    osc += Oscillator(ref v, n, f, v.Kind == InstrumentKind.Bass ? Waveform.Saw : v.Wave);
                }
                if (v.Kind == InstrumentKind.Bass)
                {
                    // Adds a sine at the first note's pitch for weight. Phase 8 is free here,
                    // since the notes use 0 to 2.
                    v.Phase[8] += v.Freq0 / Rate;
                    if (v.Phase[8] >= 1f) v.Phase[8] -= 1f;
                    osc = osc * 0.55f + MathF.Sin(TwoPi * v.Phase[8]) * 0.7f;
                }
                break;
            }
        }

        // A low-pass whose cut-off opens with the note and closes as it dies: what makes bass and plucks pluck.
        if ((v.Age & 15) == 0)
        {
            // Updated every 16 samples to save the exponential and the sine. Age 0 qualifies, so
            // the coefficient is set before the filter first runs. A bass with a cut-off of 700
            // opens at 700 * 3.2 = 2240 Hz and closes back towards 700 with a time constant of
            // 0.12 s.
            float drop = v.Kind switch { InstrumentKind.Pluck => 0.09f, InstrumentKind.Bass => 0.12f, InstrumentKind.Lead => 0.4f, _ => 1.5f };
            float depth = v.Kind switch { InstrumentKind.Pluck => 3f, InstrumentKind.Bass => 2.2f, InstrumentKind.Lead => 0.8f, _ => 0.3f };
            // Capped where the two-pole filter stays stable.
            float fc = MathF.Min(v.Cutoff * (1f + depth * MathF.Exp(-t / drop)), 6000f);
            v.FilterCoef = 2f * MathF.Sin(MathF.PI * fc / Rate);
        }
        // The envelope is applied after the filter, so the filter's ringing fades with the note.
        float y = Svf(ref v, osc);
        return y * v.Env;
    }

    /// <summary>
    /// The four updates must stay in this order, as each uses the value just written before it, and
    /// the second pass takes the first one's low output as its input. A smaller Reso damps less, so
    /// the bass peaks more at its cut-off.
    /// </summary>
    private static float Svf(ref Voice v, float x)
    {
        // Two passes of a state-variable low-pass: 24 dB an octave, so saws lose their fizz.
        v.Lp += v.FilterCoef * v.Bp;
        v.Bp += v.FilterCoef * (x - v.Lp - v.Reso * v.Bp);
        v.Lp2 += v.FilterCoef * v.Bp2;
        v.Bp2 += v.FilterCoef * (v.Lp - v.Lp2 - 1.4f * v.Bp2);
        return v.Lp2;
    }

    /// <summary>
    /// Advances the caller's phase and wraps it once, so f must stay below the sample rate.
    /// </summary>
    private static float Saw(ref float phase, float f)
    {
        float dt = f / Rate;
        phase += dt;
        if (phase >= 1f) phase -= 1f;
        // The ramp drops from 1 to -1 at the wrap, so the correction is subtracted.
        return 2f * phase - 1f - PolyBlep(phase, dt);
    }

    private static float Oscillator(ref Voice v, int n, float f, Waveform wave)
    {
        ref float phase = ref v.Phase[n];
        float dt = f / Rate;
        switch (wave)
        {
            case Waveform.Saw: return Saw(ref phase, f);
            case Waveform.Square:
            {
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                float s = phase < 0.5f ? 1f : -1f;
                // The second edge, half a cycle later, seen as a phase of its own. The wave jumps
                // up at 0, where the correction is added, and down at 0.5, where it is subtracted.
                float p2 = phase + 0.5f;
                if (p2 >= 1f) p2 -= 1f;
                return (s + PolyBlep(phase, dt) - PolyBlep(p2, dt)) * 0.7f;
            }
            case Waveform.Triangle:
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                // Runs from -1 up to 1 at half a cycle and back. It has corners but no jump, so no
                // correction is needed.
                return (phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase) * 0.9f;
            default:
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                return MathF.Sin(TwoPi * phase);
        }
    }

    // Band-limited step correction at a saw's or square's jump, so high notes do not alias into a whine.
    private static float PolyBlep(float t, float dt)
    {
        // Works within one sample either side of the jump. At t = 0 it gives -1, which lifts a
        // saw's -1 to 0, the middle of its jump, and it fades to 0 by t = dt.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        // The mirror image just before the wrap: it grows from 0 to 1, pulling the saw's 1 down to
        // 0.
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
