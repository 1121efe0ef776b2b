using RoninCity.Engine;
using RoninCity.Host.Frames;

namespace RoninCity.Host.Watch;

/// <summary>
/// Watches the content folder for saved files and hands them to <see cref="LiveReload"/> once the saving has settled
/// (editors write a file in several steps), so a save shows within a second. As a part of a run, it does so before a frame.
/// </summary>
public sealed class ContentWatcher : IFramePart, IDisposable
{
    /// <summary>Real seconds without a further change before the files count as saved.</summary>
    public const double SettleSeconds = 0.25;

    private readonly FileSystemWatcher _watcher;
    private readonly string _root;
    private readonly object _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly List<string> _batch = new();
    private long _lastChangeTicks;

    public ContentWatcher(string contentDir, LiveReload reload)
    {
        Reload = reload;
        _root = Path.GetFullPath(contentDir);
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.EnableRaisingEvents = true;
    }

    public LiveReload Reload { get; }

    private void OnChange(object? sender, FileSystemEventArgs e) => Note(e.FullPath);

    private void Note(string full)
    {
        var rel = Path.GetRelativePath(_root, full).Replace('\\', '/');
        if (!LiveReload.Reloads(rel)) return;
        lock (_gate)
        {
            _changed.Add(rel);
            #pragma warning disable RS0030 // an editor save settles in real time
            _lastChangeTicks = Environment.TickCount64;
            #pragma warning restore RS0030
        }
    }

    /// <summary>Call once a frame: applies the saved files once they have settled.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            #pragma warning disable RS0030 // as above
            if (_changed.Count == 0 || Environment.TickCount64 - _lastChangeTicks < SettleSeconds * 1000) return;
            #pragma warning restore RS0030
            _batch.Clear();
            _batch.AddRange(_changed);
            _changed.Clear();
        }
        Reload.Apply(_batch);
    }

    void IFramePart.BeforeFrame(FrameRun run) => Pump();

    public void Dispose() => _watcher.Dispose();
}
