namespace RoninCity.Engine.Audio;

/// <summary>
/// The sound of a place under the music: a traffic bed in the streets, the murmur of a market, the sea with gulls,
/// wind across a building site, rain, and a night's hum with crickets. Each bed is synthesised as it plays (noise
/// through moving filters, with events such as a passing car or a gull's cry drawn from its own seeded generator),
/// so it never repeats audibly and needs no loop point. Rendering allocates nothing.
/// </summary>
public sealed class AmbienceBed
{
    public static AmbienceBed Create(string name, uint seed = 1) => new(Array.IndexOf(AmbienceBeds.Names, name), seed);

    private const float Rate = MusicTrack.SampleRate;
    private readonly int _kind;
    private uint _rng;
    private float _lp1, _lp2, _bp1, _bp2, _lp3, _bp3, _slow, _slowTarget;
    private float _event, _eventLen, _eventPhase, _eventFreq, _eventGain;
    private long _t, _nextEvent;

    private AmbienceBed(int kind, uint seed)
    {
        if (kind < 0) throw new ArgumentException("No such ambience bed.");
        _kind = kind;
        _rng = seed * 2654435761u | 1u;
        _nextEvent = (long)(Rate * (0.5f + Rand01() * 2f));
        _slowTarget = 0.5f;
        _event = _eventLen = 1f;
    }

    public string Name => AmbienceBeds.Names[_kind];

    /// <summary>Adds <paramref name="output"/>.Length samples of the bed, ramping its level from <paramref name="level"/> to <paramref name="levelEnd"/>.</summary>
    public void Render(Span<float> output, float level, float levelEnd)
    {
        int n = output.Length;
        float step = (levelEnd - level) / Math.Max(1, n);
        for (int i = 0; i < n; i++, _t++)
        {
            if ((_t & 255) == 0) Drift();
            if (_t >= _nextEvent) StartEvent();
            output[i] += Sample() * (level + step * i);
        }
    }

    private float Rand01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    private float Noise() => Rand01() * 2f - 1f;

    // The slow wandering of a bed's level or colour, about every five seconds a new aim.
    private void Drift()
    {
        if (Rand01() < 256f / (Rate * 5f)) _slowTarget = Rand01();
        _slow += (_slowTarget - _slow) * 0.004f;
    }

    private void StartEvent()
    {
        _event = 0f;
        _eventPhase = 0f;
        switch (_kind)
        {
            case 0: _eventLen = 3f + Rand01() * 3f; _eventFreq = 250f + Rand01() * 400f; _eventGain = 0.5f + Rand01() * 0.5f; break; // a car passing
            case 1: _eventLen = 0.25f; _eventFreq = 1800f + Rand01() * 1400f; _eventGain = 0.25f + Rand01() * 0.2f; break;         // a clink at a stall
            case 2: _eventLen = 1.4f + Rand01() * 0.8f; _eventFreq = 1500f + Rand01() * 500f; _eventGain = 0.3f + Rand01() * 0.25f; break; // a gull
            case 3: _eventLen = 0.6f; _eventFreq = 300f + Rand01() * 500f; _eventGain = 0.18f + Rand01() * 0.12f; break;            // scaffolding clank
            case 4: _eventLen = 0.02f; _eventFreq = 2000f + Rand01() * 3000f; _eventGain = 0.2f + Rand01() * 0.3f; break;          // a heavy drop
            default: _eventLen = 1.2f + Rand01(); _eventFreq = 4400f + Rand01() * 600f; _eventGain = 0.1f + Rand01() * 0.06f; break; // crickets
        }
        float gap = _kind switch { 0 => 2f + Rand01() * 5f, 1 => 0.4f + Rand01() * 1.6f, 2 => 4f + Rand01() * 9f, 3 => 3f + Rand01() * 8f, 4 => 0.01f + Rand01() * 0.08f, _ => 1.5f + Rand01() * 3f };
        _nextEvent = _t + (long)((_eventLen + gap) * Rate);
    }

    private float EventEnv(out float x)
    {
        x = _event / _eventLen;
        _event += 1f / Rate;
        return x >= 1f ? 0f : MathF.Sin(MathF.PI * x);
    }

