using RoninCity.Engine;
using RoninCity.Packages.AdNetworks.AdMob;
using RoninCity.Packages.AdNetworks.AppLovin;
using RoninCity.Packages.AdNetworks.IronSource;
using RoninCity.Packages.AdNetworks.UnityAds;

namespace RoninCity.Packages.AdNetworks;

/// <summary>
/// The offline stand-in for the ad networks' servers, one per runtime: each network fills a request with its own
/// fill rate after a load latency, both drawn from a seeded generator per network so a run repeats exactly. It keeps
/// the requests with their extras, every start with its consent, the shows, and the advert now on screen (of the
/// requests and shows, the latest <see cref="HistoryLimit"/> each: a long session must not grow without end). Answers
/// arrive on the main thread, during the frame, in real time (a stopped game clock does not hold the network).
/// Nothing is ever sent anywhere.
/// </summary>
public sealed class AdSimulation : IEngineSystem
{
    public const int DefaultSeed = 19;
    public const float DefaultFillRate = 0.9f;

    private readonly Runtime _rt;
    private readonly float[] _fill = [DefaultFillRate, DefaultFillRate, DefaultFillRate, DefaultFillRate];
    private readonly RandomSource[] _random = new RandomSource[4];
    private RandomSource _pick = null!;
    private readonly List<PendingLoad> _pending = new();
    private readonly List<PendingLoad> _due = new();
    private readonly List<AdLoadRecord> _loads = new();
    private readonly List<AdNetworkStart> _starts = new();
    private readonly List<AdShowRecord> _shows = new();
    private readonly List<PlacementRequest> _placements = new();
    private readonly List<AdBannerSlot> _banners = new();
    private int _seed = DefaultSeed;
    private AdMobSdk? _admob;
    private UnityAdsSdk? _unity;
    private AppLovinSdk? _applovin;
    private IronSourceSdk? _ironsource;

    private struct PendingLoad
    {
        public AdLoadRecord Record;
        public bool Fills;
        public double Due;
        public Action<AdLoadRecord>? Answer;
    }

    private AdSimulation(Runtime rt)
    {
        _rt = rt;
        Reseed();
    }

    public static AdSimulation Of(Runtime rt) => rt.GetOrAddSystem(static r => new AdSimulation(r));

    public GameLog Log => _rt.Log;

    /// <summary>Real seconds since start: the networks' clock.</summary>
    public double Now => _rt.Time.RealtimeSinceStartup;

