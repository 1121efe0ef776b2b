using Raylib_cs;

namespace RoninCity.Desktop.UI;

/// <summary>
/// The UI's draw commands for one frame in painter's order, and the order to send them to raylib in: gathered into
/// runs that share a texture, so the software rasteriser gets a handful of draw calls instead of one per switch
/// between panels and texts. A command joins the latest run of its texture only when nothing in the runs after that
/// one overlaps it, so wherever two commands overlap they still draw in their first order: the picture is the same.
/// The arrays grow to the largest frame and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];
    private int[] _next = new int[64];
    private int[] _order = new int[64];
    private Run[] _runs = new Run[16];
    private int _runCount;

    private struct Run
    {
        public int Group, First, Last;
    }

    public int Count { get; private set; }

    /// <summary>Texture groups in the last <see cref="Sort"/> (each is at least one raylib draw call).</summary>
    public int Runs => _runCount;

    public ref UIDrawCommand this[int i] => ref _commands[i];

    public void Clear()
    {
        Count = 0;
        _runCount = 0;
    }

    public ref UIDrawCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, Count * 2);
            Array.Resize(ref _next, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }
        ref var c = ref _commands[Count++];
        c = default;
        return ref c;
    }

    /// <summary>The index of the <paramref name="i"/>-th command to draw, after <see cref="Sort"/>.</summary>
    public int Ordered(int i) => _order[i];

    /// <summary>Works out the drawing order: runs by texture, every overlapping pair kept in its order.</summary>
    public void Sort()
    {
        _runCount = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref _commands[i];
            int target = -1;
            for (int r = _runCount - 1; r >= 0; r--)
            {
                if (_runs[r].Group == c.Group) { target = r; break; }
                if (RunOverlaps(r, c.Bounds)) break;
            }
            _next[i] = -1;
            if (target < 0)
            {
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
                _runs[_runCount++] = new Run { Group = c.Group, First = i, Last = i };
            }
            else
            {
                _next[_runs[target].Last] = i;
                _runs[target].Last = i;
            }
        }
        // Joining an early run can, rarely, split a later stretch of one texture; never do worse than the tree's order.
        int changes = Count > 0 ? 1 : 0;
        for (int i = 1; i < Count; i++) if (_commands[i].Group != _commands[i - 1].Group) changes++;
        if (_runCount > changes)
        {
            for (int i = 0; i < Count; i++) _order[i] = i;
            _runCount = changes;
            return;
        }
        int n = 0;
        for (int r = 0; r < _runCount; r++)
            for (int i = _runs[r].First; i >= 0; i = _next[i]) _order[n++] = i;
    }

    private bool RunOverlaps(int run, in Rectangle bounds)
    {
        for (int i = _runs[run].First; i >= 0; i = _next[i])
            if (UIDrawCommand.Overlap(_commands[i].Bounds, bounds)) return true;
        return false;
    }
}
