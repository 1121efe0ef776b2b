/*
 * Synthesises the clips of the sound bank and checks the samples, with the bank's own list as test
 * data so that a newly listed clip is covered at once. It also checks that a fresh runtime knows
 * the same names and lengths.
 */
namespace RoninCity.Engine.Tests.Audio;

/// <summary>The synthesised sound bank: every clip as long as registered, audible, unclipped and the same each time.</summary>
public class SoundBankTests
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
        // The registered length is turned into a sample count by the bank's own rule, so rounding
        // is the same on both sides.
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
        // When the clip loops, its last sample is followed by its first. That step may be hardly
        // larger than the largest step inside the clip, or it would be heard as a click.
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
        // An unknown name must throw instead of giving silence.
        Assert.Throws<ArgumentException>(() => SoundSynth.Synthesize("no-such-clip"));
    }
}
