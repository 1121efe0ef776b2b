using RoninCity.Engine.Animation;

namespace RoninCity.Engine;

/// <summary>
/// Runs an animator controller on the bones below its object: parameters, layers, states, transitions, clip events.
/// <para>
/// Parameters set during Update are seen the same frame: the animation system advances every animator after Update
/// and the resumed sequences, before LateUpdate. Per frame and layer: time advances, clip events whose time was
/// passed are sent (once per pass, also when a long frame jumps over them) to the components of this object, then at
/// most one transition starts (any-state transitions first), then the pose is sampled and written to the bones.
/// </para>
/// <para>
/// A disabled animator (or one on an inactive object) holds its pose and sends no events; parameters can still be set.
/// The "current" state of a layer is the source while a transition runs (see <see cref="GetNextStateName"/>).
/// </para>
/// </summary>
public sealed partial class Animator : Behaviour, IContentChecked
{
    /// <summary>Name of the controller file (content/animation/controllers/NAME.json), loaded on first use.</summary>
    public string controller = "";

    /// <summary>When set, a clip's root curve moves this object; when clear, the root curve is ignored.</summary>
    public bool applyRootMotion;

    /// <summary>Playback speed multiplier; 0 freezes the pose in place (and sends no events).</summary>
    public float speed = 1f;

    private AnimatorController? _controller;
    private bool _loadFailed;
    private Run? _run;

    /// <summary>The running controller; setting one restarts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get
        {
            if (_controller == null && !_loadFailed && controller.Length > 0) Load();
            return _controller;
        }
        set
        {
            _controller = value;
            _loadFailed = false;
            _run = null;
        }
    }

    private void Load()
    {
        try
        {
            _controller = AnimationContent.LoadController(controller, SceneObject.Runtime?.Platform.ContentDirectory);
        }
        catch (Exception e) when (e is AnimationContentException or IOException or UnauthorizedAccessException)
        {
            _loadFailed = true;
            // Every character on the missing controller fails alike: one line says it.
            SceneObject.Runtime?.Log.WarnOnce(MissingControllerKey(controller),
                $"Animator on '{SceneObject.Path}': cannot load controller '{controller}': {e.Message}; characters using it stand still");
        }
    }

    private void OnEnable() => Runtime.GetOrAddSystem(static _ => new AnimationSystem()).Add(this);

    /// <summary>Run state of this animator, rebuilt when the controller changes or the animator was copied from a template.</summary>
    private Run? State
    {
        get
        {
            var c = Controller;
            if (c == null) return null;
            if (_run == null || _run.Owner != this || _run.Controller != c) _run = new Run(this, c);
            return _run;
        }
    }

    /// <summary>Number of layers (0 without a controller).</summary>
    public int layerCount => Controller?.Layers.Length ?? 0;

    /// <summary>Looks up the bones again (after the rig below this object changed).</summary>
    public void Rebind() => State?.Bind();

    internal static string MissingControllerKey(string name) => "animator controller " + name;

    /// <summary>
    /// For content checks: whether this animator's controller (read from <paramref name="contentRoot"/>) has a state of
    /// that name in any layer; null when it names no controller or one that does not load (reported on its own).
    /// </summary>
    public bool? ControllerHasState(string stateName, string contentRoot)
    {
        if (controller.Length == 0 || !AnimationContent.ControllerExists(controller, contentRoot)) return null;
        AnimatorController c;
        try { c = AnimationContent.LoadController(controller, contentRoot); }
        catch (AnimationContentException) { return null; }
        foreach (var layer in c.Layers)
            if (layer.FindState(stateName) != null) return true;
        return false;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (controller.Length == 0 || AnimationContent.ControllerExists(controller, check.ContentRoot)) return;
        check.Problem(nameof(controller), $"no animator controller '{controller}' ({AnimationContent.ControllersFolder}/{controller}.json does not exist)", MissingControllerKey(controller));
    }

    public override string ToString() => $"{SceneObject.Name} (Animator {controller})";
}
