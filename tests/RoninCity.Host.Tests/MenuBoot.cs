using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>
/// The shipped menu scene started the way the executable starts it, in a throw-away data folder, with the advert
/// question counted as answered (it would freeze the menu these tests are about) and the links it opens noted.
/// </summary>
internal sealed class MenuBoot : IDisposable
{
    public const float Dt = 1f / 64f;
    public readonly string Data = Path.Combine(Path.GetTempPath(), "ronin-menu-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Opened = new();

    public GameBootstrap Boot(params string[] args)
    {
        var options = CommandLine.Parse(args.Append("--data-dir").Append(Data).ToArray(), TextWriter.Null, TextWriter.Null, out _)!;
        var urls = new UrlOpener(i => { Opened.Add(i.ArgumentList[0]); return true; }, options.ContentDir);
        var boot = new GameBootstrap(options, urls);
        Assert.True(boot.LoadFirstScene(), boot.Log.Lines.LastOrDefault().Text);
        boot.Runtime.Prefs.SetInt("showConsent", 1);
        return boot;
    }

    public static void Seconds(Runtime rt, float s) => rt.Run((int)MathF.Round(s / Dt), Dt);

    public void Dispose()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
    }
}
