namespace RoninCity.Desktop;

/// <summary>The windowed game. Until the window exists, it says so and fails.</summary>
public static class WindowHost
{
    /// <summary>Runs the game in a window; returns the process exit code. Call boot.LoadFirstScene() once set up.</summary>
    public static int Run(GameBootstrap boot, LaunchOptions options)
    {
        Console.Error.WriteLine("The window is not there yet; run with --headless.");
        return 1;
    }
}
