using RoninCity.Engine;

namespace RoninCity.Host.Frames;

/// <summary>
/// What the parts of one <see cref="FramePipeline"/> share: the runtime, the frame about to run, the frames run so
/// far, whether the run is to stop, and how it ended. The exit code puts a file that could not be written (1) before
/// a stop signal's code, and that before the modes' own outcome (a fault found, a replay that went another way).
/// </summary>
public sealed class FrameRun(Runtime runtime, TextWriter error)
{
    private int _outcome;
    private int? _signalCode;

    public Runtime Runtime { get; } = runtime;

    /// <summary>Where the parts say what the player must see (a summary that could not be written).</summary>
    public TextWriter Error { get; } = error;

    /// <summary>The length of the frame about to run; a before-hook may change it (a replay gives the recorded one).</summary>
    public float Dt { get; set; }

    /// <summary>Set by the host's devices when they cleared all input this frame (an advert took it), for a recording.</summary>
    public bool InputReset { get; set; }

    /// <summary>Frames run so far; in an after-hook, this frame included.</summary>
    public long Frames { get; private set; }

    /// <summary>True once the parts' start hooks have run: frames may have run.</summary>
    public bool Started { get; internal set; }

    public bool Stopped { get; private set; }

    /// <summary>Why the run stopped, for the log; null when it has not, or nobody said.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Ends the run after this frame (in a start hook: before the first); the first reason given is kept.</summary>
    public void Stop(string? reason = null)
    {
        if (!Stopped) StopReason = reason;
        Stopped = true;
    }

    /// <summary>The run's outcome when nothing worse happened: the first non-zero code given is kept.</summary>
    public void Fail(int code = 1)
    {
        if (_outcome == 0) _outcome = code;
    }

    /// <summary>A file the run was asked to write (a summary, a recording) could not be written.</summary>
    public void CouldNotWrite() => WriteFailed = true;

    public bool WriteFailed { get; private set; }

    /// <summary>A stop signal ended the run: its code is the exit code unless a file could not be written.</summary>
    public void Signalled(int exitCode) => _signalCode ??= exitCode;

    public int ExitCode => WriteFailed ? 1 : _signalCode ?? _outcome;

    internal void BeginFrame(float dt)
    {
        Dt = dt;
        InputReset = false;
    }

    internal void Counted() => Frames++;
}
