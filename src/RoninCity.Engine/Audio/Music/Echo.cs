namespace RoninCity.Engine.Audio;

/// <summary>A feedback echo, darkened a little on every repeat; part of what it returns goes to the room too.</summary>
internal sealed class Echo(int delaySamples)
{
    private readonly float[] _buf = new float[Math.Max(16, delaySamples)];
    private int _pos;
    private float _lp;

    public void Process(ReadOnlySpan<float> send, Span<float> room, Span<float> output)
    {
        for (int i = 0; i < send.Length; i++)
        {
            float o = _buf[_pos];
            _lp += 0.45f * (o - _lp);
            _buf[_pos] = send[i] + _lp * 0.38f;
            _pos = _pos + 1 == _buf.Length ? 0 : _pos + 1;
            output[i] += o * 0.5f;
            room[i] += o * 0.2f;
        }
    }
}
