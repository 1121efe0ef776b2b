using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>
/// Where a frame benchmark looks from: an object named <see cref="MarkerName"/> in the level (its busiest view) holds
/// the main camera in place each frame after the game has moved it, so runs of one level compare.
/// </summary>
public sealed class BenchView
{
    public const string MarkerName = "BenchView";
    private SceneObject? _marker;
    private object? _scene;
    private bool _reported;

    /// <summary>Places the main camera on the marker; false when the level has none (the game's own camera draws).</summary>
    public bool Apply(Runtime rt)
    {
        // Looked up again only when another scene loads.
        var scene = rt.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene) || _marker is { IsDestroyed: true })
        {
            _scene = scene;
            _marker = rt.Scenes.Find(MarkerName);
        }
        var cam = Camera.Main(rt);
        if (_marker == null || cam == null) return false;
        cam.Transform.Position = _marker.Transform.Position;
        cam.Transform.Rotation = _marker.Transform.Rotation;
        return true;
    }

    /// <summary>One line for the benchmark's output: which view it measured.</summary>
    public string Describe(Runtime rt, bool placed)
    {
        if (_reported) return "";
        _reported = true;
        return placed ? $"bench view: marker '{MarkerName}' in '{rt.Scenes.ActiveScene.Name}'"
                      : $"bench view: no '{MarkerName}' marker in '{rt.Scenes.ActiveScene.Name}', the game's own camera";
    }
}
