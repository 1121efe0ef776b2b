namespace RoninCity.Host.Replay;

/// <summary>
/// --record and --replay in the window. Recording, a person's play is kept as the window's devices wrote it, each
/// frame with the length the window gave it (frames vary with the machine), so the run replays exactly, in the window
/// or headless. Replaying, the recorded input and frame lengths take the place of the devices' and the window's
/// clock; the window shows the run and closes at its end. Either way the summary is written at the end.
/// </summary>
public sealed class WindowReplay : IDisposable
{
    private readonly GameBootstrap _boot;
    private readonly ReplayFile _file;
    private InputRecorder? _recorder;
    private ReplayPlayer? _player;
    private long _frames;

    private WindowReplay(GameBootstrap boot, ReplayFile file, bool replaying)
    {
        _boot = boot;
        _file = file;
        Replaying = replaying;
    }

    /// <summary>
    /// The session for these options, or null when the window neither records nor replays. Call before the first
    /// scene loads: a recording keeps the preferences the run started with.
    /// </summary>
    public static WindowReplay? For(GameBootstrap boot, ReplayFile? replay, TextWriter error)
    {
        if (replay != null)
        {
            ReplayRunner.Prepare(boot, replay, error);
            return new WindowReplay(boot, replay, replaying: true);
        }
        return boot.Options.RecordFile != null ? new WindowReplay(boot, ReplayRunner.NewRecording(boot), replaying: false) : null;
    }

    /// <summary>True when the recording plays: the devices are not read.</summary>
    public bool Replaying { get; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Done => _player is { Done: true } || (Replaying && _file.Frames.Count == 0);

    /// <summary>
    /// Call just before <see cref="Engine.Runtime.Frame"/>, after the devices, the bot and the monkey. Recording, keeps
    /// this frame's input and <paramref name="dt"/>; replaying, writes the recorded input and returns the recorded length.
    /// </summary>
    /// <param name="dt">The length the window gives the frame.</param>
    /// <param name="inputReset">The window cleared all input this frame (an advert took it).</param>
    /// <returns>The length to run the frame with.</returns>
    public float BeforeFrame(float dt, bool inputReset)
    {
        _frames++;
        if (Replaying)
        {
            _player ??= new ReplayPlayer(_boot.Runtime, _file, _boot.Links);
            _player.BeforeFrame();
            return _player.FrameSeconds;
        }
        // Made on the first frame: the first scene has loaded, and an advert setting made after start-up is kept.
        _recorder ??= new InputRecorder(_boot.Runtime, _file);
        _recorder.BeforeFrame(dt, inputReset);
        return dt;
    }

    public void AfterFrame() => _recorder?.AfterFrame();

    /// <summary>Saves the recording, or says how the replay went, and writes the summary (the monkey writes its own).</summary>
    /// <param name="code">The window's exit code so far.</param>
    public int Finish(int code, TextWriter error)
    {
        var o = _boot.Options;
        if (Replaying)
        {
            var player = _player ?? new ReplayPlayer(_boot.Runtime, _file, _boot.Links);
            int replayed = ReplayRunner.End(_boot, player, _frames, error);
            return code != 0 ? code : replayed;
        }
        _boot.Runtime.Log.Info($"Recorded {_file.Frames.Count} frames, {_boot.Runtime.Time.Time:0.###} s of game time");
        bool saved = ReplayRunner.Save(_file, o.RecordFile!, error);
        bool summary = o.Monkey != null || ReplayRunner.WriteSummary(_boot.Runtime, o.SummaryFile, _frames, error);
        return code != 0 ? code : saved && summary ? 0 : 1;
    }

    public void Dispose() => _recorder?.Dispose();
}
