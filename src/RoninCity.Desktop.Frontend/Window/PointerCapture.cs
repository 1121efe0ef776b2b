using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;
using RoninCity.Host;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.Character;

namespace RoninCity.Desktop.Window;

/// <summary>
/// Captures the mouse pointer while the player plays on foot, so the mouse looks round freely with no button held,
/// and gives it back whenever something wants pointing at: the menu, a paused or held world (pause, title card,
/// tips, dialogs stop game time), an advert, the end screens, the car (its wheel is dragged), or a window that has
/// lost focus.
/// </summary>
public sealed class PointerCapture
{
    /// <summary>Frames between reads of the level's state (a read looks the screens up by name).</summary>
    private const int StateInterval = 10;

    private int _sinceState = StateInterval;
    private string _levelState = "menu";

    /// <summary>Whether the pointer is captured now.</summary>
    public bool Captured { get; private set; }

    /// <summary>True on the frame the capture began: the mouse's jump to the window's centre is no look.</summary>
    public bool JustCaptured { get; private set; }

    /// <summary>
    /// Whether play wants the pointer captured (pure; the window's and the game's state passed in). The menu has no
    /// follow camera, and a scene opened with --scene-file counts as play like a level.
    /// </summary>
    public static bool ShouldCapture(float timeScale, bool advertUp, bool focused, bool onFootCamera, string levelState) =>
        timeScale > 0f && !advertUp && focused && onFootCamera && levelState is "playing" or "menu";

    /// <summary>Decides for the frame about to run and captures or releases the pointer; <paramref name="allowed"/> false always releases.</summary>
    public void Update(Runtime rt, bool allowed)
    {
        if (++_sinceState >= StateInterval)
        {
            _sinceState = 0;
            _levelState = RunSummary.LevelState(rt);
        }
        bool want = allowed && ShouldCapture(rt.Time.TimeScale, AdSimulation.Of(rt).Current != null,
            Raylib.IsWindowFocused(), OnFoot(rt), _levelState);
        JustCaptured = want && !Captured;
        if (want == Captured) return;
        Captured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>Where a captured pointer points for the game: the middle of the picture, so a click taps the street ahead.</summary>
    public static Vector2 CapturedPointer => new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);

    private static bool OnFoot(Runtime rt) => Camera.Main(rt)?.GetComponent<OrbitCamera>() is { IsActiveAndEnabled: true };
}
