namespace RoninCity.Engine.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes, fed by the voices' reverb sends.
/// Buffers are made once; processing allocates nothing.
/// </summary>
internal sealed class RoomReverb
{
    /// <summary>Samples the room takes to fall silent (a stinger is done only after this).</summary>
    public const int TailSamples = MusicTrack.SampleRate * 3;

    private readonly float[][] _combs = [new float[1557], new float[1617], new float[1491], new float[1422]];
    private readonly int[] _combPos = new int[4];
    private readonly float[] _combLp = new float[4];
    private readonly float[][] _allpasses = [new float[556], new float[441]];
    private readonly int[] _apPos = new int[2];
    private const float Feedback = 0.8f, Damp = 0.3f, Wet = 0.28f;

    /// <summary>Adds the room's answer to <paramref name="send"/> into <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> output)
    {
        for (int i = 0; i < send.Length; i++)
        {
            float x = send[i] * 0.25f, y = 0f;
            for (int c = 0; c < 4; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                float o = buf[p];
                _combLp[c] = o + (_combLp[c] - o) * Damp;
                buf[p] = x + _combLp[c] * Feedback;
                _combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
                y += o;
            }
            for (int a = 0; a < 2; a++)
            {
                var buf = _allpasses[a];
                int p = _apPos[a];
                float b = buf[p];
                buf[p] = y + b * 0.5f;
                y = b - y;
                _apPos[a] = p + 1 == buf.Length ? 0 : p + 1;
            }
            output[i] += y * Wet;
        }
    }
}
