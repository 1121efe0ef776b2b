using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>How this frame's shadow map is made.</summary>
public enum ShadowMapMode
{
    /// <summary>Every caster drawn into a cleared map, as when nothing is cached (the light is turning, the scene just changed).</summary>
    Direct,
    /// <summary>The still casters' map is drawn again, then copied and the moving casters drawn over the copy.</summary>
    Redraw,
    /// <summary>The still casters' map is copied and only the moving casters are drawn over it.</summary>
    Cached,
}

/// <summary>
/// Where this frame's shadow map lies: the light's direction, the window's centre on the light's plane in whole texels,
/// the centre's distance along the light, the camera's layer mask and the texel grid.
/// </summary>
public readonly record struct ShadowWindow(Vector3 Light, long X, long Y, float Depth, int Mask, float Texel, int Size);

/// <summary>One caster the cache has seen (a mesh renderer), with what it looked like and since when.</summary>
public sealed class ShadowCaster
{
    internal object Owner = null!;
    internal object Mesh = null!;
    internal Matrix4x4 Model;
    internal long ChangedFrame, SeenFrame;
    internal int CachedIn;

    /// <summary>Under a body, an animator or a character: never worth caching.</summary>
    public bool Moving { get; internal set; }
}

/// <summary>
/// Decides which shadow casters the cached map of the still city holds and when that map must be drawn again. A
/// caster joins it after keeping still for <see cref="StillFrames"/>; one that moves, changes its mesh or stops being
/// drawn (destroyed, switched off, made transparent) makes the map stale at once, and leaves it. The light turning,
/// the window leaving the map's margin or the layer mask changing make it stale too. Pure bookkeeping, no GPU.
/// </summary>
public sealed class StaticShadowCache
{
    /// <summary>Frames a caster must keep still before the cached map takes it in.</summary>
    public const int StillFrames = 30;
    /// <summary>Frames the light must keep still before the cached map is drawn for it (a turning sun draws directly).</summary>
    public const int SettleFrames = 4;
    /// <summary>Fewest waiting still casters that are worth drawing the map again for.</summary>
    public const int MinPromote = 8;

    private readonly Func<object, bool> _isMoving;
    private readonly Dictionary<object, ShadowCaster> _casters = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShadowCaster> _seen = new(1024);
    private readonly List<object> _stale = new();
    private long _frame;
    private bool _fresh = true, _dirty, _hasMap, _hasLight;
    private int _gen, _cachedCount, _seenCached;
    private Vector3 _light;
    private long _lightChangedFrame = long.MinValue / 4;
    private ShadowWindow _map;

    /// <param name="staticScale">Side of the cached map in window sides (2: twice the window, a half-window margin round it).</param>
    /// <param name="depthSlack">How far, in metres along the light, the window's centre may drift from the cached map's.</param>
    /// <param name="isMoving">Whether a newly seen caster's owner is a moving thing (asked once per caster).</param>
    public StaticShadowCache(int staticScale, float depthSlack, Func<object, bool> isMoving)
    {
        if (staticScale < 1) throw new ArgumentOutOfRangeException(nameof(staticScale), "The cached map cannot be smaller than the window.");
        StaticScale = staticScale;
        DepthSlack = depthSlack;
        _isMoving = isMoving;
    }

    public int StaticScale { get; }
    public float DepthSlack { get; }

    /// <summary>The cached map's window (its centre, depth and grid), valid after a <see cref="ShadowMapMode.Redraw"/>.</summary>
    public ShadowWindow Map => _map;

    /// <summary>Side of the cached map in texels for a window of <paramref name="size"/>.</summary>
    public int StaticSize(int size) => size * StaticScale;

    /// <summary>Where the window's lower-left texel lies in the cached map.</summary>
    public (int x, int y) Offset(in ShadowWindow w)
    {
        long margin = (StaticSize(w.Size) - w.Size) / 2;
        return ((int)(w.X - _map.X + margin), (int)(w.Y - _map.Y + margin));
    }

    /// <summary>Casters the cached map holds now.</summary>
    public int CachedCount => _cachedCount;

    /// <summary>Why the last <see cref="Decide"/> did not use the map as it was (for the overlay and the tests).</summary>
    public string LastReason { get; private set; } = "";

