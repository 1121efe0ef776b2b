using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// A simple player for --autoplay. Before each frame it does what a person at the keyboard would: gets through the
/// screens, drives when at the wheel, and on foot asks its skills in order (stay unseen, the gun, the sword drawn,
/// the escort, crates and cash, the finisher, blades, the car, the sword) until one acts. It only writes input and
/// clicks buttons; the game cannot tell it from a person.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Horizontal distance from which the bot swings: the blade reaches about 1.7 m.</summary>
    public const float SwingReach = SwordSkill.SwingReach;

    private readonly BotFrame _frame = new();
    private readonly ScreenSkill _screens;
    private readonly DrivingSkill _driving;
    private readonly IBotSkill[] _onFoot;
    private int _levelOfLowest = -1;

    private readonly BotMoves _moves;

    /// <param name="playOnThroughEndScreens">In the window the bot goes on to the next level (or tries again); headless it stops at the end screen.</param>
    /// <param name="moves">The moves it may use; fewer than all make the one-move player a level must beat.</param>
    public AutoplayBot(bool playOnThroughEndScreens, BotMoves moves = BotMoves.All)
    {
        _moves = moves;
        _screens = new ScreenSkill(playOnThroughEndScreens);
        var stealth = new StealthSkill();
        var nav = new Navigator(stealth);
        var car = new CarWatch();
        var fetch = new CarFetchSkill(car, nav);
        _driving = new DrivingSkill(car, fetch);
        bool sword = Uses(BotMoves.Sword), blades = Uses(BotMoves.Blades), gun = Uses(BotMoves.Gun), cars = Uses(BotMoves.Car);
        // The order is the bot's judgement: the first skill that acts has the frame. A bot held to fewer moves
        // leaves out the skills of the others; without the sword its one ranged move is used at anyone.
        var skills = new List<IBotSkill> { stealth };
        if (gun) skills.Add(new GunSkill(atAnyone: !sword));
        if (sword) skills.Add(new DrawSwordSkill());
        skills.Add(new EscortSkill(nav));
        if (sword) skills.Add(new BreakingSkill(nav));
        if (sword) skills.Add(new FinisherSkill());
        if (blades) skills.Add(new BladesSkill(stealth, atAnyone: !sword));
        if (cars) skills.Add(fetch);
        skills.Add(sword ? new SwordSkill(stealth, nav) : new ApproachSkill(stealth, nav));
        skills.Add(new IdleSkill(stealth));
        _onFoot = skills.ToArray();
    }

    /// <summary>The moves this bot may use.</summary>
    public BotMoves Moves => _moves;

    private bool Uses(BotMoves move) => (_moves & move) != 0;

    /// <summary>The skills asked on foot, in order.</summary>
    public IReadOnlyList<IBotSkill> OnFootSkills => _onFoot;

    /// <summary>The fighter's lowest health in the level under way (how close the bot came to losing it).</summary>
    public float LowestHealth { get; private set; } = float.NaN;

    /// <summary>What the bot is doing, for the log and the debug overlay.</summary>
    public string Activity => _frame.Activity;

    /// <inheritdoc cref="DrivingSkill.SecondsDriving"/>
    public double SecondsDriving => _driving.SecondsDriving;
    /// <inheritdoc cref="DrivingSkill.EnemiesRunOver"/>
    public int EnemiesRunOver => _driving.EnemiesRunOver;
    /// <inheritdoc cref="DrivingSkill.SecondsChasing"/>
    public double SecondsChasing => _driving.SecondsChasing;
    /// <inheritdoc cref="DrivingSkill.CarEntries"/>
    public int CarEntries => _driving.CarEntries;
    /// <inheritdoc cref="DrivingSkill.TimesStuck"/>
    public int TimesStuck => _driving.TimesStuck;

    /// <summary>Writes this frame's input. Call after the devices have written theirs and before <see cref="Runtime.Frame"/>.</summary>
    public void BeforeFrame(Runtime rt)
    {
        var f = _frame;
        f.Begin(rt);
        if (_screens.Act(f) || (Uses(BotMoves.Car) && _driving.Act(f))) return;
        var ps = rt.Scenes.FindWithTag("Player")?.GetComponent<PlayerScript>();
        // A new level (the window plays on) starts the count again.
        if (rt.Scenes.CurrentBuildIndex != _levelOfLowest) { _levelOfLowest = rt.Scenes.CurrentBuildIndex; LowestHealth = float.NaN; }
        if (ps != null && ps.vtdc.currentHealth <= 0f) LowestHealth = 0f;
        if (ps == null || rt.Time.TimeScale <= 0f || ps.vtdc.currentHealth <= 0f)
        {
            f.StandStill();
            return;
        }
        if (!(LowestHealth <= ps.vtdc.currentHealth)) LowestHealth = ps.vtdc.currentHealth;
        f.Fighter = ps;
        f.Target = f.NearestLivingEnemy(ps.Transform.Position);
        foreach (var skill in _onFoot)
            if (skill.Act(f)) return;
    }

    /// <inheritdoc cref="ScreenSkill.GoesOnAfterFailing"/>
    public bool GoesOnAfterFailing(Runtime rt) => _screens.GoesOnAfterFailing(rt);

    /// <summary>The summary's "autoplay" member: how the bot played, enough to tell that a skill it needs is still in use.</summary>
    public void WriteSummary(Utf8JsonWriter w)
    {
        w.WriteStartObject("autoplay");
        if (!float.IsNaN(LowestHealth)) w.WriteNumber("lowestHealth", Math.Round(LowestHealth, 1));
        w.WriteNumber("carEntries", CarEntries);
        w.WriteNumber("secondsDriving", Math.Round(SecondsDriving, 2));
        w.WriteNumber("secondsChasing", Math.Round(SecondsChasing, 2));
        w.WriteNumber("enemiesRunOver", EnemiesRunOver);
        w.WriteNumber("stuck", TimesStuck);
        w.WriteEndObject();
    }
}
