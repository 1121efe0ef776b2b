using System.Numerics;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Desktop.Window;

/// <summary>
/// While a full-screen advert is up the game gets no input: presses and keys go to the advert's buttons (Esc closes,
/// S skips) and the engine's input is cleared. A press on a banner is the banner's too. Keys and buttons held when
/// an advert leaves stay withheld until they are let go, so the Esc that closed it does not also pause the game.
/// </summary>
public sealed class AdvertInputGate
{
    private bool _holding, _leftWasDown;

    /// <summary>True while the game's input is being withheld.</summary>
    public bool Blocking { get; private set; }

    /// <param name="pointer">The pointer in UI reference units.</param>
    /// <param name="leftDown">The primary button is held.</param>
    /// <param name="closePressed">The close key went down this frame.</param>
    /// <param name="skipPressed">The skip key went down this frame.</param>
    /// <param name="anythingHeld">Any key or mouse button is held.</param>
    /// <returns>True when the game's input was cleared for this frame.</returns>
    public bool Filter(Runtime rt, Vector2 pointer, bool leftDown, bool closePressed, bool skipPressed, bool anythingHeld)
    {
        var ads = AdSimulation.Of(rt);
        bool pressed = leftDown && !_leftWasDown;
        _leftWasDown = leftDown;
        var ad = ads.Current;
        if (ad != null)
        {
            _holding = true;
            // By the buttons' names, as a click: a recording keeps advert buttons that way.
            if (pressed && ad.HitTest(pointer) is { } button) ad.Click(button);
            else if (closePressed) ad.Click(AdPresentation.CloseButtonName);
            else if (skipPressed) ad.Click(AdPresentation.SkipButtonName);
        }
        else if (pressed && OnBanner(ads, pointer)) _holding = true;
        else if (_holding && !anythingHeld) _holding = false;

        Blocking = _holding;
        if (Blocking) rt.Input.ResetAll();
        return Blocking;
    }

    private static bool OnBanner(AdSimulation ads, Vector2 p)
    {
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++) if (banners[i].OnScreen && banners[i].Rect.Contains(p)) return true;
        return false;
    }
}
