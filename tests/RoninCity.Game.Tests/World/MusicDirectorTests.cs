/*
 * Checks that the music's state, gain and stingers follow what happens in a level. The constructor
 * fills a library with three tiny tracks parsed from text and attaches a MusicDirector to an
 * EnemyFixture. The tests then set enemies aware, deal blows or open screens, let time pass and
 * read the result from the audio engine's Music. The waits are built from the MusicMood constants,
 * so they move along when those are changed.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Audio;
using RoninCity.Game.Enemies;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Enemies;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>The music follows the level: calm, alert when noticed, fight on blows, calm again; softer on screens.</summary>
public sealed class MusicDirectorTests
{
    /// <summary>
    /// Writes a one-bar track as JSON. The kind argument is a raw piece of JSON, either a list of
    /// scenes or the stinger mark. A stinger gets no "in" list, since it is not split into calm,
    /// alert and fight layers.
    /// </summary>
    private static string Track(string name, string kind) => $$"""
        { "name": "{{name}}", {{kind}}, "tempo": 120, "key": "C", "bars": 1,
          "instruments": { "pad": { "type": "pad" } },
          "parts": [ { "instrument": "pad", {{(kind.Contains("stinger") ? "" : "\"in\": [\"calm\", \"alert\", \"fight\"],")}} "notes": ["1 - - - - - - - - - - - - - - -"] } ] }
        """;

    private readonly EnemyFixture _f = new();
    private readonly MusicDirector _director;

    public MusicDirectorTests()
    {
        var lib = new MusicLibrary();
        lib.Add(MusicTrackLoader.Parse(Track("level_one", "\"scenes\": [1]"), "music/one.json"));
        lib.Add(MusicTrackLoader.Parse(Track(MusicLibrary.CompleteStinger, "\"kind\": \"stinger\""), "music/win.json"));
        lib.Add(MusicTrackLoader.Parse(Track(MusicLibrary.FailedStinger, "\"kind\": \"stinger\""), "music/lose.json"));
        _director = MusicDirector.Of(_f.Rt, lib);
        // The fixture's level was built before the director joined; hand it the scene as a load would.
        _director.SceneBuilt(_f.Rt.Scenes.ActiveScene);
    }

    private MusicControl Music => _f.Rt.Audio.Music;

    // An enemy that stands where it is put: the test deals the blows, not its fists.
    private EnemyAI StandingEnemy(string name, Vector3 at)
    {
        var e = _f.Enemy(name, at);
        // The enemy gets one step to start up before its AI is switched off.
        _f.Step();
        e.enabled = false;
        return e;
    }

    [Fact]
    public void Calm_then_alert_when_noticed_then_fight_on_blows_and_calm_again_some_seconds_after_the_last_one_is_down()
    {
        var near = StandingEnemy("Near", new Vector3(0, 0, 10));
        var far = StandingEnemy("Far", new Vector3(0, 0, 60));
        far.playerDetected = true;   // aware, but out of sight range: no alarm in the music
        _f.Seconds(1f);
        Assert.Equal("level_one/calm", Music.Describe());

        near.playerDetected = true;
        // Being noticed is given 0.6 seconds to show in the music, while a blow below is expected
        // to show after a single step.
        _f.Seconds(0.6f);
        Assert.Equal(MusicState.Alert, Music.State);

        near.GetHit(10, true);
        _f.Step();
        Assert.Equal(MusicState.Fight, Music.State);
        // No more blows while he still stands there, aware: back to alert once the fight has cooled.
        _f.Seconds(MusicMood.FightHold + 0.5f);
        Assert.Equal(MusicState.Alert, Music.State);

        // A fresh blow brings the fight back before the killing one, so the wait for calm starts
        // from a fight and not from the alert above.
        near.GetHit(20, true);
        _f.Step();
        near.GetHit(1000, true);
        _f.Step();
        Assert.True(near.isDead);
        Assert.Equal(MusicState.Fight, Music.State);
        // One second short of CalmDelay the fight still plays. The next 1.5 seconds end half a
        // second past it, when calm must have come.
        _f.Seconds(MusicMood.CalmDelay - 1f);
        Assert.Equal(MusicState.Fight, Music.State);
        _f.Seconds(1.5f);
        Assert.Equal(MusicState.Calm, Music.State);
    }

    [Fact]
    public void A_blow_on_the_fighter_is_a_fight_too()
    {
        var near = StandingEnemy("Near", new Vector3(0, 0, 4));
        near.playerDetected = true;
        _f.Seconds(0.6f);
        Assert.Equal(MusicState.Alert, Music.State);
        // Health is lowered directly, with no enemy dealing the blow, so the drop itself has to be
        // what marks a fight.
        _f.Level.Fighter.currentHealth -= 10f;
        _f.Step();
        Assert.Equal(MusicState.Fight, Music.State);
    }

    [Fact]
    public void The_pause_screen_softens_and_holds_the_layer_and_a_dialog_ducks_it()
    {
        var near = StandingEnemy("Near", new Vector3(0, 0, 10));
        near.playerDetected = true;
        near.GetHit(10, true);
        _f.Seconds(0.6f);
        Assert.Equal(MusicState.Fight, Music.State);
        Assert.Equal(1f, Music.Gain);

        _f.Level.Ui.PauseGame();
        // In running game time this wait would be long enough for the fight to cool right down to
        // calm, so a state still at Fight shows that its timers stood still.
        _f.Seconds(MusicMood.FightHold + MusicMood.CalmDelay + 1f);   // game time stands still behind the pause screen
        Assert.Equal(MusicMood.PausedGain, Music.Gain);
        Assert.Equal(MusicState.Fight, Music.State);
        _f.Level.Ui.ResumeGame();
        _f.Step();
        Assert.Equal(1f, Music.Gain);

        // Toggle opens the panel here and closes it when called again below, and each change gets
        // half a second to reach the gain.
        UIController.Toggle(_f.Level.Ui.Tutorial_Intro_Panel);
        _f.Seconds(0.5f);
        Assert.Equal(MusicMood.DialogGain, Music.Gain);
        UIController.Toggle(_f.Level.Ui.Tutorial_Intro_Panel);
        _f.Seconds(0.5f);
        Assert.Equal(1f, Music.Gain);
    }

    [Theory]
    [InlineData(true, MusicLibrary.CompleteStinger)]
    [InlineData(false, MusicLibrary.FailedStinger)]
    public void The_end_screens_play_their_stinger_once_and_let_the_music_settle_to_calm(bool won, string stinger)
    {
        var near = StandingEnemy("Near", new Vector3(0, 0, 10));
        near.playerDetected = true;
        _f.Seconds(0.6f);
        if (won) _f.Level.Ui.LevelComplete();
        else _f.Level.Ui.LevelFailed();
        _f.Seconds(1f);
        if (won) _f.Level.Ui.LevelComplete();   // a second ending does not open a second screen, nor sting again
        _f.Seconds(1f);
        Assert.Equal(1, Music.StingerCount);
        Assert.Equal(stinger, Music.Stinger?.Name);
        // The enemy is still alive and aware, which would otherwise keep the music on alert, so
        // the calm comes from the ending.
        Assert.Equal(MusicState.Calm, Music.State);
        Assert.True(Music.Gain < 1f);
    }

    [Fact]
    public void Following_a_fight_allocates_nothing_frame_by_frame()
    {
        var near = StandingEnemy("Near", new Vector3(0, 0, 10));
        StandingEnemy("Other", new Vector3(5, 0, 12)).playerDetected = true;
        near.playerDetected = true;
        _f.Seconds(1f);
        // One call before counting keeps first-use allocations out of the measurement.
        _director.AfterUpdate(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 200 calls stand for four seconds of play, and only allocations on this thread are
        // counted.
        for (int i = 0; i < 200; i++) _director.AfterUpdate(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The state still being Alert shows that the director had aware enemies to follow during
        // the measured calls.
        Assert.Equal(MusicState.Alert, Music.State);
    }
}
