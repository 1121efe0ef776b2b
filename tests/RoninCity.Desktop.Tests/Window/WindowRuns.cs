namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// Tests that open a real window under a virtual display run one at a time and apart from the rest: two xvfb-run
/// starting together can pick the same display number, and a software rasteriser under load misses timeouts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowRuns
{
    public const string Name = "Window runs";
}
