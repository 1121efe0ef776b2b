/*
 * Exercises the consent question: when ConsentScript asks it and freezes the game, what each
 * answer stores in the preferences, and how the answer reaches AdsManager and the simulated
 * networks. The constructor installs a scene source that builds the menu anew at each load;
 * StartMenu loads it, runs two frames and returns the component. The runtime stays the same within
 * a test, so preferences, log lines and recorded network starts carry over from one menu start to
 * the next. Dispose clears the static AdsManager.Instance so that no manager reaches the following
 * test.
 */
using RoninCity.Engine;
using RoninCity.Game.Ads;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Game.Tests.Ads;

/// <summary>The consent component in a small menu scene built in code, loaded again to stand for the next start.</summary>
public sealed class ConsentTests : IDisposable
{
    private readonly GameRig _rig = new(0);
    private readonly List<string> _urls = new();

    public ConsentTests()
    {
        // Collects the addresses in a list, so a test can check what would have been opened
        // without a browser.
        _rig.Rt.Platform.OpenUrlHandler = u => { _urls.Add(u); return true; };
        // The builder ignores the index, so any scene number gives this menu.
        _rig.Rt.Scenes.Source = new CodeScenes((i, scene) =>
        {
            scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            var holder = scene.CreateObject("Consent");
            var dialog = scene.CreateObject("ConsentDialog", holder.Transform);
            // Hidden before the component is added, so a dialog found open in a test was opened by
            // ConsentScript.
            dialog.SetActive(false);
            var c = holder.AddComponent<ConsentScript>();
            c.dialog = dialog;
            c.PrivacyPolicy = "web/privacy-policy.html";
        });
        AdSimulation.Of(_rig.Rt).MinLoadSeconds = AdSimulation.Of(_rig.Rt).MaxLoadSeconds = 0.1f;
    }

    public void Dispose() => AdsManager.Instance = null;

    private Runtime Rt => _rig.Rt;
    private AdSimulation Sim => AdSimulation.Of(Rt);

    /// <summary>Loads the menu scene (a start of the component) and runs its first frames.</summary>
    private ConsentScript StartMenu()
    {
        // Callers must use the component returned by the latest call, because each load builds a
        // new one with its own dialog.
        Assert.True(Rt.Scenes.LoadNow(0));
        _rig.Step(2);
        return Rt.Scenes.FindFirst<ConsentScript>()!;
    }

