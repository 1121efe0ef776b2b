using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Enemies;

/// <summary>
/// The ground a watcher (a security camera, a lookout) looks at, marked in the watcher's colour so a player sees it
/// at a glance: faint while the fighter is outside, bright while he stands in it, and brightest once it has caught
/// him. It sits beside the vision volume (same parent), lies on the volume's floor and turns with it; stepping in
/// raises the HUD's warning.
/// </summary>
public sealed class VisionMark : Behaviour, IContentChecked
{
    /// <summary>The vision volume whose ground this marks.</summary>
    public PlayerDetected vision = null!;
    /// <summary>Height of the mark over the volume's floor, so it lies on the street rather than in it.</summary>
    public float lift = 0.06f;
    public float idleAlpha = 0.24f;
    public float watchingAlpha = 0.5f;
    public float caughtAlpha = 0.7f;

    private MeshRenderer? _renderer;
    private WatchedWarning? _warning;
    private PlayerDetected.VisionState _shown = (PlayerDetected.VisionState)(-1);
    private bool _warned;

    /// <summary>What the mark shows now: idle, watching (the fighter inside) or fired.</summary>
    public PlayerDetected.VisionState Shown => _shown;

    private void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _warning = Scenes.FindFirst<WatchedWarning>();
        if (!vision.Exists()) return;
        // Cover the volume's footprint, in the frame the volume and the mark share.
        var box = vision.GetComponent<BoxCollider>();
        if (box == null) return;
        var v = vision.Transform;
        var floor = new Vector3(box.center.X, box.center.Y - box.size.Y * 0.5f + lift, box.center.Z);
        Transform.LocalPosition = v.LocalPosition + Vector3.Transform(floor, v.LocalRotation);
        Transform.LocalRotation = v.LocalRotation;
        if (_renderer != null) _renderer.size = new Vector3(box.size.X, 1f, box.size.Z);
        Show(PlayerDetected.VisionState.Idle);
    }

    private void Update()
    {
        if (!vision.Exists()) return;
        // A volume that has acted switches itself off; its state still says fired.
        var state = vision.State;
        bool inside = state == PlayerDetected.VisionState.Watching && vision.SceneObject.ActiveInHierarchy;
        if (inside != _warned)
        {
            _warned = inside;
            if (_warning != null)
            {
                if (inside) _warning.Enter(vision.visionType);
                else _warning.Leave();
            }
        }
        if (state != _shown) Show(state);
    }

    private void OnDisable()
    {
        if (!_warned) return;
        _warned = false;
        _warning?.Leave();
    }

    private void Show(PlayerDetected.VisionState state)
    {
        _shown = state;
        if (_renderer == null) return;
        float a = state switch
        {
            PlayerDetected.VisionState.Watching => watchingAlpha,
            PlayerDetected.VisionState.Fired => caughtAlpha,
            _ => idleAlpha,
        };
        _renderer.color = _renderer.color with { A = a };
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (vision != null && vision.SceneObject.Transform.Parent != SceneObject.Transform.Parent)
            check.Problem(nameof(vision), "is not beside the mark (the same parent), so the mark cannot lie under its ground");
    }
}
