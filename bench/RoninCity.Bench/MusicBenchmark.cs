using BenchmarkDotNet.Attributes;
using RoninCity.Engine.Animation;
using RoninCity.Engine.Audio;

namespace RoninCity.Bench;

/// <summary>
/// One block (1,024 samples, 23 ms of sound) of the music and ambience mix, as the output's thread renders it: the
/// busiest track (the last level's, rain and traffic under it) in each layer, warmed up for ten seconds of music.
/// Goal: a small fraction of the block's 23 ms, and no allocation.
/// </summary>
[MemoryDiagnoser]
public class MusicBenchmark
{
    private MusicMixer _mixer = null!;
    private MusicControl _control = null!;
    private readonly float[] _block = new float[MusicMixer.BlockSize];

    [Params(MusicState.Calm, MusicState.Alert, MusicState.Fight)]
    public MusicState Layer;

    [GlobalSetup]
    public void Setup()
    {
        var content = AnimationContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        var lib = MusicLibrary.Load(content);
        _control = new MusicControl { Track = lib.ForScene(10), State = Layer };
        _mixer = new MusicMixer();
        _mixer.Set(_control, 0.56f, 0.8f);
        for (int i = 0; i < 430; i++) _mixer.Render(_block);
    }

    [Benchmark]
    public float RenderBlock()
    {
        _mixer.Render(_block);
        return _block[0];
    }
}
