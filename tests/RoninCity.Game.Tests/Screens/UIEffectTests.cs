/*
 * Checks timed screen effects by advancing a GameRig a known number of frames and reading the
 * text, button, image, rotation or screenshot request that results. The hint and typewriter tests
 * use frames of 1/64 s and 1/128 s, which binary floats hold exactly, so a test can stop one frame
 * before a mark, see nothing changed, then run the frame that brings the change. The spinner and
 * screenshot tests count the rig's default steps instead. Several cases repeat at time scale 0 to
 * tell real time from game time.
 */
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Screens;

public class HintRotatorTests
{
    private sealed class Rig
    {
        public readonly GameRig G = new();
        public readonly hintLoading Hints;
        public readonly Text Text;

        /// <summary>
        /// Fills in the list, index and mode before the first step, so the component has them when
        /// it first runs. The text begins as "scene text", which is no hint, so a test can tell an
        /// untouched text from a shown one. Passing no hints gives an empty list.
        /// </summary>
        public Rig(bool linear, int start, params string[] hints)
        {
            var textObj = G.Make("HintText");
            Text = textObj.AddComponent<Text>();
            Text.text = "scene text";
            Hints = G.Make("hints").AddComponent<hintLoading>();
            Hints.hints = hints.ToList();
            Hints.hint_text = textObj;
            Hints.hintsIndex = start;
            Hints.isLinear = linear;
            G.Step();
        }

        /// <summary>
        /// Kept apart from the constructor so that a test can change the time scale first and count
        /// its waits from zero.
        /// </summary>
        public void Start() => Hints.StartSequence(nameof(hintLoading.ShowHints));

        // Frames of 1/64 s, exact in binary, so 3-second waits end on a known frame.
        public void Seconds(float s) => G.Rt.Run((int)MathF.Round(s * 64), 1f / 64f);
    }

