using System.Collections;
using System.Globalization;
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Level;

/// <summary>
/// The spine of a level: applies the graphics settings when the level opens, counts defeated enemies and cash
/// into the HUD, checks the kill objective and runs the complete and fail endings that freeze the fighter.
/// </summary>
[OnePerScene]
public sealed class GameManager : Behaviour, IContentChecked
{
    // Only a level with a car needs it (the radar moves to the car); the car's door stays shut without it.
    [OptionalInContent] public SceneObject minimapCam = null!;
    public SceneObject player = null!;
    public SceneObject player_Cam = null!;
    public SceneObject car_Cam = null!;
    public UIController uicontroller = null!;
    public int enemiesDefeated = 0;
    public int levelEnemies;
    public float cashRequired;
    public float cashEarned = 0f;
    public bool allKilledComplete;
    /// <summary>The time to beat for the level's time medal, in seconds of play (0: the level has none).</summary>
    [OptionalInContent] public float medalSeconds;
    public SceneObject directional_Light = null!;
    public int graphicsQuality;
    /// <summary>A level lit by hand (the fourth to sixth) keeps the shadows its data gives its light, whatever "Graphics" says.</summary>
    public bool keepOwnShadows;
    /// <summary>Why the level was lost; the first reason given stands. Not level data.</summary>
    public FailCause failCause = FailCause.None;

    private readonly List<string> _defeated = new();
    private readonly List<string> _pickups = new();
    private readonly List<float> _pickupAmounts = new();

    /// <summary>Paths of the enemies beaten so far, in the order they fell (a checkpoint keeps them).</summary>
    public IReadOnlyList<string> Defeated => _defeated;

    /// <summary>Paths of the cash pickups taken so far, and their amounts (a checkpoint keeps them).</summary>
    public IReadOnlyList<string> PickupsTaken => _pickups;
    public IReadOnlyList<float> PickupAmounts => _pickupAmounts;

    /// <summary>An enemy has fallen (called by the enemy, once, before the kill is counted).</summary>
    public void NoteDefeated(SceneObject enemy) => _defeated.Add(enemy.Path);

    /// <summary>A cash pickup has been taken (called by the pickup, once).</summary>
    public void NotePickup(SceneObject pickup, float amount)
    {
        _pickups.Add(pickup.Path);
        _pickupAmounts.Add(amount);
    }

    /// <summary>The level is won and its complete screen is on its way (or up): from the last kill until the level is left.</summary>
    public bool ObjectiveMet { get; private set; }

    private void Awake()
    {
        Runtime.Platform.ReleaseUnusedAssets();
        // The layout is drawn for its reference size; the desktop host fits that to the window.
        Runtime.Screen.SetResolution((int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, true);
        graphicsQuality = Prefs.GetInt("Graphics", 1);
        if (keepOwnShadows) return;
        var light = directional_Light.GetComponent<Light>()!;
        if (graphicsQuality == 1) light.shadows = LightShadows.Soft;
        else if (graphicsQuality == 0) light.shadows = LightShadows.None;
    }

    public void EnemyKilled()
    {
        enemiesDefeated++;
        SetText(uicontroller.people_text_UI, string.Create(CultureInfo.InvariantCulture, $"{enemiesDefeated} / {levelEnemies}"));
        CheckObjectives();
    }

    public void AddCash(float amount)
    {
        cashEarned += amount;
        SetText(uicontroller.cash_text_UI, FormatCash(cashEarned) + "/" + FormatCash(cashRequired) + "$");
        CheckObjectives();
    }

    public void CheckObjectives()
    {
        // Exact equality, and no memory of having fired: a later cash pickup at the same count completes again.
        if (!allKilledComplete || enemiesDefeated != levelEnemies) return;
        ObjectiveMet = true;
        StartSequence(nameof(LevelComplete), 1);
    }

    /// <summary>Completes the level by a rule of the level's own (a button, an animation, a scripted event).</summary>
    public void LevelComplete_Direct(int delay)
    {
        ObjectiveMet = true;
        StartSequence(nameof(LevelComplete), delay);
    }

    public IEnumerator LevelComplete(int delay)
    {
        yield return Wait.Seconds(delay);
        FreezeForEnding();
        uicontroller.LevelComplete();
    }

    /// <summary>Loses the level for <paramref name="cause"/> after <paramref name="delay"/> seconds; an earlier cause stands.</summary>
    public void FailLevel(FailCause cause, int delay)
    {
        if (failCause == FailCause.None) failCause = cause;
        StartSequence(nameof(LevelFailed), delay);
    }

    public IEnumerator LevelFailed(int delay)
    {
        // Started straight by name (the fighter's death binding does): the only ending without a reason of its own.
        if (failCause == FailCause.None && player.Exists() && player.GetComponent<FighterMotor>() is { isDead: true })
            failCause = FailCause.KnockedDown;
        yield return Wait.Seconds(delay);
        FreezeForEnding();
        uicontroller.LevelFailed();
    }

    private IEnumerator Thunder()
    {
        var render = Runtime.Render;
        yield return Wait.RealSeconds(5f);
        render.ambientLight = White;
        yield return Wait.RealSeconds(0.1f);
        render.ambientLight = Grey;
        yield return Wait.RealSeconds(0.1f);
        render.ambientLight = White;
        yield return Wait.RealSeconds(0.1f);
        render.ambientLight = Grey;
        StartSequence(nameof(Thunder));
    }

    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    // On foot only the fighter stops and the world runs on behind the screen; in a car (the fighter's object is
    // switched off) the whole game stops and the driving controls go away.
    private void FreezeForEnding()
    {
        var fighter = Scenes.FindWithTag("Player");
        if (fighter != null)
        {
            var controller = fighter.GetComponent<FighterMotor>();
            if (controller != null) controller.timeScale = 0f;
        }
        else
        {
            Time.TimeScale = 0f;
            uicontroller.vehicleControls.SetActive(false);
        }
    }

    private static void SetText(SceneObject holder, string value) => holder.GetComponent<Text>()!.text = value;

    /// <summary>A float in its general form, up to 7 significant digits, whatever the user's locale: 150, 2.5.</summary>
    public static string FormatCash(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    // The objective compares the count after a kill or a pickup: below 0 it is never met, and at 0 it is met by the
    // first cash picked up, before any fight.
    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (!allKilledComplete) return;
        if (levelEnemies < 0)
            check.Problem(nameof(levelEnemies), $"is {levelEnemies} while 'allKilledComplete' is set, so the level can never be completed");
        else if (levelEnemies == 0)
            check.Problem(nameof(levelEnemies), "is 0 while 'allKilledComplete' is set, so the level completes at the first cash picked up, with no enemy to defeat");
    }
}
