namespace RoninCity.Engine;

/// <summary>
/// Synthesises the clips of <see cref="SoundBank"/> as mono samples in -1..1 at <see cref="SoundBank.SampleRate"/>:
/// filtered noise sweeps (swings), inharmonic partials (metal), pitch-dropping thumps (punches), noise bursts
/// (shots), tone blips (UI), and a harmonic engine drone whose period divides its length so it loops without a click.
/// Deterministic: the same name always gives the same samples.
/// </summary>
public static class SoundSynth
{
    private const float Rate = SoundBank.SampleRate;

    /// <summary>The samples of a clip of the bank; throws for an unknown name.</summary>
    public static float[] Synthesize(string name)
    {
        float length = -1;
        foreach (var (n, l) in SoundBank.Clips) if (n == name) length = l;
        if (length < 0) throw new ArgumentException($"No clip named '{name}' in the sound bank.", nameof(name));
        var s = new float[SoundBank.SampleCount(length)];
        var rng = new RandomSource(StableSeed(name));
        switch (name)
        {
            case "swing1": Whoosh(s, rng, 500, 2400, 0.9f); break;
            case "swing2": Whoosh(s, rng, 600, 2900, 1f); break;
            case "swing3": Whoosh(s, rng, 380, 2000, 1f); break;
            case "sword_hit": Noise(s, rng, 0.02f, 0.5f, 3000); Partials(s, [1180, 1870, 2630, 3950, 5210], 7f, 0.55f); break;
            case "punch": Thump(s, 130, 45, 22f, 0.9f); Noise(s, rng, 0.03f, 0.45f, 1200); break;
            case "kick": Thump(s, 95, 38, 16f, 0.95f); Noise(s, rng, 0.04f, 0.4f, 900); break;
            case "gunshot": Noise(s, rng, 0.09f, 1f, 5000, sweepTo: 500); Thump(s, 90, 40, 9f, 0.6f); break;
            case "blade_throw": Whoosh(s, rng, 1200, 4200, 0.7f); Partials(s, [2900, 4400], 18f, 0.15f); break;
            case "blade_hit": Noise(s, rng, 0.015f, 0.5f, 2500); Partials(s, [1650, 2480, 3710], 14f, 0.45f); break;
            case "ui_click": Tone(s, 0, s.Length, 1900, 60f, 0.5f); break;
            case "pickup": Tone(s, 0, s.Length / 2, 880, 10f, 0.35f); Tone(s, s.Length / 3, s.Length, 1320, 9f, 0.35f); break;
            case "car_engine": Engine(s, rng); break;
            // A dull body blow with the crunch and ring of sheet metal over it.
            case "car_crash": Thump(s, 85, 35, 9f, 1f); Noise(s, rng, 0.09f, 0.7f, 3200, sweepTo: 700); Partials(s, [410, 690, 1150], 12f, 0.22f); break;
            case "footstep": Noise(s, rng, 0.05f, 0.5f, 700); Thump(s, 70, 50, 30f, 0.4f); break;
            case "alert": Sweep(s, 600, 1250, 0.4f); break;
            // Hollow and dry: a low knock with a short bright crack, wood rather than flesh.
            case "wood_knock": Thump(s, 210, 120, 34f, 0.8f); Partials(s, [620, 1330], 40f, 0.25f); Noise(s, rng, 0.012f, 0.4f, 2600); break;
            // A dull double blip: the key was heard, there was nothing to do.
            case "no_target": Tone(s, 0, s.Length / 2, 330, 30f, 0.35f); Tone(s, s.Length / 2, s.Length, 247, 30f, 0.35f); break;
            case "level_complete": Arpeggio(s, [523.25f, 659.25f, 783.99f, 1046.5f], 0.35f); break;
            case "level_failed": Arpeggio(s, [440f, 392f, 349.23f, 261.63f], 0.35f); break;
            // Two short high beeps: a watcher's ground has been stepped on.
            case "watched": Tone(s, 0, s.Length * 2 / 5, 1480, 14f, 0.45f); Tone(s, s.Length / 2, s.Length * 9 / 10, 1480, 14f, 0.45f); break;
            case "amb_fountain": Seamless(s, rng, Fountain); break;
            case "amb_radio": Seamless(s, rng, Radio); break;
        }
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>
    /// string.GetHashCode varies between processes in .NET, so the seed is computed by hand.
    /// Overflow wraps and the mask clears the sign bit; "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h & 0x7fffffff;
    }

