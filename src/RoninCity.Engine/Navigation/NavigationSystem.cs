using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Navigation of one runtime: bakes the mesh when a scene is built (or on first use), answers path requests within a
/// per-frame budget, and moves every enabled agent after Update in scaled time.
/// </summary>
public sealed partial class NavigationSystem : IEngineSystem
{
    private readonly Runtime _rt;
    private readonly List<NavMeshAgent> _agents = new(64);
    private readonly Queue<NavMeshAgent> _pending = new();
    private Scene? _bakedScene;
    private bool _dirty = true;
    private int _searchesThisFrame;

    private NavigationSystem(Runtime rt)
    {
        _rt = rt;
        rt.BeforeFrame += () => _searchesThisFrame = 0;
    }

    public static NavigationSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new NavigationSystem(r));

    /// <summary>The mesh of the loaded scene (null before the first bake or when nothing is walkable).</summary>
    public NavMesh? Mesh { get; private set; }

    /// <summary>Bumped at every bake; agents search again when it changes.</summary>
    public int MeshVersion { get; private set; }

    public NavBakeSettings BakeSettings { get; set; } = new();

    /// <summary>A destination that moves less than this keeps its path (the end is moved instead).</summary>
    public float RepathDistance { get; set; } = 0.5f;

    /// <summary>Path searches answered in one frame; further requests wait for the next frames.</summary>
    public int SearchesPerFrame { get; set; } = 32;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Bakes the mesh of the loaded scene now.</summary>
    public NavMesh? Bake() => Bake(_rt.Scenes.ActiveScene);

    /// <summary>Bakes the mesh of <paramref name="scene"/> now; agents search their paths again.</summary>
    public NavMesh? Bake(Scene scene)
    {
        Mesh = NavMesh.Bake(scene, BakeSettings);
        _bakedScene = scene;
        _dirty = false;
        MeshVersion++;
        return Mesh;
    }

    /// <summary>Asks for a bake before the next path search (the scene's static layout changed).</summary>
    public void MarkDirty() => _dirty = true;

    internal NavMesh? EnsureMesh()
    {
        if (_dirty || _bakedScene != _rt.Scenes.ActiveScene) Bake();
        return Mesh;
    }

    void IEngineSystem.SceneBuilt(Scene scene) => Bake(scene);

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        if (_bakedScene != scene) return;
        Mesh = null;
        _bakedScene = null;
        _dirty = true;
        _pending.Clear();
    }

    internal void Add(NavMeshAgent a)
    {
        if (a.System == this) return;
        a.System = this;
        a.SystemIndex = _agents.Count;
        a.Position = a.Transform.Position;
        _agents.Add(a);
        if (a.HasDestination) RequestPath(a);
    }

    private readonly List<PersonalSpace> _spaces = new(4);

    internal void AddSpace(PersonalSpace s)
    {
        if (!_spaces.Contains(s)) _spaces.Add(s);
    }

    internal void RemoveSpace(PersonalSpace s) => _spaces.Remove(s);

    internal void Remove(NavMeshAgent a)
    {
        if (a.System != this) return;
        int last = _agents.Count - 1;
        var moved = _agents[last];
        _agents[a.SystemIndex] = moved;
        moved.SystemIndex = a.SystemIndex;
        _agents.RemoveAt(last);
        a.System = null;
        a.SystemIndex = -1;
        a.Pending = false;
        a.Velocity = Vector3.Zero;
    }

    /// <summary>Searches now when the frame's budget allows, else queues the agent (pathPending until answered).</summary>
    internal bool RequestPath(NavMeshAgent a)
    {
        if (a.System != this) return EnsureMesh() != null;
        if (_searchesThisFrame < SearchesPerFrame)
        {
            _searchesThisFrame++;
            return Search(a);
        }
        if (!a.Pending)
        {
            a.Pending = true;
            _pending.Enqueue(a);
        }
        return Mesh != null;
    }

    private bool Search(NavMeshAgent a)
    {
        a.Pending = false;
        var mesh = EnsureMesh();
        a.PathMeshVersion = MeshVersion;
        a.PathTarget = a.Destination;
        if (mesh == null)
        {
            a.Corners.Clear();
            a.Status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        a.Status = mesh.FindPath(a.nextPosition, a.Destination, a.Corners);
        a.CornerIndex = a.Corners.Count > 1 ? 1 : 0;
        a.Remaining = PathLength(a, a.nextPosition);
        return a.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The destination moved a little: move the path's end if it is in plain sight of the corner before it.</summary>
    internal void NudgeEnd(NavMeshAgent a, Vector3 target)
    {
        var mesh = Mesh;
        if (a.Pending || mesh == null || a.Corners.Count < 2 || a.Status != NavMeshPathStatus.PathComplete) return;
        var from = a.Corners[^2];
        int cell = mesh.CellOf(target);
        if (cell < 0 || !mesh.Walkable[cell] || !mesh.LineClear(from, target)) return;
        a.Corners[^1] = mesh.ClampIntoCell(cell, target);
    }

    void IEngineSystem.AfterUpdate(float dt)
    {
        while (_pending.Count > 0 && _searchesThisFrame < SearchesPerFrame)
        {
            var a = _pending.Dequeue();
            if (a.System != this || !a.Pending) continue;
            _searchesThisFrame++;
            Search(a);
        }
        if (_agents.Count == 0) return;
        var mesh = EnsureMesh();
        if (dt <= 0f) return;
        ComputeSeparation();
        for (int i = 0; i < _agents.Count; i++) Tick(_agents[i], mesh, dt);
    }
}
