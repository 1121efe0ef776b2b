using RoninCity.Engine;

namespace RoninCity.Game.Player;

public sealed partial class PlayerWeaponScript
{
    /// <summary>Blades the fighter carries; below 0 there is no limit (and no count on the HUD).</summary>
    public int bladesLeft = -1;
    /// <summary>A blade's damage against an enemy who has noticed the fighter; below 0 the blade template's own.</summary>
    public int bladeDamage = -1;
    /// <summary>A blade's damage against an enemy who has not.</summary>
    public int unawareBladeDamage = NinjaBlades.UnawareDamage;
    /// <summary>The throw button's label: while blades are limited it carries the count ("BLADES 3"). Optional.</summary>
    [OptionalInContent] public Text? bladeLabel;
    /// <summary>A short HUD notice for a throw that finds nobody or no blades left. Optional.</summary>
    [OptionalInContent] public Text? bladeNotice;
    public float noticeSeconds = 1.2f;

    private int _shownCount = int.MinValue;
    private string? _labelBase;

    private void Start()
    {
        ShowBladeCount();
        ShowRoundCount();
    }

    // A level or a pickup may hand out blades or rounds at any time; the counts follow (rebuilt only on a change).
    private void Update()
    {
        ShowBladeCount();
        ShowRoundCount();
    }

    /// <summary>The throw is refused: a short notice and a dull click, so the key never seems dead.</summary>
    public void RefuseThrow(string why) => Refuse("Blades: ", why);

    private void Refuse(string weapon, string why)
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(Runtime.Audio.Clip("no_target"));
        Log.Info(weapon + why);
        if (bladeNotice == null) return;
        bladeNotice.text = why;
        bladeNotice.SceneObject.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), noticeSeconds);
    }

    private void HideNotice() => bladeNotice?.SceneObject.SetActive(false);

    private void ShowBladeCount()
    {
        if (bladeLabel == null || _shownCount == bladesLeft) return;
        _labelBase ??= bladeLabel.text;
        _shownCount = bladesLeft;
        bladeLabel.text = bladesLeft >= 0 ? _labelBase + " " + bladesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) : _labelBase;
    }

    // What every blade of this thrower carries, whatever its template says.
    private void Arm(SceneObject blade)
    {
        var cut = blade.GetComponent<NinjaBlades>();
        if (cut == null) return;
        if (bladeDamage >= 0) cut.damageAmnt = bladeDamage;
        cut.unawareDamage = unawareBladeDamage;
    }
}
