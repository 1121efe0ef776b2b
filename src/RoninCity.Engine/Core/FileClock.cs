namespace RoninCity.Engine;

/// <summary>
/// Wall-clock time for file work only (waiting out another program's lock, naming a file kept aside): never for game
/// logic, which runs on the runtime's clock so a run replays. Internal, so packages and game cannot reach it.
/// </summary>
internal static class FileClock
{
#pragma warning disable RS0030
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>A name no other save in flight has (temporary files).</summary>
    public static string UniqueName() => Guid.NewGuid().ToString("N");

    /// <summary>A short, uneven pause before a retry, so two copies of the game do not retry in step.</summary>
    public static void RetryPause() => Thread.Sleep(5 + Random.Shared.Next(10));

    /// <summary>The pause between reads of a file that another program may be rewriting.</summary>
    public static void SettlePause() => Thread.Sleep(50);
#pragma warning restore RS0030
}
