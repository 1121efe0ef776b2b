using RoninCity.Engine;
using RoninCity.Host;

namespace RoninCity.Desktop;

/// <summary>The ronin-city executable: the host's command line with the raylib window plugged in.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Start();
        ParentConsole.Attach();
        // The window and the runners write to the console directly too; every path to the terminal escapes.
        Console.SetOut(TextWriter.Synchronized(TerminalText.Writer(Console.Out)));
        Console.SetError(TextWriter.Synchronized(TerminalText.Writer(Console.Error)));
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the program with these arguments and writers (tests run it in-process); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Launcher.Run(args, output, error, new RaylibWindow());

    private sealed class RaylibWindow : IWindowRunner
    {
        public int Run(GameBootstrap boot, LaunchOptions options, Host.Replay.ReplayFile? replay, StopSignals stop) =>
            WindowHost.Run(boot, options, replay, stop);
    }
}
