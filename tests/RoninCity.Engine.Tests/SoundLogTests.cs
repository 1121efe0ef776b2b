/*
 * Plays one clip through PlayOneShot and another through Play on the same source, then reads the
 * runtime's log for a debug line from both.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public sealed class SoundLogTests
{
    [Fact]
    public void Every_sound_started_leaves_a_debug_line_that_is_not_a_problem()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        var src = rt.Scenes.NewScene(1).CreateObject("Thug").AddComponent(new AudioSource()) as AudioSource;
        src!.PlayOneShot(rt.Audio.Clip("punch"));
        src.clip = rt.Audio.Clip("alert");
        src.Play();
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Debug && l.Text == "Sound \"punch\" on Thug");
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Debug && l.Text == "Sound \"alert\" on Thug");
        // Sound lines must stay out of Problems, which this run leaves empty.
        Assert.Empty(rt.Log.Problems);
    }
}
