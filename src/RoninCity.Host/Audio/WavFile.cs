/*
 * Builds the whole clip in one pass: a 44-byte header at fixed offsets, then the samples, so empty
 * input yields just the header.
 */
using System.Buffers.Binary;

namespace RoninCity.Host.Audio;

/// <summary>A mono 16-bit PCM RIFF/WAVE file in memory (what raylib's streams read for looping clips).</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate)
    {
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts what follows this field, the total less 8 bytes: 3 samples give 6 data bytes, a
        // 50-byte array and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of two-byte samples, so it must change with the channel
        // and bit-depth fields.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Written one by one to stay little-endian on any host.
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return b;
    }
}
