namespace RoninCity.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        var boot = new GameBootstrap(options);
        if (!boot.LoadFirstScene()) return 1;
        return WindowHost.Run(boot, options);
    }
}