    private float Sample()
    {
        float w = Noise();
        switch (_kind)
        {
            case 0:
            {
                // Traffic: a low rumble of the town, with cars swelling past through an opening filter.
                _lp1 += 0.012f * (w - _lp1);
                _lp2 += 0.012f * (_lp1 - _lp2);
                float bed = _lp2 * (3.2f + 1.2f * _slow);
                float env = EventEnv(out float x);
                float f = _eventFreq * (1.2f - 0.5f * x);
                float k = 2f * MathF.PI * f / Rate;
                _lp3 += k * _bp3;
                _bp3 += k * (w - _lp3 - 0.7f * _bp3);
                return bed + _bp3 * env * env * _eventGain * 0.9f;
            }
            case 1:
            {
                // Market: voices as band-passed noise at two formants, their loudness fluttering at talking pace.
                _bp1 += 0.13f * (w - _lp1 - 0.35f * _bp1); _lp1 += 0.13f * _bp1;
                _bp2 += 0.3f * (w - _lp2 - 0.5f * _bp2); _lp2 += 0.3f * _bp2;
                float syll = 0.55f + 0.45f * MathF.Sin(_t * (2f * MathF.PI * (3.1f + _slow * 2f) / Rate)) * MathF.Sin(_t * (2f * MathF.PI * 0.37f / Rate));
                float env = EventEnv(out _);
                _eventPhase += _eventFreq / Rate;
                float clink = MathF.Sin(2f * MathF.PI * _eventPhase) * MathF.Exp(-_event * 30f) * _eventGain;
                return (_bp1 * 0.5f + _bp2 * 0.22f) * syll * 0.9f + (env > 0f ? clink : 0f);
            }
            case 2:
            {
                // The sea: slow waves of low noise; now and then a gull's falling cry.
                float wave = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(_t * (2f * MathF.PI / (7.5f * Rate)) + 2f * _slow), 2f);
                _lp1 += 0.03f * (w - _lp1);
                _lp2 += 0.05f * (_lp1 - _lp2);
                float env = EventEnv(out float x);
                float cry = 0f;
                if (env > 0f)
                {
                    float seg = x * 3f % 1f;
                    _eventPhase += _eventFreq * (1.15f - 0.35f * seg) / Rate;
                    float ph = 2f * MathF.PI * _eventPhase;
                    cry = (MathF.Sin(ph) + 0.4f * MathF.Sin(2f * ph) + 0.2f * MathF.Sin(3f * ph)) * MathF.Sin(MathF.PI * seg) * _eventGain;
                }
                return _lp2 * wave * 2.6f + cry * 0.5f;
            }
            case 3:
            {
                // Wind: noise through a band whose centre and strength wander in gusts; a loose sheet clanks.
                float centre = 0.02f + 0.05f * _slow;
                _bp1 += centre * (w - _lp1 - 0.25f * _bp1); _lp1 += centre * _bp1;
                float gust = 0.4f + 0.6f * _slow;
                float env = EventEnv(out _);
                _eventPhase += _eventFreq / Rate;
                float clank = env > 0f ? (MathF.Sin(2f * MathF.PI * _eventPhase) + 0.6f * MathF.Sin(2f * MathF.PI * _eventPhase * 2.76f)) * MathF.Exp(-_event * 9f) * _eventGain : 0f;
                return _bp1 * gust * 0.9f + clank;
            }
            case 4:
            {
                // Rain: a bright steady hiss, close drops as clicks, a soft low wash under it.
                _lp1 += 0.5f * (w - _lp1);
                float hiss = (w - _lp1) * 0.22f;
                _lp2 += 0.02f * (w - _lp2);
                float env = EventEnv(out _);
                float drop = env > 0f ? Noise() * _eventGain : 0f;
                _lp3 += 0.4f * (drop - _lp3);
                return hiss + _lp2 * 0.9f + _lp3 * 0.8f;
            }
            default:
            {
                // Night: the far hum of the city and crickets chirping in trains.
                _lp1 += 0.006f * (w - _lp1);
                _lp2 += 0.006f * (_lp1 - _lp2);
                float env = EventEnv(out float x);
                float chirp = 0f;
                if (env > 0f)
                {
                    _eventPhase += _eventFreq / Rate;
                    float pulse = MathF.Max(0f, MathF.Sin(2f * MathF.PI * x * _eventLen * 16f));
                    chirp = MathF.Sin(2f * MathF.PI * _eventPhase) * pulse * pulse * _eventGain;
                }
                return _lp2 * 4f + chirp;
            }
        }
    }
}

/// <summary>The names of the ambience beds a track may ask for.</summary>
public static class AmbienceBeds
{
    public static readonly string[] Names = ["traffic", "market", "sea", "wind", "rain", "night"];
}