    /// <summary>
    /// The index moves on before a hint is shown, so a start at 0 brings up h1 first, and h0 has to
    /// wait for the wrap.
    /// </summary>
    [Fact]
    public void Linear_hints_follow_the_list_run_past_the_end_once_and_start_over()
    {
        var r = new Rig(linear: true, start: 0, "h0", "h1", "h2");
        r.Start();
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // Three seconds are 192 frames: this runs 191 of them, and the single frame below must
            // bring the change.
            r.Seconds(3f - 1f / 64f);
            Assert.Equal(seen.Count > 0 ? seen[^1] : "scene text", r.Text.text); // nothing changes between the marks
            r.Seconds(1f / 64f);
            seen.Add(r.Text.text);
        }
        // 3 s: h1, 6 s: h2, 9 s: past the end (unchanged), 12 s: h0, then h1, h2.
        Assert.Equal(new[] { "h1", "h2", "h2", "h0", "h1", "h2" }, seen);
    }

    /// <summary>
    /// The first turn takes the index from 0 to 1, past the end of a one-hint list, and shows
    /// nothing; the second goes back to 0. One hint therefore has a period of two waits.
    /// </summary>
    [Fact]
    public void A_single_linear_hint_shows_six_seconds_after_the_start_and_every_six_seconds_after()
    {
        var r = new Rig(linear: true, start: 0, "only");
        r.Start();
        r.Seconds(6f - 1f / 64f);
        Assert.Equal("scene text", r.Text.text);
        r.Seconds(1f / 64f);
        Assert.Equal("only", r.Text.text);
        // Without this overwrite, the same hint written again would look like no change.
        r.Text.text = "changed";
        r.Seconds(3f);
        Assert.Equal("changed", r.Text.text);
        r.Seconds(3f);
        Assert.Equal("only", r.Text.text);
    }

    [Fact]
    public void Random_hints_change_every_three_seconds_to_any_hint_with_repeats_allowed()
    {
        var r = new Rig(linear: false, start: 0, "x", "y", "z");
        r.Start();
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            // Blanking the text before each wait makes a repeated hint show up as a new write.
            r.Text.text = "";
            r.Seconds(3f - 1f / 64f);
            Assert.Equal("", r.Text.text);
            r.Seconds(1f / 64f);
            shown.Add(r.Text.text);
        }
        Assert.All(shown, s => Assert.Contains(s, new[] { "x", "y", "z" }));
        // Sixty draws make a missing hint or a lack of neighbouring repeats very unlikely: with
        // even, independent draws, no repeat at all has a chance of (2/3)^59.
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Contains(Enumerable.Range(1, shown.Count - 1), i => shown[i] == shown[i - 1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_list_never_changes_the_text(bool linear)
    {
        var r = new Rig(linear, start: 0);
        r.Start();
        r.Seconds(30f);
        Assert.Equal("scene text", r.Text.text);
        // A sequence that had ended or failed would also leave the text alone, so the test asks
        // that it still be running after ten waits.
        Assert.True(r.G.Rt.Sequences.IsRunning(r.Hints, nameof(hintLoading.ShowHints)));
    }

    [Theory]
    [InlineData(0f, 3f)]    // game stopped: real time
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 6f)]  // game running slowly: game time
    public void The_wait_counts_real_time_when_the_game_is_stopped_and_game_time_otherwise(float timeScale, float realSeconds)
    {
        var r = new Rig(linear: true, start: 0, "h0", "h1");
        r.G.Rt.Time.TimeScale = timeScale;
        r.Start();
        // Frames are fed in real seconds. At scale 0.5 a wait of 3 game seconds needs 6 of them;
        // at scale 0 game time stands still, and a wait on it would not end.
        r.Seconds(realSeconds - 1f / 64f);
        Assert.Equal("scene text", r.Text.text);
        r.Seconds(1f / 64f);
        Assert.Equal("h1", r.Text.text);
    }

    [Fact]
    public void A_negative_start_index_runs_past_the_end_instead_of_failing()
    {
        // The first turn from -5 leaves the text alone, as past the end of the list, and the
        // second wraps to 0 and shows h0.
        var r = new Rig(linear: true, start: -5, "h0", "h1");
        r.Start();
        r.Seconds(3f);
        Assert.Equal("scene text", r.Text.text);
        r.Seconds(3f);
        Assert.Equal("h0", r.Text.text);
    }

    [Fact]
    public void The_rotation_ends_with_its_loading_screen()
    {
        var r = new Rig(linear: true, start: 0, "h0", "h1");
        r.Start();
        // No frame runs before the check, so switching the object off must end the sequence by
        // itself.
        r.Hints.SceneObject.SetActive(false);
        Assert.False(r.G.Rt.Sequences.IsRunning(r.Hints, nameof(hintLoading.ShowHints)));
    }
}

public class TypewriterTests
{
    private const float Dt = 1f / 128f;

    /// <summary>
    /// Puts Next and OK beside the text body. The typing component is given nothing but its story,
    /// so the tests rely on it finding the text and both controls itself. No frame has run on
    /// return, which leaves room to set the time scale or the button first.
    /// </summary>
    private static (GameRig g, AutoType type, Text text, Button next, Image ok) Dialog(string story)
    {
        var g = new GameRig();
        var dialog = g.Make("Dialog");
        var next = g.Make("Next", dialog.Transform).AddComponent<Button>();
        var ok = g.Make("OK", dialog.Transform).AddComponent<Image>();
        var body = g.Make("Body", dialog.Transform);
        var text = body.AddComponent<Text>();
        text.text = "placeholder";
        var type = body.AddComponent<AutoType>();
        type.story = story;
        return (g, type, text, next, ok);
    }

    private static void Frames(GameRig g, int n) => g.Rt.Run(n, Dt);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // typing counts real time, so it goes on while the game is stopped
    public void Three_characters_take_three_waits_of_three_hundredths_and_only_then_let_the_player_go_on(float timeScale)
    {
        var (g, type, text, next, ok) = Dialog("abc");
        g.Rt.Time.TimeScale = timeScale;
        Frames(g, 1); // starts: first character typed at once
        Assert.Same(text, type.txt);
        Assert.Equal("a", text.text);
        Assert.False(next.interactable);
        Assert.False(ok.enabled);

        // 0.03 s is just under four frames of 1/128 s.
        Frames(g, 3);
        Assert.Equal("a", text.text);
        Frames(g, 1);
        Assert.Equal("ab", text.text);
        Frames(g, 4);
        Assert.Equal("abc", text.text);
        Assert.False(next.interactable);
        // The last character is followed by a full wait too, so Next and OK come on after 1 + 3 ×
        // 4 = 13 frames.
        Frames(g, 3);
        Assert.False(next.interactable);
        Frames(g, 1);
        Assert.True(next.interactable);
        Assert.True(ok.enabled);
        Assert.Equal("abc", text.text);
    }

