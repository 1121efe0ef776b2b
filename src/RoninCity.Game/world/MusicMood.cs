using RoninCity.Engine.Audio;

namespace RoninCity.Game.World;

/// <summary>What the level's screens are doing to the music this frame.</summary>
public enum MusicScreen { Play, Dialog, Paused, Advert, Complete, Failed }

/// <summary>
/// The music's state machine: calm until an enemy in sight has noticed the fighter (alert), fight while blows are
/// traded, and calm again once no aware enemy is left in sight for <see cref="CalmDelay"/> seconds of game time.
/// Screens set the gain: softer on pause, ducked under dialogs and adverts. A level's end asks for its stinger once,
/// when its screen first shows with no advert over it.
/// Pure: fed by <see cref="MusicDirector"/> from the scene, by tests directly.
/// </summary>
public sealed class MusicMood
{
    /// <summary>Seconds of game time after the last aware enemy in sight is down (or out of sight) before calm returns.</summary>
    public const float CalmDelay = 6f;

    /// <summary>Seconds the fight layer holds after the last blow while enemies are still onto the fighter.</summary>
    public const float FightHold = 8f;

    /// <summary>Music gain under a dialog, on the pause screen and under an advert.</summary>
    public const float DialogGain = 0.45f, PausedGain = 0.35f, AdvertGain = 0.2f;

    private float _sinceHostile = float.PositiveInfinity, _sinceBlow = float.PositiveInfinity;

    public MusicState State { get; private set; }
    public float Gain { get; private set; } = 1f;

    /// <summary>Set for one step when the level-complete or failed screen has just opened.</summary>
    public MusicScreen? StingerDue { get; private set; }

    private MusicScreen _lastScreen;

    /// <summary>Back to calm, full gain, no screen (a new scene).</summary>
    public void Reset()
    {
        State = MusicState.Calm;
        Gain = 1f;
        StingerDue = null;
        _lastScreen = MusicScreen.Play;
        _sinceHostile = _sinceBlow = float.PositiveInfinity;
    }

    /// <param name="dt">Game seconds of the frame (0 while the clock is stopped, so a pause holds the music where it is).</param>
    /// <param name="hostileInSight">Some living enemy within sight range has noticed the fighter.</param>
    /// <param name="blow">A blow landed this frame, on the fighter or on an enemy.</param>
    /// <param name="screen">The screen over the level.</param>
    public void Step(float dt, bool hostileInSight, bool blow, MusicScreen screen)
    {
        StingerDue = null;
        if (screen is MusicScreen.Complete or MusicScreen.Failed)
        {
            if (_lastScreen != screen) StingerDue = screen;
            _lastScreen = screen;
            State = MusicState.Calm;
            Gain = 0.6f;
            _sinceHostile = _sinceBlow = float.PositiveInfinity;
            return;
        }
        _lastScreen = screen;
        Gain = screen switch
        {
            MusicScreen.Advert => AdvertGain,
            MusicScreen.Paused => PausedGain,
            MusicScreen.Dialog => DialogGain,
            _ => 1f,
        };
        _sinceHostile = hostileInSight ? 0f : _sinceHostile + dt;
        _sinceBlow = blow ? 0f : _sinceBlow + dt;
        if (blow) State = MusicState.Fight;
        else if (hostileInSight)
        {
            if (State == MusicState.Calm || (State == MusicState.Fight && _sinceBlow >= FightHold)) State = MusicState.Alert;
        }
        else if (State != MusicState.Calm && _sinceHostile >= CalmDelay && _sinceBlow >= CalmDelay) State = MusicState.Calm;
    }
}
