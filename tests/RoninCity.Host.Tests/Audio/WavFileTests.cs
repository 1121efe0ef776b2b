using RoninCity.Host.Audio;

namespace RoninCity.Host.Tests.Audio;

/// <summary>The WAV files the sound export writes and the window streams from memory.</summary>
public class WavFileTests
{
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
