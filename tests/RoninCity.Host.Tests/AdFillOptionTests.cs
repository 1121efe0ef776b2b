/*
 * Takes the --ad-fill option from the command line to the simulated advert networks. Accepted
 * values are parsed, used to boot a game in a throwaway data folder, and read back from its
 * AdSimulation; rejected ones must stop at CommandLine.Parse with no options and the usage code.
 */
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Host.Tests;

public class AdFillOptionTests
{
    [Theory]
    [InlineData("0", 0f, 0f, 0f, 0f)]
    [InlineData("0.25", 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData("admob=0,unity=0.5", 0f, AdSimulation.DefaultFillRate, 0.5f, AdSimulation.DefaultFillRate)]
    [InlineData("IronSource=1, applovin=0", AdSimulation.DefaultFillRate, 1f, AdSimulation.DefaultFillRate, 0f)]
    public void Ad_fill_sets_the_networks_named_or_all_of_them(string value, float admob, float ironsource, float unity, float applovin)
    {
        var options = CommandLine.Parse(["--ad-fill", value, "--ad-seed", "7"], TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        using var boot = new GameBootstrap(options! with { DataDir = Path.Combine(Path.GetTempPath(), "rc-fill-" + Guid.NewGuid().ToString("N")) });
        var sim = AdSimulation.Of(boot.Runtime);
        // Rates are compared by position, so the theory's columns must keep the order of
        // AdNetworkNames.All: "admob=0,unity=0.5" gives 0, default, 0.5, default.
        Assert.Equal([admob, ironsource, unity, applovin], AdNetworkNames.All.Select(sim.FillRate));
        Assert.Equal(7, sim.Seed);
        Directory.Delete(boot.DataDirectory, true);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("admob")]
    [InlineData("admob=lots")]
    [InlineData("facebook=0.5")]
    [InlineData("")]
    public void A_wrong_fill_rate_is_a_usage_error(string value)
    {
        var error = new StringWriter();
        Assert.Null(CommandLine.Parse(["--ad-fill", value], TextWriter.Null, error, out int code));
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("--ad-fill", error.ToString());
    }
}
