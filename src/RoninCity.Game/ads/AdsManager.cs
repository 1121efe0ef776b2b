using System.Collections;
using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.AdNetworks.AdMob;

namespace RoninCity.Game.Ads;

/// <summary>
/// The one ad manager of the run, reached through <see cref="Instance"/>; it survives scene loads. This half starts
/// the four networks with the player's consent and builds the AdMob requests; the placement table, the rotation,
/// the fail-over and the show operations are in AdsManager.Placements.cs and AdsManager.Networks.cs, the networks'
/// callbacks in AdsManager.Callbacks.cs.
/// </summary>
public partial class AdsManager : Behaviour
{
    /// <summary>The live manager of the running runtime, or null.</summary>
    public static AdsManager? Instance
    {
        get => RunState.Current?.Ads is { } i && i.Exists() ? i : null;
        set => RunState.CurrentOrThrow.Ads = value;
    }

    private bool adfail;

    // This manager's own run, whichever runtime happens to be current.
    private RunState Run => RunState.Of(Runtime);

    /// <summary>The consent passed to the last <see cref="Initialize"/> of the running runtime (false outside a run).</summary>
    public static bool userConsent
    {
        get => RunState.Current?.UserConsent ?? false;
        set => RunState.CurrentOrThrow.UserConsent = value;
    }

    public List<AdPlaceholder> adPlaceholdersList = new();
    public string AdmobAppId = "";
    public string AdmobInterstitialId = "";
    public string AdmobBannerId = "";
    public string AdmobBigBannerId = "";
    public string AdmobRewardedVideoId = "";
    public string UnityAdsId = "";
    public string IronSourceappKey = "";
    /// <summary>The user id ironSource is given (the running runtime's).</summary>
    public static string uniqueUserId
    {
        get => RunState.Current?.UniqueUserId ?? RunState.DefaultUserId;
        set => RunState.CurrentOrThrow.UniqueUserId = value;
    }
    public string AppLovin_SDK_KEY = "";

    // The SDK objects belong to this run's one manager (a second manager never gets this far), so they are kept
    // on it rather than in statics that a later runtime on the same thread would inherit.
    private InterstitialAd? interstitial;
    private BannerView? admobBanner;
    private BannerView? admobBigBanner;
    private RewardBasedVideoAd? rewardBasedVideo;

    private AdSimulation? _sim;
    private bool _started, _toldNotStarted;
    private bool _failCall;

    /// <summary>The simulated networks of this run.</summary>
    public AdSimulation Networks => _sim ??= AdSimulation.Of(Runtime);

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool NetworksStarted => _started;

    /// <summary>The player answered the consent question "not now" in this run: it is asked again at the next start only.</summary>
    public bool ConsentPutOff { get; set; }

    /// <summary>A loading screen has asked for its advert in this run (the first one after the splash is Loading1).</summary>
    public bool FirstLoadingScreenSeen { get; set; }

    /// <summary>How many times <see cref="Initialize"/> has run.</summary>
    public int Starts { get; private set; }

    private void Awake()
    {
        var run = Run;
        var live = run.Ads;
        if (live != null && live != this && live.Exists())
        {
            Destroy(SceneObject);
            return;
        }
        run.Ads = this;
        DontDestroyOnLoad(SceneObject);
        HouseAdverts.Fill(Networks.HouseAdverts);
    }

    private void OnDestroy()
    {
        var run = SceneObject.Runtime is { } rt ? RunState.Of(rt) : null;
        if (run != null && run.Ads == this) run.Ads = null;
    }

    /// <summary>Starts all four networks with the player's consent choice; may run again with a new choice.</summary>
    public void Initialize(bool usercon)
    {
        _started = true;
        Starts++;
        Run.UserConsent = usercon;
        Log.Info("FromAds" + (usercon ? "True" : "False"));
        InitializeUnityAd();
        InitializeAdmob();
        Networks.AppLovin.SetHasUserConsent(usercon ? "True" : "False");
        ApplovinInit();
        IronSourceInit();
        IronsourceRewardedEventsRegister();
        StartSequence(nameof(LoadIronSouce), 5);
    }

    public void InitializeUnityAd()
    {
        var unity = Networks.UnityAds;
        if (!unity.isInitialized) unity.Initialize(UnityAdsId, false);
    }

    public void InitializeAdmob()
    {
        Networks.AdMob.Initialize(AdmobAppId);
        RequestInterstitial();
        RequestBanner();
        RequestBigBanner();
        rewardBasedVideo = Networks.AdMob.RewardBasedVideo;
        RewardedEvents();
        RequestRewardBasedVideo();
    }

    public void ApplovinInit()
    {
        var applovin = Networks.AppLovin;
        applovin.SetSdkKey(AppLovin_SDK_KEY);
        applovin.InitializeSdk();
        applovin.CreatePluginInstance();
        // Taken off first, so starting again does not deliver every event twice.
        applovin.EventReceived -= onAppLovinEventReceived;
        applovin.EventReceived += onAppLovinEventReceived;
        applovin.PreloadInterstitial();
        Log.Info("ApplovinInit");
    }

    public void IronSourceInit()
    {
        var ironsource = Networks.IronSource;
        ironsource.setConsent(Run.UserConsent);
        ironsource.setUserId(Run.UniqueUserId);
        ironsource.init(IronSourceappKey);
        Log.Info("Ironsource initialize");
    }

    public AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder();
        if (Run.UserConsent) builder.AddExtra("color_bg", "9B30FF");
        else builder.AddExtra("npa", "1");
        return builder.Build();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Networks.AdMob.CreateInterstitial(AdmobInterstitialId);
        interstitial.LoadAd(createAdRequest());
    }

    public void RequestBanner()
    {
        // A start again replaces the view; the old one must not stay on screen beside it.
        admobBanner?.Destroy();
        admobBanner = Networks.AdMob.CreateBannerView(AdmobBannerId, AdSize.Banner, AdScreenPosition.Top);
    }

    public void RequestBigBanner()
    {
        admobBigBanner?.Destroy();
        admobBigBanner = Networks.AdMob.CreateBannerView(AdmobBigBannerId, AdSize.MediumRectangle, AdScreenPosition.BottomRight);
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest.Builder().Build(), AdmobRewardedVideoId);

    private IEnumerator LoadIronSouce(int tme)
    {
        yield return Wait.RealSeconds(tme);
        LoadIronsourceInterstitial();
    }

    public void LoadIronsourceInterstitial()
    {
        Log.Info("Ironsource load hogya h  ");
        Networks.IronSource.loadInterstitial();
    }

    private IEnumerator waitToCallFail()
    {
        yield return Wait.Seconds(0.5f);
        adfail = false;
    }

    /// <summary>Sets the latch and (re)starts its 0.5 s, so an earlier latch's timer cannot cut a new one short.</summary>
    private void Latch()
    {
        adfail = true;
        StopSequence(nameof(waitToCallFail));
        StartSequence(nameof(waitToCallFail));
    }

    /// <summary>A show before the first start does nothing; the first such request says why, once.</summary>
    private bool NotStarted()
    {
        if (_started) return false;
        if (!_toldNotStarted) Log.Info("Adverts: the ad networks are not started yet (the consent question is open), so no advert is shown");
        _toldNotStarted = true;
        return true;
    }

    private bool AdsOff => Prefs.GetInt("ShowAds", 0) != 0;
}
