using RoninCity.Engine;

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

    private void ShowLoadingAdvert()
    {
        // Wired to the ad manager once it lands.
    }
}
