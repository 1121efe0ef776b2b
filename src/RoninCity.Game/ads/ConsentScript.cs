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

    public static bool showConsent() => Runtime.Current!.Prefs.GetInt("showConsent", 0) == 0;

    public static bool getuserconsent() => Runtime.Current!.Prefs.GetInt("setConsent", 0) != 0;

    // In Start rather than Awake: the menu sets the clock running in its own start, which must come first.
    private void Start()
    {
        bool ask = Prefs.GetInt("showConsent", 0) == 0;
        Time.TimeScale = ask ? 0f : 1f;
        if (Prefs.GetInt("Coming_From_OtherScene", 0) == 0)
        {
            SetDialog(ask);
            if (!ask)
            {
                bool consent = Prefs.GetInt("setConsent", 0) == 1;
                Manager()?.Initialize(consent);
                Log.Info(consent ? "Consent Given as True" : "Consent Given as False");
            }
            Log.Info("Initailizing start called...");
        }
        else Prefs.SetInt("Coming_From_OtherScene", 0);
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
        Manager()?.Initialize(false);
        Time.TimeScale = 1f;
    }

    public void openPrivacyPolicy()
    {
        Prefs.SetInt("showConsent", 1);
        Runtime.Platform.OpenUrl(PrivacyPolicy);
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
