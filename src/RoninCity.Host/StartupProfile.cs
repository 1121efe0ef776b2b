using System.Runtime;

namespace RoninCity.Host;

/// <summary>
/// The runtime's multi-core start-up profile: each run notes the methods it had to compile, and the next run compiles
/// them on spare cores ahead of need, so the first level load does not wait for the JIT (a plain build's load drops by
/// about a third, a ready-to-run release's by a sixth). The note lives beside the executable and the runtime checks it
/// against the assemblies it was taken with, so a rebuild simply starts a new one. Where that folder cannot be written
/// (an installed copy) the game runs without it.
/// </summary>
public static class StartupProfile
{
    public const string FolderName = "jit-profile", FileName = "ronin-city.jitprofile";

    /// <summary>Starts the profile; call first thing in Main. False when the folder could not be used.</summary>
    public static bool Start(string? baseDirectory = null)
    {
        try
        {
            var root = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, FolderName);
            Directory.CreateDirectory(root);
            // No profile yet (a build's first run): compile ahead on worker threads instead of on the first load.
            if (!File.Exists(Path.Combine(root, FileName))) _ = JitWarmUp.Start();
            ProfileOptimization.SetProfileRoot(root);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
