using RoninCity.Host.Frames;

namespace RoninCity.Host.Replay;

/// <summary>
/// --record FILE: keeps the run's start and, just before each frame, its input and length (<see cref="InputRecorder"/>),
/// so it must sit closest to the frame after every part that writes input; saves the file at the end.
/// Make it before the first scene loads: the recording keeps the preferences the run started with.
/// </summary>
public sealed class RecordPart : IFramePart, IDisposable
{
    private readonly GameBootstrap _boot;
    private readonly string _path;
    private readonly bool _fromFirstFrame;
    private InputRecorder? _recorder;

    /// <param name="fromFirstFrame">
    /// The window's way: the recorder is made on the first frame, so an advert setting the window makes after start-up
    /// is kept; headless it is made before the first frame.
    /// </param>
    public RecordPart(GameBootstrap boot, string path, bool fromFirstFrame = false)
    {
        _boot = boot;
        _path = path;
        _fromFirstFrame = fromFirstFrame;
        File = ReplayRunner.NewRecording(boot);
    }

    public ReplayFile File { get; }

    public void Start(FrameRun run)
    {
        if (!_fromFirstFrame) _recorder = new InputRecorder(run.Runtime, File);
    }

    public void BeforeFrame(FrameRun run)
    {
        _recorder ??= new InputRecorder(run.Runtime, File);
        _recorder.BeforeFrame(run.Dt, run.InputReset);
    }

    public void AfterFrame(FrameRun run) => _recorder?.AfterFrame();

    public void End(FrameRun run)
    {
        if (_fromFirstFrame) _boot.Runtime.Log.Info($"Recorded {File.Frames.Count} frames, {_boot.Runtime.Time.Time:0.###} s of game time");
        if (!ReplayRunner.Save(File, _path, run.Error)) run.CouldNotWrite();
    }

    public void Dispose() => _recorder?.Dispose();
}
