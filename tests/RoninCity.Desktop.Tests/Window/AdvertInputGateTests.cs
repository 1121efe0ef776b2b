using System.Numerics;
using RoninCity.Desktop.Window;
using RoninCity.Engine;
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Desktop.Tests.Window;

/// <summary>While an advert is up the game beneath gets no input; the advert's buttons get it instead.</summary>
public class AdvertInputGateTests
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
    private readonly List<string> _clicks = new();
    private readonly AdvertInputGate _gate = new();
    private readonly AdSimulation _ads;

    public AdvertInputGateTests()
    {
        var scene = _rt.Scenes.NewScene(1);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // A HUD button right where the advert's close button sits, with the pause key as its shortcut.
        var o = scene.CreateObject("PauseButton", canvas.Transform);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(AdLayout.CloseButton.X, AdLayout.CloseButton.Y);
        r.sizeDelta = new Vector2(AdLayout.CloseButton.Width, AdLayout.CloseButton.Height);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.shortcut = Key.Escape;
        b.onClick.AddListener(() => _clicks.Add("pause"));
        _ads = AdSimulation.Of(_rt);
        _ads.MinLoadSeconds = _ads.MaxLoadSeconds = 0.1f;
        _ads.SetFillRate(AdNetwork.UnityAds, 1f);
        _ads.UnityAds.Initialize("game", false);
        _rt.Run(10, Dt);
        _ads.UnityAds.Show();
        Assert.NotNull(_ads.Current);
    }

    private static readonly Vector2 OnClose = new(AdLayout.CloseButton.X + 20, AdLayout.CloseButton.Y + 20);

    /// <summary>One frame as the window runs it: the devices write, the gate filters, the engine steps.</summary>
    private void Frame(bool mouse, bool esc, bool escPressed)
    {
        _rt.Input.SetKey(Key.Escape, esc);
        _rt.Input.SetPointer(OnClose, mouse);
        _gate.Filter(_rt, OnClose, mouse, escPressed, false, mouse || esc);
        _rt.Frame(Dt);
    }

    [Fact]
    public void Presses_and_keys_under_an_advert_never_reach_the_game_and_the_key_that_closed_it_does_not_carry_over()
    {
        Frame(mouse: true, esc: true, escPressed: true);          // too early: the advert stays, the HUD hears nothing
        Frame(mouse: false, esc: false, escPressed: false);
        Assert.NotNull(_ads.Current);
        Assert.Empty(_clicks);

        _rt.Run(200, Dt);                                         // past the close countdown
        Frame(mouse: false, esc: true, escPressed: true);         // Esc closes it...
        Assert.Null(_ads.Current);
        for (int i = 0; i < 5; i++) Frame(mouse: false, esc: true, escPressed: false);
        Assert.Empty(_clicks);                                    // ...and, still held, does not also pause
        Assert.True(_gate.Blocking);

        Frame(mouse: false, esc: false, escPressed: false);       // let go: the game has its input back
        Assert.False(_gate.Blocking);
        Frame(mouse: false, esc: true, escPressed: true);
        Assert.Equal(["pause"], _clicks);
    }

    [Fact]
    public void A_click_on_the_close_button_closes_the_advert_once_it_works()
    {
        _rt.Run(200, Dt);
        Frame(mouse: true, esc: false, escPressed: false);
        Assert.Null(_ads.Current);
        Frame(mouse: false, esc: false, escPressed: false);       // the release that ends the click is withheld too
        Assert.Empty(_clicks);
        Assert.Equal("closed", _ads.Shows[0].Result);
    }

    // A recording keeps advert buttons by their names: closing by the key must say so as a click does.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closing_by_click_or_key_is_told_as_the_close_button(bool mouse, bool esc)
    {
        var told = new List<string>();
        _ads.ButtonPressed += told.Add;
        _rt.Run(200, Dt);
        Frame(mouse, esc, escPressed: esc);
        Assert.Null(_ads.Current);
        Assert.Equal([AdPresentation.CloseButtonName], told);
    }
}