    /// <summary>The seed of the fill and latency draws; setting it starts the draws again.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; Reseed(); }
    }

    /// <summary>Shortest and longest load latency, real seconds.</summary>
    public float MinLoadSeconds { get; set; } = 0.6f;
    public float MaxLoadSeconds { get; set; } = 2f;

    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float InterstitialCloseSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded video, and how soon it can be skipped.</summary>
    public float VideoSeconds { get; set; } = 10f;
    public float SkipAfterSeconds { get; set; } = 3f;

    /// <summary>When set, adverts close themselves as soon as they may (headless runs with nobody at the buttons).</summary>
    public bool AutoDismiss { get; set; }

    /// <summary>What the adverts advertise; the game puts its levels here.</summary>
    public List<HouseAdvert> HouseAdverts { get; } = [new("Ronin City", "One blade. Ten streets.", "#FF7A36")];

    public float FillRate(AdNetwork network) => _fill[(int)network];

    /// <summary>The share of requests the network fills, 0..1 (0: it never fills).</summary>
    public void SetFillRate(AdNetwork network, float rate) => _fill[(int)network] = float.IsNaN(rate) ? 0f : Math.Clamp(rate, 0f, 1f);

    /// <summary>Most load, placement and show records kept; past it the older half goes (see <see cref="RecordsDropped"/>).</summary>
    public const int HistoryLimit = 2000;

    /// <summary>Records dropped from the front of the load, placement and show lists so far.</summary>
    public int RecordsDropped { get; private set; }

    private void MakeRoom<T>(List<T> history)
    {
        if (history.Count < HistoryLimit) return;
        int drop = history.Count / 2;
        history.RemoveRange(0, drop);
        RecordsDropped += drop;
    }

    public IReadOnlyList<AdLoadRecord> Loads => _loads;
    public IReadOnlyList<AdNetworkStart> Starts => _starts;
    public IReadOnlyList<AdShowRecord> Shows => _shows;
    public IReadOnlyList<PlacementRequest> PlacementRequests => _placements;
    public IReadOnlyList<AdBannerSlot> Banners => _banners;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public AdPresentation? Current { get; private set; }

    public AdMobSdk AdMob => _admob ??= new AdMobSdk(this);
    public UnityAdsSdk UnityAds => _unity ??= new UnityAdsSdk(this);
    public AppLovinSdk AppLovin => _applovin ??= new AppLovinSdk(this);
    public IronSourceSdk IronSource => _ironsource ??= new IronSourceSdk(this);

    /// <summary>The app's own note of a placement request, kept beside the networks' records for the run summary.</summary>
    public void NotePlacementRequest(string placement, string network, string outcome, bool failOver)
    {
        MakeRoom(_placements);
        _placements.Add(new PlacementRequest(placement, network, outcome, failOver, Now));
    }

    /// <summary>An advert's button pressed by name (recordings listen).</summary>
    public event Action<string>? ButtonPressed;

    internal void NoteButton(string name) => ButtonPressed?.Invoke(name);

    // ---------- for the networks ----------

    /// <summary>Queues a load; <paramref name="answer"/> runs when the network answers (see the record's outcome).</summary>
    internal AdLoadRecord Request(AdNetwork network, AdFormat format, string adUnit, IReadOnlyDictionary<string, string> extras,
        bool validId, Action<AdLoadRecord>? answer)
    {
        var record = new AdLoadRecord(network, format, adUnit, extras, Now);
        MakeRoom(_loads);
        _loads.Add(record);
        var r = _random[(int)network];
        // Both draws happen for every request, so one network's outcomes do not shift with its ids being right or wrong.
        bool fills = r.NextDouble() < _fill[(int)network];
        double latency = MinLoadSeconds + r.NextDouble() * Math.Max(0f, MaxLoadSeconds - MinLoadSeconds);
        _pending.Add(new PendingLoad { Record = record, Fills = fills && validId, Due = Now + latency, Answer = answer });
        record.ValidId = validId;
        return record;
    }

    /// <summary>Marks a request that a newer one replaced; it is answered no more.</summary>
    internal void Drop(AdLoadRecord? record)
    {
        if (record == null || record.Outcome != AdLoadOutcome.Pending) return;
        record.Outcome = AdLoadOutcome.Dropped;
        record.AnsweredAt = Now;
    }

    internal void NoteStart(AdNetwork network, string consent)
    {
        // Starting again with the same consent is the same start (the SDKs ignore a second initialisation).
        for (int i = _starts.Count - 1; i >= 0; i--)
        {
            if (_starts[i].Network != network) continue;
            if (_starts[i].Consent == consent) return;
            break;
        }
        _starts.Add(new AdNetworkStart(network, consent, Now));
    }

    internal AdNetworkStart? LastStart(AdNetwork network)
    {
        for (int i = _starts.Count - 1; i >= 0; i--) if (_starts[i].Network == network) return _starts[i];
        return null;
    }

    /// <summary>Puts a full-screen advert up; null when another one is still up (a network shows one at a time).</summary>
    internal AdPresentation? Present(AdNetwork network, AdFormat format, Action? videoCompleted, Action<AdEnd>? ended)
    {
        if (Current != null) return null;
        var advert = HouseAdverts[_pick.Next(HouseAdverts.Count)];
        var record = new AdShowRecord(network, format, advert.Title, Now);
        MakeRoom(_shows);
        _shows.Add(record);
        Current = new AdPresentation(this, network, format, advert, record, videoCompleted, ended);
        return Current;
    }

    internal void Dismissed(AdPresentation p)
    {
        if (Current == p) Current = null;
    }

    internal AdBannerSlot CreateBanner(AdNetwork network, AdFormat format, System.Numerics.Vector2 size, AdScreenPosition position)
    {
        var slot = new AdBannerSlot(network, format, size, position);
        _banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(AdBannerSlot slot)
    {
        slot.Removed = true;
        _banners.Remove(slot);
    }

    internal void NoteBannerShown(AdBannerSlot slot)
    {
        slot.Advert = HouseAdverts[_pick.Next(HouseAdverts.Count)];
        MakeRoom(_shows);
        _shows.Add(new AdShowRecord(slot.Network, slot.Format, slot.Advert.Title, Now) { Result = "banner" });
    }

    // ---------- the frame ----------

    void IEngineSystem.AfterUpdate(float dt) => Pump();

    /// <summary>Delivers the answers that are due and moves the advert on screen along.</summary>
    public void Pump()
    {
        double now = Now;
        _due.Clear();
        int write = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Record.Outcome == AdLoadOutcome.Dropped) continue;
            if (p.Due <= now + 1e-9) _due.Add(p);
            else _pending[write++] = p;
        }
        if (write < _pending.Count) _pending.RemoveRange(write, _pending.Count - write);
        // Answers may ask for new loads; those join _pending and wait for a later frame.
        for (int i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            p.Record.Outcome = p.Fills ? AdLoadOutcome.Filled : p.Record.ValidId ? AdLoadOutcome.NoFill : AdLoadOutcome.InvalidId;
            p.Record.AnsweredAt = now;
            Log.Info($"{p.Record.Network.Display()} (simulated): {Describe(p.Record.Format)} '{p.Record.AdUnit}' {Describe(p.Record.Outcome)}");
            p.Answer?.Invoke(p.Record);
        }
        _due.Clear();
        Current?.Tick(AutoDismiss);
    }

    private static string Describe(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Banner => "banner",
        AdFormat.BigBanner => "big banner",
        _ => "rewarded video",
    };

    private static string Describe(AdLoadOutcome o) => o switch
    {
        AdLoadOutcome.Filled => "filled",
        AdLoadOutcome.NoFill => "not filled",
        _ => "not filled (empty id or key)",
    };

    private void Reseed()
    {
        for (int i = 0; i < _random.Length; i++) _random[i] = new RandomSource(unchecked(_seed * 7919 + i * 104729));
        _pick = new RandomSource(unchecked(_seed * 31 + 5));
    }
}
