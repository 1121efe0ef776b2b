using RoninCity.Engine;

namespace RoninCity.Game.Ads;

/// <summary>
/// Gives a level opened without the menu (<c>--level N</c>, a test scene) the same ad manager the menu makes, with its
/// networks started on the player's stored consent answer. Where the run already has its manager, it does nothing.
/// </summary>
public sealed class AdsManagerSpawner : Behaviour
{
    public SceneObject managerPrefab = null!;

    private void Awake()
    {
        if (AdsManager.Instance.Exists() || !managerPrefab.Exists()) return;
        var made = Instantiate(managerPrefab);
        var ads = made.GetComponent<AdsManager>();
        if (ads == null) return;
        Log.Info("Adverts: the level opened without the menu, so it made the run's ad manager");
        // The question belongs to the menu; until it has been answered there no network starts.
        if (ConsentScript.showConsent())
        {
            Log.Info("Adverts: the consent question has not been answered yet (the main menu asks it), so no ad network is started");
            return;
        }
        ConsentScript.StartWithStoredAnswer(ads, Prefs, Log);
    }
}
