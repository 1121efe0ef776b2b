using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>
/// Asks once for advertising consent, with the game frozen behind the question, stores the answer and starts the
/// ad networks with it; later starts use the stored answer without asking. Yes, No and Decline answer (Decline
/// only until the next start), the privacy-policy link closes the question without an answer, and
/// <see cref="ShowConsentDialog"/> asks again at any time.
/// </summary>
public sealed class ConsentScript : Behaviour, IContentChecked
{
    public string PrivacyPolicy = "";
    public SceneObject dialog = null!;
    /// <summary>Screens under the question whose buttons (and their keys) rest while it is open.</summary>
    public List<CanvasGroup> blockedWhileOpen = new();
    /// <summary>Where the privacy policy shows when no browser opens it: its offline copy, over the dialog.</summary>
    [OptionalInContent] public Screens.WebPageView? offlinePage;

    public static bool showConsent() => Runtime.Current!.Prefs.GetInt("showConsent", 0) == 0;

    public static bool getuserconsent() => Runtime.Current!.Prefs.GetInt("setConsent", 0) != 0;

    // In Start rather than Awake: the menu sets the clock running in its own start, which must come first.
    private void Start()
    {
        bool ask = Prefs.GetInt("showConsent", 0) == 0;
        // Not now means not in this run: coming back to the menu does not ask again, the next start of the game does.
        if (ask && AdsManager.Instance is { ConsentPutOff: true })
        {
            ask = false;
            Log.Info("Consent: put off until the next start of the game");
        }
        Time.TimeScale = ask ? 0f : 1f;
        if (Prefs.GetInt("Coming_From_OtherScene", 0) == 0)
        {
            SetDialog(ask);
            if (!ask) StartWithStoredAnswer(Manager(), Prefs, Log);
            Log.Info("Initailizing start called...");
        }
        else Prefs.SetInt("Coming_From_OtherScene", 0);
    }

    /// <summary>
    /// Starts the networks with the answer stored earlier (none stored counts as no consent). A level opened without
    /// the menu uses it too; with the question never answered there, it starts nothing.
    /// </summary>
    public static void StartWithStoredAnswer(AdsManager? ads, PreferenceStore prefs, GameLog log)
    {
        bool consent = prefs.GetInt("setConsent", 0) == 1;
        ads?.Initialize(consent);
        log.Info(consent ? "Consent Given as True" : "Consent Given as False");
    }

    public void ShowConsentDialog() => SetDialog(true);

    public void Yes()
    {
        SetDialog(false);
        Prefs.SetInt("showConsent", 1);
        Prefs.SetInt("setConsent", 1);
        Manager()?.Initialize(true);
        Time.TimeScale = 1f;
        Log.Info("Consent: Yes pressed Consent Given " + Prefs.GetInt("setConsent", 0));
    }

    public void No()
    {
        SetDialog(false);
        Prefs.SetInt("showConsent", 1);
        Prefs.SetInt("setConsent", 0);
        Log.Info("Consent: No pressed Consent Given " + Prefs.GetInt("setConsent", 0));
        Time.TimeScale = 1f;
        Manager()?.Initialize(false);
    }

    public void Decline()
    {
        SetDialog(false);
        Prefs.SetInt("setConsent", 0);
        Log.Info("Consent: Decline pressed Consent Given " + Prefs.GetInt("setConsent", 0));
        var ads = Manager();
        if (ads != null) ads.ConsentPutOff = true;
        ads?.Initialize(false);
        Time.TimeScale = 1f;
    }

    public void openPrivacyPolicy()
    {
        Prefs.SetInt("showConsent", 1);
        // As the menu's links do: a page no browser opens is shown from its offline copy, the question still open under it.
        if (!Runtime.Platform.OpenUrl(PrivacyPolicy) && offlinePage.Exists()) offlinePage!.Show(PrivacyPolicy);
    }

    // A key under the question must not press a menu button the player cannot see.
    private void SetDialog(bool open)
    {
        dialog.SetActive(open);
        foreach (var g in blockedWhileOpen)
            if (g.Exists()) g.interactable = !open;
    }

    private void OnApplicationQuit()
    {
        if (Prefs.GetInt("Coming_From_OtherScene", 0) == 1) Prefs.SetInt("Coming_From_OtherScene", 0);
    }

    // The manager must be live before the question is answered; if level data forgot it, say so rather than fail.
    private AdsManager? Manager()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && ads!.SceneObject.Runtime == SceneObject.Runtime) return ads;
        Log.Warning("Consent: there is no ad manager in this scene, so no ad network is started");
        return null;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        // An address, or a page of the content folder's own (the offline copy the game shows).
        var link = PrivacyPolicy;
        if (link.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || link.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return;
        if (link.Length == 0) check.Problem(nameof(PrivacyPolicy), "is empty; the privacy policy button would open nothing");
        else if (!File.Exists(Path.Combine(check.ContentRoot, link)))
            check.Problem(nameof(PrivacyPolicy), $"'{link}' is neither an http(s) address nor a file in the content folder; the button would open nothing");
    }
}