    // Band-passed noise whose centre rises and falls: the air a blade cuts.
    private static void Whoosh(float[] s, RandomSource rng, float low, float high, float gain)
    {
        float lp = 0, bp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            // Peaks at t = 0.43 and reaches zero at about 0.87; the clamp keeps the rest silent
            // instead of letting the sine go negative.
            float bell = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f));
            float f = low + (high - low) * bell;
            float k = 2f * MathF.Sin(MathF.PI * f / Rate);
            float n = (float)(rng.NextDouble() * 2 - 1);
            // State-variable filter: band-pass output.
            lp += k * bp;
            // The update order matters: hp needs the new lp but the previous bp. A smaller 0.35
            // damps less and makes the noise ring closer to a pitch.
            float hp = n - lp - 0.35f * bp;
            bp += k * hp;
            s[i] += bp * bell * bell * gain;
        }
    }

    private static void Noise(float[] s, RandomSource rng, float decay, float gain, float cutoff, float sweepTo = -1)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Rate;
            // The sweep is linear and ends after four decay times: the gunshot goes from 5000 to
            // 500 in 0.36 s, passing 2750 at 0.18 s. A sweepTo of zero or less keeps the cutoff
            // fixed.
            float c = sweepTo > 0 ? cutoff + (sweepTo - cutoff) * MathF.Min(1f, t / (decay * 4f)) : cutoff;
            float a = 1f - MathF.Exp(-MathF.Tau * c / Rate);
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            // The last factor ramps up over 0.5 ms, about 11 samples, so the burst does not start
            // with a click.
            s[i] += y * gain * MathF.Exp(-t / decay) * MathF.Min(1f, t * 2000f);
        }
    }

    private static void Partials(float[] s, float[] freqs, float decayRate, float gain)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Rate, v = 0;
            // Higher partials start quieter and die sooner: p = 2 has half the amplitude and 1.7
            // times the decay rate.
            for (int p = 0; p < freqs.Length; p++) v += MathF.Sin(MathF.Tau * freqs[p] * t) * MathF.Exp(-t * decayRate * (1f + p * 0.35f)) / (1 + p * 0.5f);
            s[i] += v * gain * MathF.Min(1f, t * 3000f);
        }
    }

    private static void Thump(float[] s, float from, float to, float decayRate, float gain)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Rate;
            float f = to + (from - to) * MathF.Exp(-t * 25f);
            // Phase is accumulated because the frequency changes per sample; sin(Tau * f * t)
            // would bend the pitch wrongly.
            phase += MathF.Tau * f / Rate;
            s[i] += MathF.Sin(phase) * MathF.Exp(-t * decayRate) * gain * MathF.Min(1f, t * 1500f);
        }
    }

    private static void Tone(float[] s, int start, int end, float freq, float decayRate, float gain)
    {
        for (int i = start; i < end && i < s.Length; i++)
        {
            // Time restarts at the note's own start, so its attack and decay do not depend on
            // where it is placed.
            float t = (i - start) / Rate;
            float tone = MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2 * t);
            s[i] += tone * gain * MathF.Exp(-t * decayRate) * MathF.Min(1f, t * 800f);
        }
    }

    private static void Sweep(float[] s, float from, float to, float gain)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            phase += MathF.Tau * (from + (to - from) * t) / Rate;
            s[i] += MathF.Sin(phase) * gain * MathF.Sin(MathF.PI * t);
        }
    }

    private static void Arpeggio(float[] s, float[] notes, float gain)
    {
        // Notes before the last run half a step into the next: 19845 samples and four notes give
        // steps of 4961, and the first note ends at 7441. The last takes the division's remainder.
        int step = s.Length / notes.Length;
        for (int n = 0; n < notes.Length; n++)
            Tone(s, n * step, n == notes.Length - 1 ? s.Length : (n + 1) * step + step / 2, notes[n], 4f, gain);
    }

    // Whole-hertz harmonics over a one-second clip: every partial completes whole cycles, so the loop is seamless.
    private static void Engine(float[] s, RandomSource rng)
    {
        int[] harmonics = [38, 76, 114, 152, 190, 228, 304];
        var phases = new float[harmonics.Length];
        for (int h = 0; h < phases.Length; h++) phases[h] = (float)(rng.NextDouble() * MathF.Tau);
        for (int i = 0; i < s.Length; i++)
        {
            // t is a fraction of the clip, so these numbers are cycles per clip and equal hertz
            // only at a length of one second.
            float t = i / (float)s.Length;
            float v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                v += MathF.Sin(MathF.Tau * harmonics[h] * t + phases[h]) / (1 + h * 0.8f);
            float throb = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 12 * t);
            // No attack ramp or decay here, as either would break the loop.
            s[i] = v * throb;
        }
    }

    // Made half a second too long, then the overhang is faded into the opening: the end runs on into the start.
    private static void Seamless(float[] s, RandomSource rng, Action<float[], RandomSource> make)
    {
        int over = (int)(Rate / 2);
        var longer = new float[s.Length + over];
        make(longer, rng);
        for (int i = 0; i < s.Length; i++) s[i] = longer[i];
        for (int i = 0; i < over; i++)
        {
            float k = i / (float)over;
            s[i] = longer[i] * MathF.Sqrt(k) + longer[s.Length + i] * MathF.Sqrt(1f - k);
        }
    }

    // Falling water: bright noise fluttering as drops land, over a low gurgle.
    private static void Fountain(float[] s, RandomSource rng)
    {
        float lp = 0, lp2 = 0, bp = 0, low = 0, flutter = 0.5f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            if (i % 200 == 0) flutter = 0.4f + 0.6f * (float)rng.NextDouble();
            lp += 0.6f * (n - lp);
            lp2 += 0.08f * (lp - lp2);
            bp = lp - lp2;
            low += 0.01f * (n - low);
            s[i] = bp * flutter * 0.8f + low * 2.5f;
        }
    }

    // A small radio in a stall: a pentatonic tune on a reedy square, through a narrow band, with crackle.
    private static void Radio(float[] s, RandomSource rng)
    {
        float[] tune = [659.25f, 587.33f, 523.25f, 440f, 523.25f, 587.33f, 659.25f, 783.99f, 659.25f, 587.33f, 523.25f, 587.33f, 440f, 392f, 440f, 523.25f];
        float[] bassLine = [220f, 220f, 174.61f, 196f];
        int note = (int)(Rate / 4);
        float phase = 0, bphase = 0, lp = 0, hp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int k = i / note % tune.Length;
            float t = i % note / Rate;
            phase += tune[k] / Rate;
            bphase += bassLine[i / (note * 4) % bassLine.Length] / Rate;
            float sq = (phase % 1f < 0.5f ? 1f : -1f) * MathF.Exp(-t * 5f) * 0.5f;
            float b = (bphase % 1f < 0.5f ? 1f : -1f) * 0.25f;
            float x = sq + b + (rng.NextDouble() < 0.002 ? (float)(rng.NextDouble() * 2 - 1) : 0f) + (float)(rng.NextDouble() * 2 - 1) * 0.03f;
            lp += 0.25f * (x - lp);
            hp += 0.05f * (lp - hp);
            s[i] = lp - hp;
        }
    }

    /// <summary>
    /// Since the peak is fixed here, generator gains only set the balance between layers within a
    /// clip, not its loudness against others.
    /// </summary>
    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // Avoids dividing by zero on a silent or empty buffer.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
