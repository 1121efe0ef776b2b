namespace RoninCity.Engine.Audio;

/// <summary>
/// What the game asks of the music this frame: the track, its layer, how far it is held down (dialogs, adverts,
/// the pause screen) and which stinger was last asked for. The game writes it on its thread; the desktop's output
/// reads it after each frame. Headless runs keep it too, so a summary can say what was playing.
/// </summary>
public sealed class MusicControl
{
    /// <summary>The track that plays, or null for silence (a scene without a track, a broken track file).</summary>
    public MusicTrack? Track { get; set; }

    public MusicState State { get; set; }

    /// <summary>0..1 multiplier on the music and ambience: 1 in play, lower under dialogs, adverts and the pause screen.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>The stinger of the last <see cref="PlayStinger"/>, and how many have been asked for (the output plays each new one once).</summary>
    public MusicTrack? Stinger { get; private set; }
    public int StingerCount { get; private set; }

    /// <summary>Plays <paramref name="stinger"/> once over the music, which steps back while it sounds.</summary>
    public void PlayStinger(MusicTrack stinger)
    {
        Stinger = stinger;
        StingerCount++;
    }

    /// <summary>"none", or the track's name and the layer heard: "docks_night/alert".</summary>
    public string Describe() => Track == null ? "none" : $"{Track.Name}/{MusicTrack.LayerName(State)}";
}
