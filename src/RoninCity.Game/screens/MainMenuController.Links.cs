using RoninCity.Engine;
using RoninCity.Game.Ads;

namespace RoninCity.Game.Screens;

public sealed partial class MainMenuController
{
    /// <summary>The maker's list of games; a path without a scheme is a page in the game's content folder.</summary>
    public string moreGamesUrl = "web/more-games.html";
    /// <summary>This game's store page.</summary>
    public string rateUrl = "web/rate.html";
    /// <summary>The privacy policy.</summary>
    public string privacyPolicyUrl = "web/privacy-policy.html";
    /// <summary>Where a page goes when no browser opens it: shown inside the game from its offline copy.</summary>
    public WebPageView? offlinePage;
    /// <summary>The "quit the game?" question (the quit button and Esc open it).</summary>
    public SceneObject? quitDialog;

    public void More()
    {
        Click();
        Open(moreGamesUrl);
    }

    public void Rate()
    {
        Click();
        Open(rateUrl);
    }

    public void PrivacyPolicy()
    {
        Click();
        Open(privacyPolicyUrl);
    }

    // A link no browser opens is shown in the game from the page's offline copy.
    private void Open(string url)
    {
        if (Runtime.Platform.OpenUrl(url)) return;
        if (offlinePage.Exists()) offlinePage!.Show(url);
    }

    // Adverts only when the ad manager is there and the player has not switched them off. The run's first loading
    // screen after the splash has its own placement; every later one is the level-select one.
    private void ShowLoadingAdvert()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists() || Prefs.GetInt("ShowAds", 0) == 1) return;
        var placement = ads!.FirstLoadingScreenSeen ? AdsManager.AdPlaceholder.AdScene.Loading2 : AdsManager.AdPlaceholder.AdScene.Loading1;
        ads.FirstLoadingScreenSeen = true;
        ads.ShowInterstitial((int)placement);
    }

    // True when an advert went up; the game then quits as it closes.
    private bool ShowExitAdvert()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists() || Prefs.GetInt("ShowAds", 0) == 1) return false;
        ads!.ShowInterstitial((int)AdsManager.AdPlaceholder.AdScene.AppExit);
        return AdvertOnScreen();
    }

    private static bool AdvertOnScreen() => AdsManager.Instance is { } ads && ads.Exists() && ads.Networks.Current != null;
}
