using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Level;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Screens;

/// <summary>
/// The level-failed screen's second chance: when the fighter fell, its button offers a rewarded video; watched to the
/// end (the networks' reward callback), the fighter gets up where he fell with full health, once per attempt. A video
/// skipped, not shown or not to be had gives nothing, and the button says so (it may be tried again).
/// </summary>
public sealed class SecondChance : Behaviour
{
    public Button button = null!;
    public Text label = null!;
    public string offerText = "GET UP: WATCH A VIDEO";
    public string watchingText = "WATCHING...";
    public string skippedText = "NOT WATCHED: TRY AGAIN";
    public string notFilledText = "NO VIDEO NOW: TRY AGAIN";
    public string usedText = "SECOND CHANCE USED";

    private AdsManager? _ads;
    private AdPresentation? _video;
    private bool _used, _rewarded;

    /// <summary>True once the video has been watched and the fighter revived in this attempt.</summary>
    public bool Used => _used;

    // The screen opens: the offer stands only for a fighter who fell (a camera or a hurt cousin loses otherwise).
    private void OnEnable()
    {
        bool fell = Fighter() is { isDead: true };
        button.SceneObject.SetActive(fell);
        if (!fell || _video != null) return;
        button.interactable = !_used;
        label.text = _used ? usedText : offerText;
    }

    /// <summary>The button: asks the ad manager for the rewarded placement's video.</summary>
    public void Offer()
    {
        if (_used || _video != null || Fighter() is not { isDead: true }) return;
        var ads = AdsManager.Instance;
        // Another advert still up (the failed screen's own) takes the press; the offer waits for it to close.
        if (ads != null && ads.Networks.Current != null) return;
        if (ads == null || !ads.NetworksStarted)
        {
            Fail(ads, "not filled", notFilledText);
            return;
        }
        _rewarded = false;
        ads.RewardGiven += OnReward;
        bool started = ads.ShowRewardedVideo((int)AdsManager.AdPlaceholder.AdScene.Rewarded);
        var video = ads.Networks.Current;
        if (!started || video == null || !video.IsRewarded)
        {
            ads.RewardGiven -= OnReward;
            Fail(ads, started ? "did not play" : "not filled", notFilledText);
            return;
        }
        _ads = ads;
        _video = video;
        button.interactable = false;
        label.text = watchingText;
    }

    private void OnReward()
    {
        if (_video != null) _rewarded = true;
    }

    // The video has left the screen: the reward came (or not) as it ended.
    private void Update()
    {
        if (_video == null || !_video.IsOver) return;
        _video = null;
        _ads?.RewardGiven -= OnReward;
        if (!_rewarded)
        {
            Fail(_ads, "skipped", skippedText);
            return;
        }
        _used = true;
        label.text = usedText;
        button.interactable = false;
        _ads?.NoteRewardOutcome("Second chance", "revived");
        var fighter = Fighter();
        fighter?.Revive();
        Scenes.FindFirst<GameManager>()?.uicontroller.Revive();
    }

    private void OnDestroy()
    {
        if (_ads.Exists()) _ads!.RewardGiven -= OnReward;
    }

    private void Fail(AdsManager? ads, string outcome, string text)
    {
        label.text = text;
        button.interactable = true;
        if (ads != null) ads.NoteRewardOutcome("Second chance", outcome);
        else Log.Info($"Adverts: Second chance: {outcome} (no ad manager)");
    }

    private FighterMotor? Fighter() =>
        Scenes.FindFirst<GameManager>()?.player is { } p && p.Exists() ? p.GetComponent<FighterMotor>() : null;
}
