namespace RoninCity.Desktop.Tests.Window;

/// <summary>
/// Tests that open a real window under a virtual display run one at a time and apart from the rest: each window draws
/// with a software rasteriser on every core it can get, and several at once starve each other and the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowRuns
{
    public const string Name = "Window runs";
}
