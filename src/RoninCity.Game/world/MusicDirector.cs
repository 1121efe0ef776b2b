using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Audio;
using RoninCity.Game.Ads;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Packages.AdNetworks;
using RoninCity.Packages.Character;

namespace RoninCity.Game.World;

/// <summary>
/// Picks the scene's track and tells the music what the level is doing: each frame it looks at the enemies (aware
/// and near, blows landed as health falls), the screens and the adverts, steps the <see cref="MusicMood"/> and writes
/// the result into the audio model's <see cref="MusicControl"/>. It places the track's sounds of places (a looping
/// source on the named object) as each scene is built. Runs headless too, so the summary can name what plays.
/// </summary>
public sealed class MusicDirector : IEngineSystem
{
    /// <summary>Aware enemies nearer the fighter than this (metres) count as in sight.</summary>
    public const float SightRange = 30f;

    /// <summary>Seconds of real time between looks for enemies spawned or switched off.</summary>
    private const float RescanSeconds = 0.5f;

    private readonly Runtime _rt;
    private readonly List<EnemyAI> _enemies = new();
    private readonly List<ConsentScript> _consents = new();
    private double _nextScan;
    private long _lastHealth = long.MinValue;
    private UIController? _ui;
    private GameManager? _gm;

    public static MusicDirector Of(Runtime rt, MusicLibrary library) => rt.GetOrAddSystem(r => new MusicDirector(r, library));

    private MusicDirector(Runtime rt, MusicLibrary library)
    {
        _rt = rt;
        Library = library;
        foreach (var e in library.Errors) rt.Log.Warning($"{e} (that track is not played)");
    }

    public MusicLibrary Library { get; }
    public MusicMood Mood { get; } = new();

    public void SceneBuilt(Scene scene)
    {
        Mood.Reset();
        _enemies.Clear();
        _consents.Clear();
        _ui = null;
        _gm = null;
        _nextScan = 0;
        _lastHealth = long.MinValue;
        var track = Library.ForScene(scene.BuildIndex);
        _rt.Audio.Music.Track = track;
        _rt.Audio.Music.State = MusicState.Calm;
        _rt.Audio.Music.Gain = 1f;
        if (track != null)
        {
            _rt.Log.Debug($"Music \"{track.Name}\" calm");
            PlaceEmitters(track);
        }
    }

    private void PlaceEmitters(MusicTrack track)
    {
        foreach (var e in track.Emitters)
        {
            var at = _rt.Scenes.Find(e.At);
            if (at == null)
            {
                _rt.Log.WarnOnce("music-emitter:" + track.Name + e.At, $"{track.File}: emitters: no object '{e.At}' in scene {_rt.Scenes.CurrentBuildIndex} for the sound '{e.Sound}'");
                continue;
            }
            var o = SceneObject.Create("Sound_" + e.Sound, at.Scene!, at.Transform);
            var src = o.AddComponent<AudioSource>();
            src.clipName = e.Sound;
            src.loop = true;
            src.playOnAwake = true;
            src.volume = e.Volume;
            src.minDistance = MathF.Max(1f, e.Range * 0.12f);
            src.maxDistance = e.Range;
        }
    }

    public void AfterUpdate(float dt)
    {
        var music = _rt.Audio.Music;
        if (music.Track == null) return;
        if (_rt.Time.UnscaledTime >= _nextScan) Rescan();
        bool blow = Blow();
        Mood.Step(dt, HostileInSight(), blow, Screen());
        // So a headless run's log shows the music's turns as it shows the sounds.
        if (Mood.State != music.State) _rt.Log.Debug($"Music \"{music.Track.Name}\" {MusicTrack.LayerName(Mood.State)}");
        music.State = Mood.State;
        music.Gain = Mood.Gain;
        if (Mood.StingerDue is { } due && Library.Named(due == MusicScreen.Complete ? MusicLibrary.CompleteStinger : MusicLibrary.FailedStinger) is { } stinger)
            music.PlayStinger(stinger);
    }

    private void Rescan()
    {
        _nextScan = _rt.Time.UnscaledTime + RescanSeconds;
        _enemies.Clear();
        _consents.Clear();
        _rt.Scenes.FindAll(_enemies);
        _rt.Scenes.FindAll(_consents);
        _ui ??= _rt.Scenes.FindFirst<UIController>();
        _gm ??= _rt.Scenes.FindFirst<GameManager>();
        // The list changed under the sum: start it again rather than hear a departed enemy as a blow.
        _lastHealth = long.MinValue;
    }

    // Health of everyone in the fight together: any fall is a blow landed, whoever dealt it.
    private bool Blow()
    {
        long sum = 0;
        foreach (var e in _enemies)
            if (e.Exists() && e.GetComponent<HealthManager>() is { } hm) sum += Math.Max(0, hm.health);
        if (_gm != null && _gm.player.Exists() && _gm.player.GetComponent<FighterMotor>() is { } f) sum += (long)MathF.Round(MathF.Max(0f, f.currentHealth) * 10f);
        bool blow = _lastHealth != long.MinValue && sum < _lastHealth;
        _lastHealth = sum;
        return blow;
    }

    private bool HostileInSight()
    {
        if (_enemies.Count == 0) return false;
        var from = Fighter();
        foreach (var e in _enemies)
        {
            if (!e.Exists() || e.isDead || !e.playerDetected || !e.SceneObject.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(e.Transform.Position, from) <= SightRange * SightRange) return true;
        }
        return false;
    }

    // Where the fighter is; at the wheel his object is off, and the listener (the car's camera) stands in.
    private Vector3 Fighter()
    {
        if (_gm != null && _gm.player.Exists() && _gm.player.ActiveInHierarchy) return _gm.player.Transform.Position;
        var listener = _rt.Audio.Listener;
        return listener.Exists() ? listener!.Transform.Position : Vector3.Zero;
    }

    private MusicScreen Screen()
    {
        if (AdSimulation.Of(_rt).Current != null) return MusicScreen.Advert;
        foreach (var c in _consents)
            if (c.Exists() && c.dialog.Exists() && c.dialog.ActiveInHierarchy) return MusicScreen.Dialog;
        if (_ui == null || !_ui.Exists()) return MusicScreen.Play;
        if (_ui.LevelEnded)
            return _ui.LevelFailedPanel.Exists() && _ui.LevelFailedPanel.ActiveInHierarchy ? MusicScreen.Failed : MusicScreen.Complete;
        if (_ui.IsPaused) return MusicScreen.Paused;
        return _ui.IsHeld ? MusicScreen.Dialog : MusicScreen.Play;
    }
}
