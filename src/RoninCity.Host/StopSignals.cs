using System.Runtime.InteropServices;

namespace RoninCity.Host;

/// <summary>
/// Turns SIGTERM, Ctrl-C (SIGINT) and a closed terminal (SIGHUP) into a request the loop (headless or the window's)
/// sees at its next frame, so a stopped run still writes its summary and recording instead of dying mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Where a signal does not exist, the default (ending the process) stays.
            }
        }
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The signal's name ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Name => _signal switch { 15 => "SIGTERM", 2 => "SIGINT", 1 => "SIGHUP", 0 => null, _ => "a signal" };

    /// <summary>The conventional exit code of a run ended by the signal (128 + its number).</summary>
    public int ExitCode => 128 + _signal;

    /// <summary>Asks for a stop as the signal would (tests, and hosts on platforms without signals).</summary>
    public void Request(PosixSignal signal) => _signal = Number(signal);

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is being handled ends the process the usual way.
        if (_signal != 0) return;
        context.Cancel = true;
        _signal = Number(context.Signal);
    }

    private static int Number(PosixSignal signal) => signal switch { PosixSignal.SIGTERM => 15, PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 1 };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
