using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>
/// The one ad manager of the run, reached through <see cref="Instance"/>. Only its slot and the placement numbers
/// are here so far: nothing sets <see cref="Instance"/> until the ad networks are built, so every advert call
/// behind the screens' guard is skipped.
/// </summary>
public class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>One placement of the advert table; its numbers are stored in scene data, so they are fixed.</summary>
    [Serializable]
    public sealed class AdPlaceholder
    {
        public enum AdScene
        {
            Mainmenu = 0,
            Loading1 = 1,
            Loading2 = 2,
            Pause = 3,
            Complete = 4,
            Fail = 5,
            Rewarded = 6,
            AppExit = 7,
            SelectionScene = 8,
        }
    }

    /// <summary>Shows an interstitial for the placement <paramref name="sceneIndex"/> (an <see cref="AdPlaceholder.AdScene"/>).</summary>
    public virtual void ShowInterstitial(int sceneIndex)
    {
        // The placement table and the networks come with the ads subsystem.
    }
}