    /// <summary>
    /// Whether a caster's owner belongs to something that moves sooner or later: carried by a body, an animator or a
    /// character. Such casters are drawn every frame rather than cached and found stale the moment they stir.
    /// </summary>
    public static bool IsMovingOwner(object owner)
    {
        if (owner is not Component c) return true;
        for (var t = c.SceneObject.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Rigidbody>() != null || o.GetComponent<Animator>() != null || o.GetComponent<SkinnedMeshRenderer>() != null) return true;
        }
        return false;
    }

    /// <summary>Forgets everything (a new scene): its casters, seen on the next frame, count as placed still.</summary>
    public void Reset()
    {
        _casters.Clear();
        _seen.Clear();
        _fresh = true;
        DropMap();
    }

    /// <summary>Starts a frame's observations.</summary>
    public void BeginFrame()
    {
        _frame++;
        _seen.Clear();
        _seenCached = 0;
    }

    /// <summary>Notes one caster drawn this frame; returns its record (ask <see cref="IsCached"/> after <see cref="Decide"/>).</summary>
    public ShadowCaster Observe(object owner, object mesh, in Matrix4x4 model)
    {
        if (!_casters.TryGetValue(owner, out var c))
        {
            c = new ShadowCaster
            {
                Owner = owner, Mesh = mesh, Model = model, SeenFrame = _frame,
                // A scene's own placement counts as still; anything that appears later proves it first.
                ChangedFrame = _fresh ? long.MinValue / 4 : _frame,
                Moving = _isMoving(owner),
            };
            _casters[owner] = c;
            _seen.Add(c);
            return c;
        }
        if (c.SeenFrame == _frame) return c;
        c.SeenFrame = _frame;
        _seen.Add(c);
        if (!ReferenceEquals(c.Mesh, mesh) || !c.Model.Equals(model))
        {
            c.Mesh = mesh;
            c.Model = model;
            c.ChangedFrame = _frame;
            if (IsCached(c))
            {
                c.CachedIn = 0;
                _cachedCount--;
                _dirty = true;
            }
        }
        else if (IsCached(c)) _seenCached++;
        return c;
    }

    /// <summary>Whether this caster is drawn from the cached map this frame (not over it).</summary>
    public bool IsCached(ShadowCaster c) => _hasMap && c.CachedIn == _gen;

    /// <summary>Picks this frame's mode from what was observed; on a redraw the cached set is chosen anew.</summary>
    public ShadowMapMode Decide(in ShadowWindow w)
    {
        if (w.Light != _light)
        {
            if (_hasLight) _lightChangedFrame = _frame;
            _light = w.Light;
            _hasLight = true;
        }
        int still = 0, waiting = 0;
        for (int i = 0; i < _seen.Count; i++)
        {
            var c = _seen[i];
            if (c.Moving || _frame - c.ChangedFrame < StillFrames) continue;
            still++;
            if (!IsCached(c)) waiting++;
        }
        _fresh = false;
        if ((_frame & 1023) == 0) Prune();

        var reason = StaleReason(w);
        if (reason == null)
        {
            if (waiting < Math.Max(MinPromote, _cachedCount / 8)) { LastReason = ""; return ShadowMapMode.Cached; }
            reason = "still casters waiting";
        }
        LastReason = reason;
        if (_frame - _lightChangedFrame < SettleFrames || still * 2 < _seen.Count)
        {
            // Not worth a map that would soon be stale, or that would hold less than half the casters.
            DropMap();
            return ShadowMapMode.Direct;
        }
        DropMap();
        _hasMap = true;
        _map = w;
        for (int i = 0; i < _seen.Count; i++)
        {
            var c = _seen[i];
            if (c.Moving || _frame - c.ChangedFrame < StillFrames) continue;
            c.CachedIn = _gen;
            _cachedCount++;
        }
        Prune();
        return ShadowMapMode.Redraw;
    }

    private string? StaleReason(in ShadowWindow w)
    {
        if (!_hasMap) return "no map";
        if (_dirty) return "a still caster moved";
        if (_seenCached != _cachedCount) return "a still caster is gone";
        if (w.Light != _map.Light) return "the light turned";
        if (w.Mask != _map.Mask) return "the layer mask changed";
        if (w.Texel != _map.Texel || w.Size != _map.Size) return "the grid changed";
        long margin = (StaticSize(w.Size) - w.Size) / 2;
        if (Math.Abs(w.X - _map.X) > margin || Math.Abs(w.Y - _map.Y) > margin) return "the window left the map";
        if (MathF.Abs(w.Depth - _map.Depth) > DepthSlack) return "the window left the map's depth";
        return null;
    }

    private void DropMap()
    {
        _gen++;
        _hasMap = false;
        _dirty = false;
        _cachedCount = 0;
    }

    // Casters not drawn this frame: the ones that were cached already made the map stale; the rest are forgotten.
    private void Prune()
    {
        _stale.Clear();
        foreach (var (owner, c) in _casters)
            if (c.SeenFrame != _frame) _stale.Add(owner);
        for (int i = 0; i < _stale.Count; i++) _casters.Remove(_stale[i]);
        _stale.Clear();
    }
}
