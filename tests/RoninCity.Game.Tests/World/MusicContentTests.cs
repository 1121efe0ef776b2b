using RoninCity.Engine;
using RoninCity.Engine.Audio;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.World;

/// <summary>
/// What the track files promise the levels: each scene opens on its own track, and every sound of a place stands on
/// the object it names (a renamed fountain or stall would only show as a warning in a running game).
/// </summary>
public sealed class MusicContentTests
{
    public static TheoryData<int> Scenes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < ContentSceneSource.BuildSceneCount; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_opens_on_its_track_with_its_sounds_of_places_in_place(int scene)
    {
        using var level = new RealLevel(scene);
        var rt = level.Rt;
        rt.Frame(1f / 60f);
        var track = rt.Audio.Music.Track;
        Assert.NotNull(track);
        Assert.Equal(track, level.Boot.Music.ForScene(scene));
        foreach (var e in track.Emitters)
        {
            var at = rt.Scenes.Find(e.At);
            Assert.True(at != null, $"{track.File}: no object '{e.At}' in scene {scene}");
            var source = at.Transform.Find("Sound_" + e.Sound)?.SceneObject.GetComponent<AudioSource>();
            Assert.True(source is { loop: true, isPlaying: true }, $"'{e.Sound}' does not play on '{e.At}'");
        }
        foreach (var line in rt.Log.Lines) Assert.False(line.Level == LogLevel.Warning && line.Text.Contains("emitters"), line.Text);
    }
}
