namespace RoninCity.Host;

/// <summary>
/// The game in a window, as the executable provides it: the host starts up, then hands the run over. Kept behind this
/// so that everything else the executable does runs (and is tested) without raylib.
/// </summary>
public interface IWindowRunner
{
    /// <summary>Opens the window, plays the run the options ask for, closes it; returns the exit code.</summary>
    /// <param name="replay">A recording to play in the window (--replay), or null.</param>
    /// <param name="stop">SIGTERM, SIGINT or SIGHUP: the run ends at the next frame and saves what it was asked to.</param>
    int Run(GameBootstrap boot, LaunchOptions options, Replay.ReplayFile? replay, StopSignals stop);
}