    [Fact]
    public void The_first_start_freezes_the_game_behind_the_question_and_starts_no_network_until_an_answer()
    {
        var c = StartMenu();
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.True(c.dialog.ActiveSelf);
        Assert.True(ConsentScript.showConsent());
        // Waiting is no answer: ten seconds with the question open must not start a network.
        _rig.Seconds(10f);
        Assert.Empty(Sim.Starts);
        Assert.False(AdsManager.Instance!.NetworksStarted);
        Assert.True(Rt.Log.Contains("Initailizing start called..."));

        c.No();
        Assert.False(c.dialog.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Equal(["Unity Ads", "AdMob", "AppLovin", "ironSource"], Sim.Starts.Select(s => s.Network.Display()));
        Assert.Equal(["none", "npa=1", "False", "False"], Sim.Starts.Select(s => s.Consent));
        // The two values are independent: showConsent 1 means the question need not be asked
        // again, while setConsent holds the answer, here 0 for a refusal.
        Assert.Equal(1, Rt.Prefs.GetInt("showConsent"));
        Assert.Equal(0, Rt.Prefs.GetInt("setConsent"));
    }

    /// <summary>
    /// Decline leaves showConsent at 0, so the question can return, whereas Yes and No store 1. The
    /// networks start in all three cases.
    /// </summary>
    [Theory]
    [InlineData("Yes", 1, 1, true)]
    [InlineData("No", 1, 0, false)]
    [InlineData("Decline", 0, 0, false)]
    public void Each_answer_stores_its_value_logs_it_and_starts_the_networks(string answer, int show, int set, bool consent)
    {
        var c = StartMenu();
        // Looks the handler up by name so one body serves all the answers. GetMethod finds public
        // methods here, so renaming or hiding a handler fails at run time and not at compile time.
        typeof(ConsentScript).GetMethod(answer)!.Invoke(c, null);
        Assert.Equal(show, Rt.Prefs.GetInt("showConsent"));
        Assert.Equal(set, Rt.Prefs.GetInt("setConsent"));
        Assert.True(Rt.Log.Contains($"Consent: {answer} pressed Consent Given {set}"));
        Assert.True(Rt.Log.Contains("FromAds" + (consent ? "True" : "False")));
        Assert.Equal(consent, AdsManager.userConsent);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.False(c.dialog.ActiveSelf);
    }

    [Theory]
    [InlineData("Yes", "Consent Given as True", "True")]
    [InlineData("No", "Consent Given as False", "False")]
    public void After_an_answer_the_next_start_asks_nothing_and_starts_the_networks_with_the_stored_answer(string answer, string line, string text)
    {
        var c = StartMenu();
        typeof(ConsentScript).GetMethod(answer)!.Invoke(c, null);
        // Freezes the game by hand, so that the time scale of 1 checked below must have been set
        // by the second start.
        Rt.Time.TimeScale = 0f;
        c = StartMenu();
        Assert.False(c.dialog.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.True(Rt.Log.Contains(line));
        // One line comes from the answer itself and one from the next start, which uses the stored
        // value.
        Assert.Equal(2, Rt.Log.Count("FromAds" + text));
    }

    [Fact]
    public void Not_now_asks_again_at_the_next_start_of_the_game_but_not_at_the_next_menu_visit()
    {
        var c = StartMenu();
        c.Decline();
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Equal(0, Rt.Prefs.GetInt("showConsent"));

        // Back on the menu in the same run (the run's ad manager lives on): no question, the game runs.
        c = StartMenu();
        Assert.False(c.dialog.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.True(Rt.Log.Contains("Consent: put off until the next start of the game"));
        Assert.True(AdsManager.Instance!.NetworksStarted);

        // The next start of the game has a new manager: the question is back, with the game frozen.
        AdsManager.Instance!.SceneObject.Destroy();
        // Lets a frame pass after Destroy, so the old manager is gone before the reloaded scene
        // adds its own.
        _rig.Step();
        c = StartMenu();
        Assert.True(c.dialog.ActiveSelf);
        Assert.Equal(0f, Rt.Time.TimeScale);
    }

    [Fact]
    public void The_privacy_policy_closes_the_question_without_an_answer()
    {
        var c = StartMenu();
        // Opening the policy leaves the dialog and the freeze as they are, but it settles the next
        // start: no question, and networks started without consent.
        c.openPrivacyPolicy();
        Assert.Equal(["web/privacy-policy.html"], _urls);
        Assert.True(c.dialog.ActiveSelf);           // still open: nothing was answered
        Assert.Empty(Sim.Starts);
        Assert.Equal(0f, Rt.Time.TimeScale);

        // The player leaves without answering; the next start asks nothing and starts without consent.
        c = StartMenu();
        Assert.False(c.dialog.ActiveSelf);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.True(Rt.Log.Contains("Consent Given as False"));
        // Single also proves that AppLovin was started once in total, by the second menu start.
        Assert.Equal("False", Sim.Starts.Single(s => s.Network == AdNetwork.AppLovin).Consent);
    }

    [Fact]
    public void The_question_can_be_reopened_without_freezing_and_a_new_answer_starts_the_networks_again()
    {
        var c = StartMenu();
        c.No();
        c.ShowConsentDialog();
        Assert.True(c.dialog.ActiveSelf);
        // No has already set the time scale to 1, and reopening the dialog must leave it there.
        Assert.Equal(1f, Rt.Time.TimeScale);
        c.Yes();
        Assert.Equal(1, Rt.Prefs.GetInt("setConsent"));
        Assert.Equal(["False", "True"], Sim.Starts.Where(s => s.Network == AdNetwork.AppLovin).Select(s => s.Consent));
    }

    [Fact]
    public void Coming_from_another_scene_skips_the_start_up_once_and_is_reset()
    {
        // Marks the question as already dealt with, so a missing network start below can be put
        // down to the other preference alone.
        Rt.Prefs.SetInt("showConsent", 1);
        Rt.Prefs.SetInt("Coming_From_OtherScene", 1);
        StartMenu();
        Assert.Empty(Sim.Starts);
        Assert.Equal(0, Rt.Prefs.GetInt("Coming_From_OtherScene"));
        Assert.False(Rt.Log.Contains("Initailizing start called..."));
        StartMenu();
        // The first visit reset the flag to 0, so this one goes through the normal start-up.
        Assert.NotEmpty(Sim.Starts);
    }
}
