namespace RoninCity.Game.Ads;

public partial class AdsManager
{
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

        public enum InterstitialAdNetwork
        {
            None = 0,
            Admob = 1,
            Ironsource = 2,
            Unity = 3,
            Applovin = 4,
        }

        // Unity and Ironsource swap places here compared with the interstitial list; scene data stores the numbers.
        public enum RewardedAdNetwork
        {
            None = 0,
            Admob = 1,
            Unity = 2,
            Ironsource = 3,
            Applovin = 4,
        }

        public enum BannerAdNetwork
        {
            None = 0,
            Admob = 1,
        }

        public enum BigBannerAdNetwork
        {
            None = 0,
            Admob = 1,
        }

        /// <summary>A label for whoever edits the table; the code goes by the entry's position.</summary>
        public AdScene adScene;
        public List<InterstitialAdNetwork> interstitialAds = new();
        public InterstitialAdNetwork interstitialFailAd;
        public int interstitialAdCallIndex;
        public List<RewardedAdNetwork> rewardedAds = new();
        public RewardedAdNetwork rewardedFailAd;
        public int rewardedAdCallIndex;
        public BannerAdNetwork bannerAd;
        public BigBannerAdNetwork bigBannerAd;
    }
}
