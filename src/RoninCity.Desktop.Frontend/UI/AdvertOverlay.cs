/*
 * Paints the simulated adverts over the finished picture, reading their state from AdSimulation
 * each frame and changing none of it. Draw stores the surface and its scale first, because the
 * helpers that turn layout units into pixels and size the text read those two fields. Banners are
 * painted before the full-screen advert, and both paths end in the same text helpers. Upper-cased
 * titles, countdown labels and encoded bytes are kept in dictionaries for the overlay's lifetime,
 * so a text seen before costs only lookups.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RoninCity.Desktop.Rendering;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;
using RColor = Raylib_cs.Color;

namespace RoninCity.Desktop.UI;

/// <summary>
/// Draws what the simulated ad networks have on screen, over the game and its UI: the banners in their corners,
/// and a full-screen interstitial or rewarded video (a house advert for one of the game's levels, with the network's
/// name and "simulated" on it, a close button that counts down, and for a video its progress and skip button).
/// </summary>
public sealed unsafe class AdvertOverlay
{
    /// <summary>
    /// Used for a banner slot that has no advert yet; the full-screen path reads its own advert
    /// directly.
    /// </summary>
    private static readonly HouseAdvert Fallback = new("Ronin City", "One blade. Ten streets.", "#FF7A36");
    private readonly FontSet _fonts;
    private readonly Dictionary<string, byte[]> _utf8 = new();
    private RenderSurface _surface;
    private float _scale;

    public AdvertOverlay(FontSet fonts) => _fonts = fonts;

    public void Draw(Runtime rt, RenderSurface surface)
    {
        var ads = AdSimulation.Of(rt);
        // Nothing on screen (most frames): no flush and no scissor change for the rasteriser to take.
        if (ads.Current == null && !AnyBannerOnScreen(ads.Banners)) return;
        _surface = surface;
        _scale = surface.UiScale;
        // Queued drawing must go out while its own depth state still holds; otherwise the change
        // on the next line would apply to it too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginScissorMode(surface.X, surface.Y, surface.Width, surface.Height);
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++) if (banners[i].OnScreen) DrawBanner(banners[i]);
        // Comes after the banners, so its opaque background covers them.
        if (ads.Current is { } ad) DrawFullScreen(ad);
        Raylib.EndScissorMode();
    }

    private static bool AnyBannerOnScreen(IReadOnlyList<AdBannerSlot> banners)
    {
        for (int i = 0; i < banners.Count; i++) if (banners[i].OnScreen) return true;
        return false;
    }

    /// <summary>
    /// Positions are scaled to pixels here, while text sizes are passed unscaled because Text
    /// multiplies them itself. Only the big format has room for the advert's line and the play
    /// button, which is just a picture: no click is read here.
    /// </summary>
    private void DrawBanner(AdBannerSlot b)
    {
        var r = Px(b.Rect);
        var advert = b.Advert ?? Fallback;
        var accent = Parse(advert.Colour);
        Raylib.DrawRectangleRec(r, new RColor((byte)18, (byte)14, (byte)28, (byte)245));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, 6 * _scale, r.Height), accent);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, _scale), new RColor(accent.R, accent.G, accent.B, (byte)200));
        bool big = b.Format == AdFormat.BigBanner;
        float x = r.X + 16 * _scale;
        Text("RONIN CITY", x, r.Y + (big ? 20 : 6) * _scale, big ? 16 : 11, true, new RColor((byte)185, (byte)169, (byte)149, (byte)255));
        Text(Upper(advert.Title), x, r.Y + (big ? 44 : 21) * _scale, big ? 34 : 20, true, new RColor((byte)243, (byte)233, (byte)220, (byte)255));
        if (big)
        {
            Text(advert.Line, x, r.Y + 96 * _scale, 14, false, new RColor((byte)243, (byte)233, (byte)220, (byte)220));
            var play = new Rectangle(x, r.Y + 150 * _scale, 140 * _scale, 40 * _scale);
            Raylib.DrawRectangleRounded(play, 0.3f, 8, accent);
            Text("PLAY NOW", play.X + 24 * _scale, play.Y + 10 * _scale, 16, true, RColor.White);
        }
        // The tag's left edge is a fixed distance from the banner's right side, not measured, so a
        // longer network name runs closer to the edge.
        Text(Tags[(int)b.Network], r.X + r.Width - (big ? 150 : 120) * _scale, r.Y + r.Height - (big ? 22 : 14) * _scale, big ? 12 : 9, false,
            new RColor((byte)185, (byte)169, (byte)149, (byte)255));
    }

    /// <summary>
    /// Lays everything out in the AdLayout screen's units, converted by Ux, Uy and Px. The close
    /// button is drawn for both kinds of advert; the progress bar and skip button only for a
    /// rewarded one.
    /// </summary>
    private void DrawFullScreen(AdPresentation ad)
    {
        var full = Px(new AdRect(0, 0, AdLayout.ScreenWidth, AdLayout.ScreenHeight));
        var accent = Parse(ad.Advert.Colour);
        Raylib.DrawRectangleRec(full, new RColor((byte)10, (byte)8, (byte)16, (byte)255));
        // A diagonal sweep in the level's colour behind the title: the advert's "art".
        Raylib.DrawRectangleGradientH((int)full.X, (int)(full.Y + full.Height * 0.28f), (int)full.Width, (int)(full.Height * 0.38f),
            new RColor(accent.R, accent.G, accent.B, (byte)170), new RColor(accent.R, accent.G, accent.B, (byte)0));
        var white = new RColor((byte)243, (byte)233, (byte)220, (byte)255);
        var grey = new RColor((byte)185, (byte)169, (byte)149, (byte)255);
        Text(ad.IsRewarded ? VideoTags[(int)ad.Network] : AdvertTags[(int)ad.Network], Ux(40), Uy(28), 16, true, grey);
        Text("NOW PLAYING IN RONIN CITY", Ux(72), Uy(176), 22, true, white);
        Text(Upper(ad.Advert.Title), Ux(68), Uy(206), 76, true, white);
        Text(ad.Advert.Line, Ux(72), Uy(300), 22, false, white);
        Text("This advert is simulated by the game itself. Nothing was loaded from or sent to any network.", Ux(40), Uy(540), 14, false, grey);

        var close = Px(AdLayout.CloseButton);
        // Read once, so the label, the key hint and the live look of the button agree within a
        // frame.
        bool canClose = ad.CanClose;
        Button(close, canClose ? "CLOSE  ✕" : CountdownLabel(ad), canClose ? "Esc" : null, canClose, accent);
        if (ad.IsRewarded)
        {
            float progress = ad.Progress;
            var bar = Px(new AdRect(40, 500, 740, 10));
            Raylib.DrawRectangleRec(bar, new RColor((byte)255, (byte)255, (byte)255, (byte)40));
            // The filled part grows from the left: at progress 0.5 it covers 370 of the bar's 740
            // units.
            Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * progress, bar.Height), accent);
            Text(ad.Watched ? "Reward earned. Close the video to go on." : "Watch to the end for the reward.", Ux(40), Uy(466), 18, false, white);
            // Once the video is watched the skip button disappears and only the close button
            // remains.
            if (!ad.Watched) Button(Px(AdLayout.SkipButton), ad.CanSkip ? "SKIP  »" : Label("SKIP IN ", ad.SecondsUntilSkip), ad.CanSkip ? "S" : null, ad.CanSkip, accent);
        }
    }

    private string CountdownLabel(AdPresentation ad) => ad.IsRewarded ? Label("REWARD IN ", ad.SecondsLeft) : Label("CLOSE IN ", ad.SecondsLeft);

    private readonly Dictionary<string, string> _upper = new();

    private string Upper(string s)
    {
        if (!_upper.TryGetValue(s, out var u)) _upper[s] = u = s.ToUpperInvariant();
        return u;
    }

    // Countdown texts, made once per value rather than every frame.
    private readonly Dictionary<(string, int), string> _labels = new();

    /// <summary>
    /// The key holds both prefix and number, so "SKIP IN 5" and "CLOSE IN 5" stay separate entries.
    /// </summary>
    private string Label(string prefix, int n)
    {
        if (!_labels.TryGetValue((prefix, n), out var s)) _labels[(prefix, n)] = s = prefix + n;
        return s;
    }

    /// <summary>
    /// Centres the label by its measured size and dims fill, outline and text when not live. A null
    /// key leaves out the small key cap.
    /// </summary>
    private void Button(Rectangle r, string label, string? key, bool live, RColor accent)
    {
        var fill = live ? new RColor(accent.R, accent.G, accent.B, (byte)235) : new RColor((byte)40, (byte)34, (byte)52, (byte)230);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(1f, 1.5f * _scale), new RColor((byte)243, (byte)233, (byte)220, (byte)(live ? 230 : 90)));
        var size = Measure(label, 17, true);
        Text(label, r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2, 17, true, new RColor((byte)243, (byte)233, (byte)220, (byte)(live ? 255 : 150)));
        if (key == null) return;
        var ks = Measure(key, 11, true);
        // The cap sticks out 2 units above the button and ends 2 units short of its right edge;
        // its width is the key text plus 4 units of padding on each side.
        var cap = new Rectangle(r.X + r.Width - ks.X - 10 * _scale, r.Y - 2 * _scale, ks.X + 8 * _scale, ks.Y + 3 * _scale);
        Raylib.DrawRectangleRounded(cap, 0.35f, 6, new RColor((byte)235, (byte)225, (byte)190, (byte)235));
        Text(key, cap.X + 4 * _scale, cap.Y + 1.5f * _scale, 11, true, new RColor((byte)20, (byte)20, (byte)28, (byte)255));
    }

    /// <summary>
    /// These three arrays are indexed by the network's enum value, so AdNetworkNames.All must list
    /// the networks in that order.
    /// </summary>
    private static readonly string[] Tags = Array.ConvertAll(AdNetworkNames.All, n => n.Display() + "  ·  simulated");
    private static readonly string[] AdvertTags = Array.ConvertAll(AdNetworkNames.All, n => n.Display() + "  ·  simulated advert");
    private static readonly string[] VideoTags = Array.ConvertAll(AdNetworkNames.All, n => n.Display() + "  ·  simulated rewarded video");

    /// <summary>
    /// Takes x and y in pixels but size in layout units. At scale 1.5, size 16 becomes 24 pixels
    /// with 1 pixel between letters.
    /// </summary>
    private void Text(string text, float x, float y, float size, bool bold, RColor color)
    {
        float px = size * _scale;
        var font = _fonts.For(px, bold);
        var bytes = Bytes(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), px, px / 24f, color);
    }

    /// <summary>
    /// Must use the same font, pixel size and letter spacing as Text, or centred labels and key
    /// caps would no longer fit what is drawn.
    /// </summary>
    private Vector2 Measure(string text, float size, bool bold)
    {
        float px = size * _scale;
        var font = _fonts.For(px, bold);
        var bytes = Bytes(text);
        // Pinning keeps the garbage collector from moving the array while native code reads it.
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, px, px / 24f);
    }

    // The few texts an advert shows (titles, countdowns) are converted once and kept.
    private byte[] Bytes(string text)
    {
        // Raylib reads a C string up to its zero byte, so the terminator is stored with the text.
        if (!_utf8.TryGetValue(text, out var b)) _utf8[text] = b = Encoding.UTF8.GetBytes(text + "\0");
        return b;
    }

    /// <summary>
    /// On a surface starting at pixel 100 with scale 1.5, unit 40 lands at 100 + 40 * 1.5 = 160.
    /// </summary>
    private float Ux(float x) => _surface.X + x * _scale;
    private float Uy(float y) => _surface.Y + y * _scale;
    private Rectangle Px(AdRect r) => new(Ux(r.X), Uy(r.Y), r.Width * _scale, r.Height * _scale);

    /// <summary>
    /// Text that is not a valid hex colour gives an orange instead of failing. Alpha is forced to
    /// 255, and callers that want a translucent accent build one from its red, green and blue.
    /// </summary>
    private static RColor Parse(string hex)
    {
        var c = RoninCity.Engine.Color.TryParseHex(hex, out var parsed) ? parsed : new RoninCity.Engine.Color(1f, 0.48f, 0.21f, 1f);
        return new RColor(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), (byte)255);
    }
}
