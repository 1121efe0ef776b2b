using System.Numerics;

namespace RoninCity.Packages.AdNetworks;

/// <summary>How a full-screen advert left the screen.</summary>
public enum AdEnd
{
    /// <summary>An interstitial closed by its close button.</summary>
    Closed,
    /// <summary>A rewarded video watched to the end, then closed.</summary>
    Finished,
    /// <summary>A rewarded video skipped before its end.</summary>
    Skipped,
}

/// <summary>
/// The full-screen advert on screen: an interstitial whose close button works after a short countdown, or a
/// rewarded video that can be skipped after a few seconds and closed once watched. The window draws it and routes
/// the pointer and keys to its buttons; headless runs keep the same timings without drawing.
/// </summary>
public sealed class AdPresentation
{
    public const string CloseButtonName = "AdCloseButton", SkipButtonName = "AdSkipButton";

    private readonly AdSimulation _sim;
    private Action? _videoCompleted;
    private Action<AdEnd>? _ended;

    internal AdPresentation(AdSimulation sim, AdNetwork network, AdFormat format, HouseAdvert advert, AdShowRecord record,
        Action? videoCompleted, Action<AdEnd>? ended)
    {
        _sim = sim;
        Network = network;
        Format = format;
        Advert = advert;
        Record = record;
        ShownAt = sim.Now;
        _videoCompleted = videoCompleted;
        _ended = ended;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    public HouseAdvert Advert { get; }
    public AdShowRecord Record { get; }
    public double ShownAt { get; }
    public bool IsRewarded => Format == AdFormat.Rewarded;
    public bool IsOver { get; private set; }

    /// <summary>Real seconds the advert has been up.</summary>
    public double Elapsed => _sim.Now - ShownAt;

    /// <summary>A rewarded video has played to its end.</summary>
    public bool Watched { get; private set; }

    public bool CanClose => !IsOver && (IsRewarded ? Watched : Elapsed + 1e-6 >= _sim.InterstitialCloseSeconds);
    public bool CanSkip => !IsOver && IsRewarded && !Watched && Elapsed + 1e-6 >= _sim.SkipAfterSeconds;

    /// <summary>Whole seconds until the close button works (interstitials) or the video ends (rewarded).</summary>
    public int SecondsLeft
    {
        get
        {
            double total = IsRewarded ? _sim.VideoSeconds : _sim.InterstitialCloseSeconds;
            return Math.Max(0, (int)Math.Ceiling(total - Elapsed - 1e-6));
        }
    }

    /// <summary>How far a video has played (0..1); an interstitial's countdown, the same way.</summary>
    public float Progress
    {
        get
        {
            double total = IsRewarded ? _sim.VideoSeconds : _sim.InterstitialCloseSeconds;
            return total <= 0 ? 1f : (float)Math.Clamp(Elapsed / total, 0, 1);
        }
    }

    /// <summary>Whole seconds until a video's skip button works.</summary>
    public int SecondsUntilSkip => Math.Max(0, (int)Math.Ceiling(_sim.SkipAfterSeconds - Elapsed - 1e-6));

    /// <summary>Closes the advert if its close button works now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End(IsRewarded ? AdEnd.Finished : AdEnd.Closed);
        return true;
    }

    /// <summary>Skips a rewarded video if the skip button works now.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End(AdEnd.Skipped);
        return true;
    }

    /// <summary>The button under a point in reference units, if it is shown: close always, skip on a video not yet watched.</summary>
    public string? HitTest(Vector2 point)
    {
        if (AdLayout.CloseButton.Contains(point)) return CloseButtonName;
        if (IsRewarded && !Watched && AdLayout.SkipButton.Contains(point)) return SkipButtonName;
        return null;
    }

    /// <summary>Presses a button by name, as a click on it would; false when it does not work yet.</summary>
    public bool Click(string buttonName)
    {
        bool done = buttonName switch
        {
            CloseButtonName => Close(),
            SkipButtonName => Skip(),
            _ => false,
        };
        if (done) _sim.NoteButton(buttonName);
        return done;
    }

    /// <summary>Whether the named button works now (the bot asks before pressing).</summary>
    public bool IsClickable(string buttonName) => buttonName switch
    {
        CloseButtonName => CanClose,
        SkipButtonName => CanSkip,
        _ => false,
    };

    internal void Tick(bool autoDismiss)
    {
        if (IsOver) return;
        if (IsRewarded && !Watched && Elapsed + 1e-6 >= _sim.VideoSeconds)
        {
            Watched = true;
            var done = _videoCompleted;
            _videoCompleted = null;
            done?.Invoke();
        }
        // With nobody to press the buttons (a headless run without the bot), the advert leaves as soon as it may.
        if (autoDismiss && CanClose) Close();
    }

    private void End(AdEnd how)
    {
        IsOver = true;
        Record.Result = how switch { AdEnd.Finished => "finished", AdEnd.Skipped => "skipped", _ => "closed" };
        _sim.Dismissed(this);
        var ended = _ended;
        _ended = null;
        ended?.Invoke(how);
    }
}
