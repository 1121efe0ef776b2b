using RoninCity.Engine;
using RoninCity.Game.Ads;

namespace RoninCity.Game.Level;

/// <summary>
/// What the game keeps for the whole run across scene loads: the driving input, the splash skip, the ad manager and
/// the consent it was started with. One per runtime, so two runs in one process (tests side by side, a tool beside
/// the game) never see each other's. The class-wide names the game uses (<see cref="Screens.UIController.isSteering"/>,
/// <see cref="AdsManager.Instance"/>, <see cref="AdsManager.userConsent"/>, <see cref="AdsManager.uniqueUserId"/>)
/// read and write the state of <see cref="Runtime.Current"/>.
/// </summary>
public sealed class RunState : IEngineSystem
{
    /// <summary>The user id ironSource is given.</summary>
    public const string DefaultUserId = "demoUserUnity";

    private RunState() { }

    /// <summary>The run state of <paramref name="rt"/>, made on first use.</summary>
    public static RunState Of(Runtime rt) => rt.GetOrAddSystem(static _ => new RunState());

    /// <summary>The state of the runtime running on this thread, or null outside any run.</summary>
    public static RunState? Current => Runtime.Current is { } rt ? Of(rt) : null;

    /// <summary>The same, for writers: outside a run there is nowhere to keep a value.</summary>
    internal static RunState CurrentOrThrow =>
        Current ?? throw new InvalidOperationException("No runtime is running on this thread.");

    /// <summary>True: the on-screen steering wheel; false: the left/right buttons.</summary>
    public bool IsSteering { get; set; } = true;

    /// <summary>The next time the menu scene opens it goes straight to the main menu.</summary>
    public bool SkipNextSplash { get; set; }

    /// <summary>The run's ad manager (it survives scene loads), or null before one woke or after it was removed.</summary>
    public AdsManager? Ads { get; set; }

    /// <summary>The consent passed to the last <see cref="AdsManager.Initialize"/>.</summary>
    public bool UserConsent { get; set; }

    public string UniqueUserId { get; set; } = DefaultUserId;
}
