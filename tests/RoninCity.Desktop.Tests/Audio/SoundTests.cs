using System.Numerics;
using RoninCity.Desktop.Audio;
using RoninCity.Host.Audio;
using RoninCity.Engine;

namespace RoninCity.Desktop.Tests.Audio;

public class SoundTests
{
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.Clips) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_registered_length_and_is_audible_and_unclipped(string name)
    {
        var samples = SoundSynth.Synthesize(name);
        var registered = new AudioModel().Clip(name);
        Assert.Equal(SoundBank.SampleCount(registered.Length), samples.Length);
        double sum = 0;
        float peak = 0;
        foreach (var s in samples) { sum += s * s; peak = MathF.Max(peak, MathF.Abs(s)); }
        Assert.True(Math.Sqrt(sum / samples.Length) > 0.02, $"{name} is nearly silent");
        Assert.InRange(peak, 0.5f, 1f);
        Assert.Equal(samples, SoundSynth.Synthesize(name));   // deterministic
    }

    [Fact]
    public void The_engine_loop_joins_without_a_click()
    {
        var s = SoundSynth.Synthesize("car_engine");
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.05f);
    }

    [Fact]
    public void A_fresh_runtime_knows_every_clip_of_the_bank()
    {
        var rt = new Runtime();
        foreach (var (name, length) in SoundBank.Clips)
        {
            Assert.True(rt.Audio.HasClip(name));
            Assert.Equal(length, rt.Audio.Clip(name).Length);
        }
        Assert.Throws<ArgumentException>(() => SoundSynth.Synthesize("no-such-clip"));
    }

    [Theory]
    [InlineData(0f, 2f, 40f, 1f, 1f)]
    [InlineData(2f, 2f, 40f, 1f, 1f)]
    [InlineData(40f, 2f, 40f, 1f, 0f)]
    [InlineData(100f, 2f, 40f, 1f, 0f)]
    [InlineData(100f, 2f, 40f, 0f, 1f)]     // flat (UI) sounds ignore distance
    [InlineData(100f, 2f, 40f, 0.5f, 0.5f)]
    public void Attenuation_by_distance(float d, float min, float max, float blend, float expected)
    {
        Assert.Equal(expected, Spatial.Attenuation(d, min, max, blend), 3);
    }

    [Fact]
    public void Attenuation_falls_steadily_between_min_and_max()
    {
        float last = 1f;
        for (float d = 2.5f; d < 40f; d += 0.5f)
        {
            float a = Spatial.Attenuation(d, 2f, 40f, 1f);
            Assert.True(a < last);
            last = a;
        }
    }

    [Fact]
    public void Pan_puts_sounds_on_the_listeners_right_towards_raylibs_right()
    {
        Assert.True(Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 1f) < 0.5f);
        Assert.True(Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(-5, 0, 0), 1f) > 0.5f);
        Assert.Equal(0.5f, Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 5), 1f), 3);
        Assert.Equal(0.5f, Spatial.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 0f), 3);
    }

    [Fact]
    public void Wav_header_describes_mono_16_bit_pcm()
    {
        var wav = WavFile.Encode(new short[] { 1, -1, 300 }, 22050);
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
    }
}
