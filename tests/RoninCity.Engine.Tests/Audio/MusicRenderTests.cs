/*
 * Renders music block by block and measures the samples, with no sound device involved. Some tests
 * drive a player directly with a weight for each layer; others go through the mixer, which is told
 * the track, state and volumes before each block and then asked to render it. Players and mixers
 * carry their state from block to block, so the order and number of renders decide what a test
 * hears. The checks compare loudness, peaks and sample-to-sample steps with ranges instead of
 * exact samples.
 */
using RoninCity.Engine.Audio;

namespace RoninCity.Engine.Tests.Audio;

/// <summary>The sequencer and the mix: layers ease rather than jump, nothing clips, nothing is allocated per block.</summary>
public sealed class MusicRenderTests
{
    /// <summary>
    /// Each layer has its own mix: calm is pad and bell, alert is pad, bass and hat, and fight adds
    /// kick, snare and lead to those of alert. The stinger test edits this text by exact match, so
    /// the spelling and spacing of "scenes" and the "in" lists matter there.
    /// </summary>
    private const string Fixture = """
        {
          "name": "fixture", "scenes": [1], "tempo": 160, "key": "D", "scale": "dorian", "bars": 2,
          "chords": ["i", "IV"], "ambience": { "sea": 0.6, "rain": 0.4 },
          "instruments": {
            "pad": { "type": "pad" }, "bass": { "type": "bass" }, "lead": { "type": "lead", "echo": 0.5 },
            "bell": { "type": "bell" }, "kick": { "type": "kick" }, "snare": { "type": "snare" }, "hat": { "type": "hat" }
          },
          "parts": [
            { "instrument": "pad", "in": ["calm", "alert", "fight"], "chord": true, "notes": ["1 - - - - - - - - - - - - - - -"] },
            { "instrument": "bell", "in": ["calm"], "notes": ["5 . . . 3 . . . 1 . . . . . . ."] },
            { "instrument": "bass", "in": ["alert", "fight"], "notes": ["1 . 1 . 5, . 1 . 1 . 1 . 5, . 1 ."] },
            { "instrument": "hat", "in": ["alert", "fight"], "notes": ["x o x o x o x o x o x o x o x o"] },
            { "instrument": "kick", "in": ["fight"], "notes": ["X . . . X . . . X . . . X . . ."] },
            { "instrument": "snare", "in": ["fight"], "notes": [". . . . X . . . . . . . X . . ."] },
            { "instrument": "lead", "in": ["fight"], "notes": ["5 - 3 - 1 - 3 - 5 - 8 - 5 - - -"] }
          ]
        }
        """;

    private static MusicTrack Track() => MusicTrackLoader.Parse(Fixture, "music/fixture.json");

    /// <summary>
    /// Root mean square, the usual measure of loudness: square, average, take the root. An empty
    /// span would give NaN, so callers pass a filled block.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void Each_layer_sounds_and_a_change_of_layer_eases_in_over_about_a_second()
    {
        var player = new MusicPlayer(Track());
        var block = new float[MusicMixer.BlockSize];
        var fight = new List<float>();
        // Lets the calm layer settle and its notes start before loudness is measured, since a
        // single early block could still be quiet.
        for (int i = 0; i < 20; i++) player.Render(block, 1, 0, 0);
        Assert.True(Rms(block) > 0.005, "calm is silent");
        // The target jumps from all calm to all fight in one call; the player's own weights have
        // to follow gradually.
        player.Render(block, 0, 0, 1);
        // One block later the fight has hardly begun; two seconds later it has all but taken over.
        Assert.InRange(player.Weights[2], 0.005f, 0.1f);
        // The weights move only while blocks are rendered, so the same target is passed again for
        // each block.
        for (int i = 0; i < 86; i++) player.Render(block, 0, 0, 1);
        Assert.InRange(player.Weights[2], 0.8f, 1f);
        Assert.InRange(player.Weights[0], 0f, 0.2f);
    }

