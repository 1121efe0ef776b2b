/*
 * Hangs small probe parts on the frame pipeline and checks what they saw. A test adds its parts,
 * calls Start, lets RunFrames go until a part stops the run or a frame throws, and then reads the
 * trace, the frame count or the exit code. Thrower and KeyWalker sit in the scene instead and give
 * the engine's frames something to fail on or to simulate. The replay test uses two pipelines in
 * turn: one records a scripted player to a file, the other plays the file back in a fresh game,
 * and the walker's results are compared.
 */
using RoninCity.Engine;
using RoninCity.Host.Frames;
using RoninCity.Host.Replay;

namespace RoninCity.Host.Tests;

/// <summary>
/// The frame pipeline every run mode goes through: the order its parts' hooks run in, a part that stops the run, a
/// fault out of a frame, the exit code of how a run ended, and a recording that replays through it.
/// </summary>
public sealed class FramePipelineTests
{
    /// <summary>Writes down each hook it gets, with the frames run so far.</summary>
    private sealed class Tracer(string name, List<string> trace, float? frameSeconds = null) : IFramePart
    {
        public void Start(FrameRun run) => trace.Add($"{name}.start");

        public void BeforeFrame(FrameRun run)
        {
            // Frames counts finished frames, so the first frame is written as before0 and after1.
            trace.Add($"{name}.before{run.Frames}");
            // Without a length of its own the tracer leaves alone what the pipeline or an outer
            // part has set.
            if (frameSeconds is float dt) run.Dt = dt;
        }

        public void AfterFrame(FrameRun run) => trace.Add($"{name}.after{run.Frames}");

        public void End(FrameRun run) => trace.Add($"{name}.end");
    }

    /// <summary>Stops the run in its start hook, or after the given frame.</summary>
    private sealed class StopAt(long frame) : IFramePart
    {
        public void Start(FrameRun run)
        {
            // Frame 0 stands for the start hook: stopping there makes the pipeline's Start return
            // false, and no frame runs.
            if (frame == 0) run.Stop("at the start");
        }

        public void AfterFrame(FrameRun run)
        {
            if (run.Frames == frame) run.Stop($"after frame {frame}");
        }
    }

    /// <summary>Records the frame length the engine ran each frame with.</summary>
    private sealed class DeltaProbe : IFramePart
    {
        public readonly List<float> Deltas = new();

