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

    public void More()
    {
        Click();
        Runtime.Platform.OpenUrl(moreGamesUrl);
    }

    public void Rate()
    {
        Click();
        Runtime.Platform.OpenUrl(rateUrl);
    }

    public void PrivacyPolicy()
    {
        Click();
        Runtime.Platform.OpenUrl(privacyPolicyUrl);
    }

    // Adverts only when the ad manager is there and the player has not switched them off.
    private void ShowLoadingAdvert()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && Prefs.GetInt("ShowAds", 0) != 1) ads!.ShowInterstitial((int)AdsManager.AdPlaceholder.AdScene.Loading2);
    }
}