    [Fact]
    public void The_mix_stays_below_full_scale_and_renders_without_allocating()
    {
        var mixer = new MusicMixer();
        var control = new MusicControl { Track = Track(), State = MusicState.Fight };
        var block = new float[MusicMixer.BlockSize];
        // Far too loud on purpose: the limit must hold the peak anyway.
        mixer.Set(control, music: 4f, ambience: 4f);
        // Warms up first, so that whatever is set up on first use is allocated before the count is
        // taken.
        for (int i = 0; i < 60; i++) mixer.Render(block);
        // Counts this thread only, so tests running on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float peak = 0;
        for (int i = 0; i < 200; i++)
        {
            // Set is called once per block as part of the measured work, so it must not allocate
            // either.
            mixer.Set(control, music: 4f, ambience: 4f);
            mixer.Render(block);
            foreach (var v in block) peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The lower bound matters too: without it a silent mix would pass as one that stays below
        // the limit.
        Assert.InRange(peak, 0.5f, 0.99f);
    }

    [Fact]
    public void A_new_scene_s_track_crossfades_in_over_the_old_one_without_a_step()
    {
        var mixer = new MusicMixer();
        // A pad that swells in over two seconds: at first only the old track can be heard.
        var slow = MusicTrackLoader.Parse("""
            { "name": "slow", "scenes": [2], "tempo": 97, "key": "G#", "bars": 1,
              "instruments": { "pad": { "type": "pad", "attack": 2 } },
              "parts": [ { "instrument": "pad", "in": ["calm", "alert", "fight"], "notes": ["1 - - - - - - - - - - - - - - -"] } ] }
            """, "music/slow.json");
        var control = new MusicControl { Track = Track(), State = MusicState.Fight };
        var block = new float[MusicMixer.BlockSize];
        // Kept outside Run so that the step across a block border, and from the last steady sample
        // to the first one after the change, is measured as well.
        float last = 0;
        (float largest, double rms) Run(int blocks)
        {
            float largest = 0;
            double sum = 0;
            for (int b = 0; b < blocks; b++)
            {
                mixer.Set(control, 1f, 0f);
                mixer.Render(block);
                foreach (var v in block) { largest = MathF.Max(largest, MathF.Abs(v - last)); last = v; sum += v * v; }
            }
            return (largest, Math.Sqrt(sum / (blocks * block.Length)));
        }
        // The music has steps of its own, from drums for instance. This run finds the largest,
        // which is the yardstick for the change.
        var steady = Run(130);
        control.Track = slow;
        var change = Run(5);
        Assert.True(change.largest <= steady.largest * 1.5f, $"the change steps {change.largest}, the music itself at most {steady.largest}");
        // The old track fades (about half a second), it is not cut.
        Assert.InRange(change.rms, steady.rms * 0.4, steady.rms * 1.5);
        // By the end of these blocks the old track's half-second fade is long over, so what still
        // sounds is the new one.
        var later = Run(200);
        Assert.True(later.rms > 0.001, "the new track is silent");
    }

    [Fact]
    public void A_stinger_plays_once_and_finishes()
    {
        // Turns the fixture into a stinger by swapping "scenes" for the kind and removing every
        // "in" list. Replace leaves the text as it is when nothing matches, so a changed spelling
        // in the fixture would slip through here and show up only later.
        var text = Fixture.Replace("\"scenes\": [1],", "\"kind\": \"stinger\",").Replace("\"in\": [\"calm\", \"alert\", \"fight\"], ", "")
            .Replace("\"in\": [\"calm\"], ", "").Replace("\"in\": [\"alert\", \"fight\"], ", "").Replace("\"in\": [\"fight\"], ", "");
        var stinger = MusicTrackLoader.Parse(text, "music/sting.json");
        var player = new MusicPlayer(stinger);
        var block = new float[MusicMixer.BlockSize];
        int blocks = 0;
        double loudest = 0;
        // The cap makes a stinger that never ends fail the assertion below instead of hanging the
        // run.
        while (!player.Finished && blocks < 1000)
        {
            player.Render(block, 1, 0, 0, 0);
            loudest = Math.Max(loudest, Rms(block));
            blocks++;
        }
        Assert.True(player.Finished);
        Assert.True(loudest > 0.01);
        // Two bars at 160 (3 s) and the room's tail; not a loop.
        Assert.InRange(blocks * MusicMixer.BlockSize / (double)MusicTrack.SampleRate, 3.0, 10.0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.69f)]
    [InlineData(1f)]
    [InlineData(-3f)]
    [InlineData(100f)]
    public void The_soft_limit_leaves_quiet_signals_alone_and_never_reaches_full_scale(float x)
    {
        // Up to 0.7 the value must come back exactly, as 0 and 0.69 do. Beyond that it is bent, so
        // that even 100 stays at or below 0.98.
        float y = MusicMixer.SoftLimit(x);
        if (MathF.Abs(x) <= 0.7f) Assert.Equal(x, y);
        else Assert.InRange(MathF.Abs(y), 0.7f, 0.98f);
        // Negative input must stay negative: -3 may become no more than -0.98, not a positive
        // value. Zero has sign 0 on both sides.
        Assert.Equal(MathF.Sign(x), MathF.Sign(y));
    }
}