        public void AfterFrame(FrameRun run) => Deltas.Add(run.Runtime.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Parts_wrap_the_frame_in_the_order_added_and_the_innermost_sets_its_length()
    {
        var trace = new List<string>();
        var probe = new DeltaProbe();
        // Before-hooks run in the order added and after-hooks in reverse, while start and end
        // hooks both keep the order added. The outer tracer sets 0.5 and the inner one then
        // overwrites it with 0.02, so the engine gets 0.02 and not the 1/60 passed to RunFrames.
        // The null part is skipped, which lets a caller chain an optional part without a test.
        var pipeline = new FramePipeline(new Runtime(), TextWriter.Null)
            .Add(new Tracer("outer", trace, frameSeconds: 0.5f))
            .Add(null)
            .Add(probe)
            .Add(new Tracer("inner", trace, frameSeconds: 0.02f))
            .Add(new StopAt(2));

        Assert.True(pipeline.Start());
        pipeline.RunFrames(1f / 60f);
        pipeline.End();

        Assert.Equal(
        [
            "outer.start", "inner.start",
            "outer.before0", "inner.before0", "inner.after1", "outer.after1",
            "outer.before1", "inner.before1", "inner.after2", "outer.after2",
            "outer.end", "inner.end",
        ], trace);
        // The part closest to the frame has the last word on its length (a replay's recorded one).
        Assert.Equal([0.02f, 0.02f], probe.Deltas);
        Assert.Equal(2, pipeline.Run.Frames);
        Assert.Equal("after frame 2", pipeline.Run.StopReason);
        // Once stopped, the pipeline refuses further frames: the call returns false and the
        // engine's own count stays at 2.
        Assert.False(pipeline.Frame(1f / 60f));
        Assert.Equal(2, pipeline.Run.Runtime.Time.FrameCount);
    }

    /// <summary>A part with every hook and no work: what the pipeline itself costs a frame.</summary>
    private sealed class Idle : IFramePart
    {
        public void BeforeFrame(FrameRun run) { }

        public void AfterFrame(FrameRun run) { }
    }

    [Fact]
    public void Driving_a_frame_through_the_parts_allocates_nothing_beyond_the_frame_itself()
    {
        var rt = new Runtime();
        rt.Scenes.NewScene(1).CreateObject("Walker").AddComponent<KeyWalker>();
        var pipeline = new FramePipeline(rt, TextWriter.Null).Add(new Idle()).Add(new QuitAndSignals(null))
            .Add(new GameTimeLimit(1000f, 1f / 60f)).Add(new Idle()).Add(new SummaryPart(null));
        pipeline.Start();
        // Warms up both paths before measuring, so that what is allocated once, on first use, is
        // charged to neither.
        for (int i = 0; i < 30; i++) { rt.Frame(1f / 60f); pipeline.Frame(1f / 60f); }

        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it. The same runtime and scene serve both measurements, which leaves the parts as the
        // difference between them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) rt.Frame(1f / 60f);
        long bare = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) pipeline.Frame(1f / 60f);
        long piped = GC.GetAllocatedBytesForCurrentThread() - before;

        // 30 warm-up frames and 200 measured ones; the frames run directly on the runtime do not
        // count for the pipeline. This also shows that no part, the time limit included, stopped
        // the run early, which would make the piped figure look small.
        Assert.True(pipeline.Run.Frames == 230, $"{pipeline.Run.Frames} frames");
        Assert.True(piped <= bare, $"200 frames through the pipeline allocated {piped} bytes, the bare frames {bare}");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void A_part_that_stops_ends_the_run_after_every_part_had_that_frame(long stopAfter, long framesRun)
    {
        var trace = new List<string>();
        var rt = new Runtime();
        // The stopping part sits outside the tracer: the tracer's after-hook still runs for the last frame.
        var pipeline = new FramePipeline(rt, TextWriter.Null).Add(new StopAt(stopAfter)).Add(new Tracer("t", trace));

        bool started = pipeline.Start();
        // Called even when Start has returned false, to show that it then runs nothing.
        pipeline.RunFrames(1f / 60f);

        Assert.Equal(stopAfter > 0, started);
        Assert.Equal(framesRun, pipeline.Run.Frames);
        Assert.Equal(framesRun, rt.Time.FrameCount);
        Assert.Equal(framesRun, trace.Count(t => t.StartsWith("t.before")));
        Assert.Equal(framesRun, trace.Count(t => t.StartsWith("t.after")));
        // End is not called here, so the last entry is the last hook of the run itself.
        Assert.Equal(framesRun == 0 ? "t.start" : $"t.after{framesRun}", trace[^1]);
    }

    private sealed class Catcher(bool takes) : IFramePart
    {
        public Exception? Seen;

        /// <summary>
        /// Returning true takes the fault, and the run ends in order; false leaves it to be thrown
        /// on to the caller.
        /// </summary>
        public bool FrameThrew(FrameRun run, Exception error)
        {
            Seen = error;
            return takes;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fault_out_of_a_frame_ends_the_run_where_a_part_takes_it_and_is_thrown_on_where_none_does(bool taken)
    {
        // With this switch on, an exception in a behaviour's Update leaves the runtime's frame and
        // reaches the pipeline.
        var rt = new Runtime { ThrowOnCallbackError = true };
        rt.Scenes.NewScene(1).CreateObject("Broken").AddComponent<Thrower>();
        var trace = new List<string>();
        var catcher = new Catcher(taken);
        var pipeline = new FramePipeline(rt, TextWriter.Null).Add(catcher).Add(new Tracer("t", trace));
        pipeline.Start();

        if (!taken)
        {
            Assert.Throws<InvalidOperationException>(() => pipeline.RunFrames(1f / 60f));
            return;
        }
        pipeline.RunFrames(1f / 60f);
        Assert.Equal("broken on purpose", catcher.Seen?.Message);
        Assert.True(pipeline.Run.Stopped);
        // The broken frame is not counted and gets no after-hooks; the frames before it did.
        Assert.Equal(2, pipeline.Run.Frames);
        // The third frame got its before-hook with two frames finished, then threw, so nothing
        // follows "t.before2".
        Assert.Equal("t.before2", trace[^1]);
        Assert.False(pipeline.Frame(1f / 60f));
    }

    [Theory]
    [InlineData(false, null, 0, 0)]
    [InlineData(false, null, 1, 1)]
    [InlineData(false, 143, 1, 143)]
    [InlineData(true, 143, 1, 1)]
    [InlineData(true, null, 0, 1)]
    public void The_exit_code_puts_a_lost_file_before_a_signal_and_a_signal_before_the_outcome(bool writeFailed, int? signal, int outcome, int expected)
    {
        // No frame is needed: the three outcomes are set directly on the run. With a failed write,
        // signal 143 and outcome 1 the result is 1; without the failed write the signal wins and
        // it is 143.
        var run = new FramePipeline(new Runtime(), TextWriter.Null).Run;
        if (outcome != 0) run.Fail(outcome);
        if (signal is int code) run.Signalled(code);
        if (writeFailed) run.CouldNotWrite();
        Assert.Equal(expected, run.ExitCode);
    }

    /// <summary>Stands in for a player: holds W on some frames, taps Space on others, and varies the frame length.</summary>
    private sealed class ScriptedPlayer : IFramePart
    {
        public void BeforeFrame(FrameRun run)
        {
            // Everything follows from the frame number, so each run gets the same input. Over 60
            // frames Space goes down on frames 3, 14, 25, 36, 47 and 58, for a single frame each,
            // and every fifth frame is twice as long as the rest.
            long f = run.Frames;
            run.Runtime.Input.SetKey(Key.W, f % 7 < 4);
            run.Runtime.Input.SetKey(Key.Space, f % 11 == 3);
            run.Dt = f % 5 == 0 ? 1f / 30f : 1f / 60f;
        }
    }

    private static (GameBootstrap boot, TempGame game) Boot(TempGame? game = null, ReplayFile? replay = null)
    {
        // The caller disposes both the boot and the game, including a game created here.
        game ??= new TempGame();
        game.Write("scenes/scene1.json", """{ "objects": [ { "name": "Walker", "components": { "KeyWalker": {} } } ] }""");
        var options = new LaunchOptions { Headless = true, Level = 1, Seed = 11, DataDir = game.Data, ContentDir = game.Content };
        if (replay != null) options = ReplayRunner.OptionsFor(options, replay, out _)!;
        // The registry is given this test assembly so that the name "KeyWalker" in the scene file
        // finds the class below.
        var boot = new GameBootstrap(options, registry: ComponentRegistry.WithEngine(typeof(KeyWalker).Assembly));
        return (boot, game);
    }

    private static KeyWalker Walker(GameBootstrap boot) => boot.Runtime.Scenes.Find("Walker")!.GetComponent<KeyWalker>()!;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_recording_made_inside_the_player_replays_to_the_same_run_through_the_pipeline(bool recorderInside, bool same)
    {
        using var game = new TempGame();
        var path = Path.Combine(game.Base, "run.json");
        var (boot, _) = Boot(game);
        float recordedDistance;
        int recordedJumps;
        double recordedTime;
        using (boot)
        using (var record = new RecordPart(boot, path))
        {
            Assert.True(boot.LoadFirstScene());
            var pipeline = new FramePipeline(boot.Runtime, TextWriter.Null).Add(new StopAt(60));
            // The recorder must see what the player wrote for the same frame: it belongs inside the player.
            if (recorderInside) pipeline.Add(new ScriptedPlayer()).Add(record);
            else pipeline.Add(record).Add(new ScriptedPlayer());
            pipeline.Start();
            pipeline.RunFrames(1f / 60f);
            Assert.Equal(0, pipeline.End());
            (recordedDistance, recordedJumps, recordedTime) = (Walker(boot).distance, Walker(boot).jumps, boot.Runtime.Time.Time);
        }
        // Guards the comparison further down: a player whose keys never arrived would leave two
        // idle runs that match for the wrong reason.
        Assert.True(recordedJumps >= 5 && recordedDistance > 0.3f, $"{recordedJumps} jumps, {recordedDistance} m");

        var file = ReplayFile.Load(path, out var bad);
        Assert.True(file != null, bad);
        using var replayGame = new TempGame();
        var (replayBoot, _) = Boot(replayGame, file);
        using (replayBoot)
        {
            // Prepare comes before the first scene is loaded, and the replay must keep that order.
            ReplayRunner.Prepare(replayBoot, file!, TextWriter.Null);
            Assert.True(replayBoot.LoadFirstScene());
            var replay = new FramePipeline(replayBoot.Runtime, TextWriter.Null).Add(new ReplayPart(replayBoot, file!));
            replay.Start();
            replay.RunFrames(1f / 60f);
            replay.End();

            var walker = Walker(replayBoot);
            // No StopAt is added here, so the replay part itself has to end the run after the 60
            // recorded frames.
            Assert.Equal(60, replay.Run.Frames);
            // The values are compared exactly, without tolerance. With the recorder outside the
            // player, its hook runs before the keys and the length of that frame are set, so the
            // recording lags and the results must differ.
            Assert.Equal(same, (recordedDistance, recordedJumps, recordedTime) == (walker.distance, walker.jumps, replayBoot.Runtime.Time.Time));
        }
    }
}

/// <summary>Throws out of the frame's Update at the given frame.</summary>
public sealed class Thrower : Behaviour
{
    public int atFrame = 3;
    private int _frames;

    private void Update()
    {
        // Counts before comparing, so with the default of 3 the third Update throws, once.
        if (++_frames == atFrame) throw new InvalidOperationException("broken on purpose");
    }
}

/// <summary>Walks while W is held, faster by a random draw each frame; counts Space presses.</summary>
public sealed class KeyWalker : Behaviour
{
    public float distance;
    public int jumps;

    private void Update()
    {
        // A random number is drawn only while W is held, so the distance depends on the keys, the
        // frame lengths and the random sequence together; a slip in one of them shows up in the
        // replay.
        if (Input.GetKey(Key.W)) distance += Time.DeltaTime * (1f + Random.Value);
        if (Input.GetKeyDown(Key.Space)) jumps++;
    }
}