    [Fact]
    public void An_empty_story_enables_next_and_ok_at_once()
    {
        var (g, _, text, next, ok) = Dialog("");
        // Switched off beforehand, so that finding it on proves the empty story turned it on.
        next.interactable = false;
        Frames(g, 1);
        Assert.Equal("", text.text);
        Assert.True(next.interactable);
        Assert.True(ok.enabled);
    }

    [Fact]
    public void A_run_stopped_from_outside_keeps_its_text_and_next_stays_unusable_until_a_new_run_retypes()
    {
        var (g, type, text, next, _) = Dialog("hello");
        // One frame types "h" and four more complete the wait for "e".
        Frames(g, 5);
        type.StopSequence(nameof(AutoType.PlayText));
        var partial = text.text;
        Assert.Equal("he", partial);
        Frames(g, 40);
        Assert.Equal(partial, text.text);
        Assert.False(next.interactable);

        // The new run takes its text as an argument and types the first character within this
        // call, before any frame. The twelve frames below are its three waits.
        type.StartSequence(nameof(AutoType.PlayText), "ok!");
        Assert.Equal("o", text.text);
        Frames(g, 12);
        Assert.Equal("ok!", text.text);
        Assert.True(next.interactable);
    }
}

public class SpinnerAndScreenshotTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_spinner_turns_a_fixed_step_per_frame_about_its_z_axis_whatever_the_time_scale(float timeScale)
    {
        var g = new GameRig();
        var icon = g.Make("Spinner");
        icon.AddComponent<RotateLoading>().speed = 150f; // 2 degrees a frame
        g.Rt.Time.TimeScale = timeScale;
        // Ten steps of 2 degrees make 20 at either scale; a turn based on scaled time would stay
        // at 0 in the stopped case.
        g.Step(10);
        var e = icon.Transform.LocalEulerAngles;
        Assert.Equal(20f, e.Z, 2);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Y, 2);
    }

    [Theory]
    [InlineData(null, 1)]  // fresh install
    [InlineData(7, 7)]
    public void The_K_key_asks_for_a_numbered_screenshot_at_four_times_the_window_and_counts_on(int? stored, int first)
    {
        var g = new GameRig();
        // With null the key stays unset, so the first number must come from the component's own
        // default.
        if (stored is int s) g.Rt.Prefs.SetInt("Screenshot", s);
        g.Rt.Platform.DataDirectory = Path.Combine("data", "dir");
        g.Make("Camera").AddComponent<CaptureScreen>();
        g.Step();
        Assert.False(g.Rt.Screen.TryTakeScreenshotRequest(out _, out _));

        g.Rt.Input.TapKey(Key.K);
        g.Step();
        Assert.True(g.Rt.Screen.TryTakeScreenshotRequest(out var path, out var scale));
        Assert.Equal(Path.Combine("data", "dir", $"Screenshot{first}.png"), path);
        Assert.Equal(4, scale);
        Assert.Equal(first + 1, g.Rt.Prefs.GetInt("Screenshot"));

        g.Step();
        g.Rt.Input.SetKey(Key.K, true); // held: one screenshot, not one a frame
        g.Step(5);
        g.Rt.Input.SetKey(Key.K, false);
        g.Step();
        Assert.True(g.Rt.Screen.TryTakeScreenshotRequest(out path, out _));
        Assert.EndsWith($"Screenshot{first + 1}.png", path);
        // Taking the request above used it up. With 7 stored, the tap took 7 and the hold took 8,
        // leaving 9, so five held frames cost one number.
        Assert.False(g.Rt.Screen.TryTakeScreenshotRequest(out _, out _));
        Assert.Equal(first + 2, g.Rt.Prefs.GetInt("Screenshot"));
    }
}
