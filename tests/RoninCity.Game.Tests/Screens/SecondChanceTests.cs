/*
 * Plays a fall and the offer of a rewarded video in a level with simulated ad networks. The nested
 * Fall class builds the level, adds the button and the SecondChance component to the failed panel,
 * and limits the adverts to one rewarded network. A test calls Die, presses the button, ends or
 * skips the simulated video, lets a little time pass and then reads the fighter, the screens and
 * the last reward outcome. The remaining tests cover the cases in which no revival may happen.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Ads;
using RoninCity.Packages.AdNetworks;
using static RoninCity.Game.Ads.AdsManager.AdPlaceholder;

namespace RoninCity.Game.Tests.Screens;

/// <summary>
/// The failed screen's second chance in a level built in code: the fighter falls, the screen offers a rewarded video,
/// and only a video watched to its end (the networks' reward callback) gets him up where he fell.
/// </summary>
public sealed class SecondChanceTests
{
    /// <summary>
    /// Holds one level with its second-chance button. Die may be called again after a revival, and
    /// disposing it disposes the level with its adverts.
    /// </summary>
    private sealed class Fall : IDisposable
    {
        public readonly LevelAds A;
        public readonly SecondChance Chance;
        public readonly Button Button;
        public readonly Text Label;
        public Vector3 FellAt;

        public Fall(RewardedAdNetwork network, float fill = 1f)
        {
            A = new LevelAds(fill: fill);
            var panel = A.F.Ui.LevelFailedPanel;
            var b = A.Rt.Scenes.ActiveScene.CreateObject("SecondChanceButton", panel.Transform);
            b.AddComponent<RectTransform>();
            b.AddComponent<Image>();
            Button = b.AddComponent<Button>();
            // The click reaches Offer by method name on the panel, so Offer must be found there
            // once the component has been added below.
            Button.onClick.bindings.Add(new EventBinding(panel, nameof(SecondChance.Offer)));
            var label = A.Rt.Scenes.ActiveScene.CreateObject("Label", b.Transform);
            Label = label.AddComponent<Text>();
            // Hidden from the start, so a visible button later shows that the component has made
            // an offer.
            b.SetActive(false);
            // The component is handed over with its fields already filled, so it never sits on the
            // panel without its button and label.
            Chance = panel.AddComponent(new SecondChance { button = Button, label = Label }) as SecondChance ?? throw new InvalidOperationException();
            var rewarded = A.Ads.adPlaceholdersList[(int)AdScene.Rewarded];
            // One network and no fallback: a request that this network cannot fill ends there
            // instead of moving on to another.
            rewarded.rewardedAds = [network];
            rewarded.rewardedFailAd = RewardedAdNetwork.None;
            // No interstitial over the failed screen: the offer is what is under test.
            A.Ads.adPlaceholdersList[(int)AdScene.Fail].interstitialAds = [];
            A.F.Begin();
            // A place away from the origin, so getting up at the origin would not pass for getting
            // up where he fell.
            A.F.Fighter.Transform.Position = new Vector3(3, 0, 7);
            A.Seconds(0.5f);
        }

        public void Die()
        {
            // Noted before the health drops, because this is the place he must return to.
            FellAt = A.F.Fighter.Transform.Position;
            A.F.Fighter.currentHealth = 0f;
            A.Seconds(2.8f);                      // the fall, then the failed screen two seconds on
            Assert.True(A.F.Ui.LevelEnded);
            Assert.True(A.F.Open(A.F.Ui.LevelFailedPanel));
        }

        public void Dispose() => A.Dispose();
    }

    /// <summary>
    /// What the player does with the video: lets it run to its end or leaves early.
    /// </summary>
    public enum Viewer { Watches, Skips }

    [Theory]
    [InlineData(RewardedAdNetwork.Admob, Viewer.Watches, true)]
    [InlineData(RewardedAdNetwork.Unity, Viewer.Watches, true)]
    [InlineData(RewardedAdNetwork.Ironsource, Viewer.Watches, true)]
    [InlineData(RewardedAdNetwork.Admob, Viewer.Skips, false)]
    [InlineData(RewardedAdNetwork.Unity, Viewer.Skips, false)]
    public void Only_a_video_watched_to_the_end_gets_the_fighter_up_where_he_fell_with_full_health(RewardedAdNetwork network, Viewer viewer, bool revived)
    {
        using var f = new Fall(network);
        f.Die();
        Assert.True(f.Button.IsClickable);
        Assert.Equal("GET UP: WATCH A VIDEO", f.Label.text);

        Assert.True(f.Button.Click());
        var video = f.A.Sim.Current;
        Assert.NotNull(video);
        Assert.True(video!.IsRewarded);
        // The button is locked while the video plays, so a second press cannot start another.
        Assert.False(f.Button.interactable);
        if (viewer == Viewer.Watches) f.A.CloseAdvert();
        else
        {
            // Skipping is allowed only after a while. The limit of 400 frames makes a video that
            // can never be skipped fail at the next assertion instead of looping forever.
            for (int i = 0; i < 400 && !video.CanSkip; i++) f.A.Rt.Run(1, LevelAds.Dt);
            Assert.True(video.Skip());
        }
        // Time for the reward to take effect and for the failed panel to finish closing.
        f.A.Seconds(0.6f);

        var fighter = f.A.F.Fighter;
        Assert.Equal(!revived, fighter.isDead);
        Assert.Equal(revived, f.Chance.Used);
        Assert.Equal(!revived, f.A.F.Ui.LevelEnded);
        Assert.Equal(!revived, f.A.F.Ui.LevelFailedPanel.ActiveSelf);
        Assert.Equal(revived, f.A.F.Ui.InGameUI.ActiveSelf);
        if (revived)
        {
            Assert.Equal(fighter.maxHealth, fighter.currentHealth);
            Assert.Equal(1f, fighter.timeScale);
            // Allows 5 centimetres or so of settling, in world units, between the fall and getting
            // up.
            Assert.InRange(Vector3.Distance(f.FellAt, fighter.Transform.Position), 0f, 0.05f);
            Assert.True(f.A.Rt.Log.Contains("Second chance: the fighter is back on his feet"));
        }
        else
        {
            Assert.Equal("NOT WATCHED: TRY AGAIN", f.Label.text);
            Assert.True(f.Button.IsClickable);                   // the player may try once more
        }
        // The last entry is the one for this video.
        Assert.Equal(revived ? "revived" : "skipped", f.A.Ads.RewardOutcomes[^1].Outcome);
    }

    [Fact]
    public void The_second_chance_comes_once_per_attempt_and_a_second_fall_is_for_good()
    {
        using var f = new Fall(RewardedAdNetwork.Admob);
        f.Die();
        f.Button.Click();
        f.A.CloseAdvert();
        f.A.Seconds(0.6f);
        Assert.False(f.A.F.Fighter.isDead);

        f.Die();
        // After the second fall the button is shown, but locked and with a different label, so the
        // player can see why there is no offer.
        Assert.True(f.Button.SceneObject.ActiveSelf);
        Assert.False(f.Button.IsClickable);
        Assert.Equal("SECOND CHANCE USED", f.Label.text);
        // Calls the offer directly, past the locked button, to show that the component itself
        // refuses a second time.
        f.Chance.Offer();
        Assert.Null(f.A.Sim.Current);
    }

    [Fact]
    public void With_no_video_to_be_had_nothing_happens_and_the_button_says_so()
    {
        // A fill of 0 means that the network has no video to give.
        using var f = new Fall(RewardedAdNetwork.Admob, fill: 0f);
        f.Die();
        // The press itself is accepted; the refusal comes from the ad request, after which the
        // label changes.
        Assert.True(f.Button.Click());
        Assert.Null(f.A.Sim.Current);
        Assert.Equal("NO VIDEO NOW: TRY AGAIN", f.Label.text);
        Assert.True(f.A.F.Fighter.isDead);
        Assert.Equal("not filled", f.A.Ads.RewardOutcomes[^1].Outcome);
    }

    [Fact]
    public void An_applovin_reward_event_gives_no_second_chance()
    {
        // AppLovin has no rewarded videos in the table's sense, and its reward text is only logged.
        using var f = new Fall(RewardedAdNetwork.Applovin);
        f.Die();
        Assert.True(f.Button.Click());
        Assert.Equal("NO VIDEO NOW: TRY AGAIN", f.Label.text);
        // The fields are split at the bars, and the amount and name reach the log as "Rewarded 10
        // coins", but the fighter stays down.
        f.A.Ads.onAppLovinEventReceived("REWARDAPPROVEDINFO|10|coins");
        f.A.Seconds(0.5f);
        Assert.True(f.A.Rt.Log.Contains("Rewarded 10 coins"));
        Assert.True(f.A.F.Fighter.isDead);
        Assert.True(f.A.F.Ui.LevelFailedPanel.ActiveSelf);
    }

    [Fact]
    public void A_level_lost_to_something_other_than_a_fall_offers_no_second_chance()
    {
        using var f = new Fall(RewardedAdNetwork.Admob);
        // Starts the failure directly on the game manager while the fighter is still alive, so the
        // failed screen opens without a fall.
        f.A.F.Gm.StartSequence(nameof(RoninCity.Game.Level.GameManager.LevelFailed), 0);
        f.A.Seconds(0.6f);
        Assert.True(f.A.F.Ui.LevelFailedPanel.ActiveSelf);
        Assert.False(f.Button.SceneObject.ActiveSelf);
    }
}
