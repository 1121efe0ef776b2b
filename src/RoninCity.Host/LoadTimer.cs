using System.Diagnostics;
using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>
/// Times each scene load on the wall clock, from the request being served (before the file is read) to the end of
/// the new scene's first frame: parse, prefabs, bakes, Awake, Start and the first update and animation pass.
/// The summary's <c>loadMs</c> is the last load's figure.
/// </summary>
public sealed class LoadTimer : IEngineSystem
{
    private long _started;
    private bool _running;

    private LoadTimer(Runtime rt)
    {
        #pragma warning disable RS0030 // loads are timed on the wall clock for the summary, never fed back into the run
        rt.Scenes.LoadStarting += _ => _started = Stopwatch.GetTimestamp();
        #pragma warning restore RS0030
        rt.Scenes.SceneLoaded += _ =>
        {
            _running = true;
            LastLoadMs = null;
        };
    }

    /// <summary>The runtime's timer, added on first use (the bootstrap adds it before the first load).</summary>
    public static LoadTimer Of(Runtime rt) => rt.GetOrAddSystem(static r => new LoadTimer(r));

    /// <summary>Milliseconds of the last load up to the end of its first frame; null before that frame has run.</summary>
    public double? LastLoadMs { get; private set; }

    /// <summary>Build index of the scene <see cref="LastLoadMs"/> belongs to.</summary>
    public int LastScene { get; private set; } = -1;

    void IEngineSystem.SceneBuilt(Scene scene) => LastScene = scene.BuildIndex;

    void IEngineSystem.AfterLateUpdate()
    {
        // A load asked for during a frame is served after this hook, so the next call ends its first frame.
        if (!_running) return;
        _running = false;
        #pragma warning disable RS0030 // as above
        LastLoadMs = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        #pragma warning restore RS0030
    }
}
