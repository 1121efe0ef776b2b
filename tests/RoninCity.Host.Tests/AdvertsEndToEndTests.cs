/*
 * Plays whole runs without a window and checks what the adverts did, from the live AdSimulation,
 * the JSON run summary and the log. The first and last tests boot the game in-process and step it
 * themselves, with Run for plain frames and Play for frames in which the AutoplayBot acts; the
 * other two go through the command line as a user would and read the files it leaves. Each test
 * has its own data folder, whose preference file, or lack of one, decides whether consent counts
 * as answered.
 */
using System.Text.Json;
using RoninCity.Host.Autoplay;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Tests;

/// <summary>
/// A newcomer's first run, headless: the menu asks about adverts with the game frozen, the player answers No,
/// plays level 1 through the loading screen, pauses once and wins; no interstitial comes before that win, and the
/// run summary tells the adverts' story.
/// </summary>
public sealed class AdvertsEndToEndTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ronin-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The manager is static and would otherwise outlive its game and be found by the next test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        RoninCity.Game.Ads.AdsManager.Instance = null;
    }

    [Fact]
    public void A_first_run_answers_No_and_sees_no_interstitial_before_its_first_win_and_the_win_before_the_advert()
    {
        var options = CommandLine.Parse(["--data-dir", _data, "--content", TempGame.RepositoryContent()], TextWriter.Null, TextWriter.Null, out _)!;
        using var boot = new GameBootstrap(options, new UrlOpener(_ => true, options.ContentDir));
        var rt = boot.Runtime;
        var ads = AdSimulation.Of(rt);
        var ui = UISystem.Of(rt);
        // Not playing on through end screens keeps the bot on the complete screen, where the delay
        // of the win's advert is measured.
        var bot = new AutoplayBot(playOnThroughEndScreens: false);
        Assert.True(boot.LoadFirstScene());

        Run(rt, 7f);                                       // the splash, the menu, then the question
        Assert.NotNull(rt.Scenes.Find("Canvas/Mainmenu/Consent/ConsentDialog"));
        Assert.Equal(0f, rt.Time.TimeScale);
        Run(rt, 3f);
        Assert.Empty(ads.Starts);                          // nothing starts before the answer
        // Real time is used because the dialog holds the time scale at 0, which stops game time;
        // the summary stamps each network's start in real time too.
        double answeredAt = rt.Time.RealtimeSinceStartup;
        Assert.True(ui.Click("ConsentNo"));
        Run(rt, 1f);
        Assert.True(ui.Click("PlayButton"));
        Run(rt, 2f);
        Assert.True(ui.Click("Level1"));
        // From here the bot acts before each frame, so it handles the loading screen and whatever
        // the level puts up first.
        Play(rt, bot, 4f);
        Assert.Equal(1, rt.Scenes.CurrentBuildIndex);

        // Into the fight, then one pause (its advert closed by the bot as a player would) and back.
        Play(rt, bot, 60f, () => rt.Time.TimeScale > 0f && ui.FindButton("PauseButton") is { IsClickable: true });
        Assert.True(ui.Click("PauseButton"));
        Play(rt, bot, 6f);
        Assert.Null(ads.Current);
        Assert.True(ui.Click("ResumeButton"));
        // Up to 240 s are allowed for the win. The loop ends quietly if they run out, so the state
        // is asserted again right after.
        Play(rt, bot, 240f, () => RunSummary.LevelState(rt) == "complete");
        Assert.Equal("complete", RunSummary.LevelState(rt));
        double wonAt = rt.Time.RealtimeSinceStartup;
        // The win shows first: for two seconds nothing covers the complete screen, then its advert may.
        Play(rt, bot, 1.8f);
        Assert.Null(ads.Current);
        Assert.DoesNotContain(ads.PlacementRequests, r => r.Placement == "Complete");
        // Together with the 1.8 s before, this makes 2.4 s since the win, which crosses the 2 s
        // wait: no request at 1.8 s, one by 2.4 s.
        Play(rt, bot, 0.6f);
        Assert.Contains(ads.PlacementRequests, r => r.Placement == "Complete" && r.At >= wonAt + 2 - 1e-3);

        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, or JSON still in its buffer would
        // be missing.
        using (var w = new Utf8JsonWriter(stream)) RunSummary.WriteTo(rt, w, 0);
        using var doc = JsonDocument.Parse(stream.ToArray());
        var s = doc.RootElement.GetProperty("ads");
        var started = s.GetProperty("started").EnumerateArray().ToList();
        Assert.Equal(["Unity Ads", "AdMob", "AppLovin", "ironSource"], started.Select(e => e.GetProperty("network").GetString()));
        // Same order as the networks above: after a No, Unity Ads has "none", AdMob "npa=1",
        // AppLovin and ironSource "False".
        Assert.Equal(["none", "npa=1", "False", "False"], started.Select(e => e.GetProperty("consent").GetString()));
        Assert.All(started, e => Assert.True(e.GetProperty("realTime").GetDouble() >= answeredAt - 1e-3));
        // Before the first win the loading screen and the pause ask no network; the complete screen is the first advert.
        var firstTries = s.GetProperty("requests").EnumerateArray().Where(r => !r.GetProperty("failOver").GetBoolean())
            .Select(r => r.GetProperty("placement").GetString() + " " + r.GetProperty("network").GetString() + " " + r.GetProperty("outcome").GetString()).ToList();
        // Only first tries are listed, so a network failing over to another does not add entries.
        // The count of three then rules out any placement besides loading, pause and complete.
        Assert.Equal(["Loading1 none refused: the player has not won a level yet", "Pause none refused: the player has not won a level yet"], firstTries[..2]);
        Assert.Equal(3, firstTries.Count);
        // The rest of the outcome is left open; what matters is that a network was asked at all,
        // unlike the two refusals before it.
        Assert.StartsWith("Complete Admob ", firstTries[2]);
        Assert.All(s.GetProperty("loads").EnumerateArray().Where(l => l.GetProperty("network").GetString() == "AdMob" && l.GetProperty("format").GetString() != "Rewarded"),
            l => Assert.Equal("1", l.GetProperty("extras").GetProperty("npa").GetString()));
        // Nothing of the adverts' went wrong (other subsystems' warnings are their tests' business).
        Assert.DoesNotContain(doc.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!),
            e => e.Contains("Advert") || e.Contains("simulated") || e.Contains("Consent") || e.Contains("AdsManager"));
    }

    [Fact]
    public void The_bot_started_on_the_menu_goes_through_level_select_and_the_summary_shows_the_banner_and_no_interstitial_before_the_win()
    {
        var summary = Path.Combine(_data, "out.json");
        // Level 0 is the menu, so the bot has to get through consent and level select by itself.
        // No preference file is written first, which makes this a newcomer with no win.
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", "0", "--seconds", "400", "--summary", summary,
            "--data-dir", _data, "--content", TempGame.RepositoryContent());
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        var root = doc.RootElement;
        Assert.Equal((1, "complete"), (root.GetProperty("scene").GetInt32(), root.GetProperty("levelState").GetString()));
        var ads = root.GetProperty("ads");
        Assert.Contains(ads.GetProperty("shows").EnumerateArray(), s => s.GetProperty("format").GetString() == "Banner");
        Assert.DoesNotContain(ads.GetProperty("shows").EnumerateArray(), s => s.GetProperty("format").GetString() == "Interstitial");
        var requests = ads.GetProperty("requests").EnumerateArray().ToList();
        Assert.NotEmpty(requests);
        // Holds for every request of the run, so no placement got as far as a network.
        Assert.All(requests, r => Assert.Equal("refused: the player has not won a level yet", r.GetProperty("outcome").GetString()));
        Assert.True(ads.GetProperty("rule").GetProperty("noInterstitialBeforeFirstWin").GetBoolean());
        var log = File.ReadAllText(Path.Combine(_data, GameBootstrap.LogFileName));
        Assert.Contains("Adverts: Loading1 refused: the player has not won a level yet", log);
        // A Complete request made after the win would not carry the refusal checked above, so the
        // run has to end inside this wait.
        Assert.Contains("Adverts: Complete waits 2 s: the win shows first", log);
    }

    [Fact]
    public void A_headless_bot_that_falls_takes_the_second_chance_gets_up_and_the_run_ends_only_at_its_next_fall()
    {
        Directory.CreateDirectory(_data);
        // Consent is stored, so no dialog comes up, but no level is unlocked: the rule against
        // interstitials before a first win still applies, as the last assertion shows.
        File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), """{"showConsent": 1, "setConsent": 0}""");
        var summary = Path.Combine(_data, "out.json");
        var content = TempGame.RepositoryContent();
        // The scene file takes the place of level 1's own scene, and the fixed seed keeps the
        // fights repeatable.
        var (code, _, error) = TempGame.Run("--headless", "--autoplay", "--level", "1", "--scene-file", Path.Combine(content, "scenes", "secondchancetest.json"),
            "--seconds", "120", "--seed", "5", "--summary", summary, "--data-dir", _data, "--content", content);
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        var ads = doc.RootElement.GetProperty("ads");
        // Exactly one reward in the whole run: the first fall is revived and the second is not.
        Assert.Equal(["revived"], ads.GetProperty("rewarded").EnumerateArray().Select(o => o.GetProperty("outcome").GetString()));
        Assert.Contains(ads.GetProperty("shows").EnumerateArray(), s => s.GetProperty("format").GetString() == "Rewarded" && s.GetProperty("result").GetString() == "finished");
        Assert.Equal("failed", doc.RootElement.GetProperty("levelState").GetString());     // he fell again: no second offer
        var log = File.ReadAllText(Path.Combine(_data, GameBootstrap.LogFileName));
        // The last failure in the log must come after the revival, which shows that the run went
        // on past the first fall.
        Assert.True(log.IndexOf("Second chance: the fighter is back on his feet", StringComparison.Ordinal) < log.LastIndexOf("Autoplay: level failed", StringComparison.Ordinal));
        Assert.Contains("Adverts: Fail refused: the player has not won a level yet", log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_opened_without_the_menu_gets_the_same_ad_manager_started_on_the_stored_answer(bool answered)
    {
        Directory.CreateDirectory(_data);
        // Without this file no answer is stored, and the networks must then stay off even though
        // the level opens without the menu that asks.
        if (answered) File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), """{"showConsent": 1, "setConsent": 1}""");
        var options = CommandLine.Parse(["--data-dir", _data, "--content", TempGame.RepositoryContent(), "--level", "3"], TextWriter.Null, TextWriter.Null, out _)!;
        using var boot = new GameBootstrap(options, new UrlOpener(_ => true, options.ContentDir));
        Assert.True(boot.LoadFirstScene());
        // Three frames are enough for the manager to come up and start the networks if it is going
        // to.
        boot.Runtime.Run(3, Dt);
        var manager = RoninCity.Game.Ads.AdsManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal(9, manager!.adPlaceholdersList.Count);
        Assert.Equal(180f, manager.frequencyRule.minSecondsBetweenInterstitials);
        Assert.Equal(answered, manager.NetworksStarted);
        var starts = AdSimulation.Of(boot.Runtime).Starts;
        // With a stored Yes the AdMob entry no longer has npa=1, and AppLovin and ironSource turn
        // from False to True; Unity Ads stays "none". Unanswered means an empty list.
        Assert.Equal(answered ? ["none", "color_bg=9B30FF", "True", "True"] : [], starts.Select(s => s.Consent));
    }

    private static void Run(Runtime rt, float seconds) => rt.Run((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// Like Run, but the bot acts ahead of each frame so that the frame sees its input. The
    /// condition is tested before the bot moves, so a state that already holds is left untouched.
    /// </summary>
    private static void Play(Runtime rt, AutoplayBot bot, float seconds, Func<bool>? until = null)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n && !(until?.Invoke() ?? false); i++)
        {
            bot.BeforeFrame(rt);
            rt.Frame(Dt);
        }
    }
}
