using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// The HUD radar's blips: each tracked object gets a near blip riding on it and a border blip that stands in for it
/// on the rim of the range while it is farther away. Only one of the two is on the radar camera's layer at a time.
/// </summary>
public sealed class Radar : Behaviour
{
    public List<SceneObject> trackedObjects = new();
    private List<SceneObject> radarObjects = new();
    public SceneObject radarPrefab = null!;
    public List<SceneObject> borderObjects = new();
    public float switchDistance;
    public Transform helpTransform = null!;

    // The pictures, found once: the step only flips layers.
    private readonly List<SceneObject?> _nearSprites = new();
    private readonly List<SceneObject?> _borderSprites = new();
    private int _radarLayer, _invisibleLayer;

    /// <summary>The near blips, one per tracked object in order (read by tests and the debug overlay).</summary>
    public IReadOnlyList<SceneObject> RadarObjects => radarObjects;

    private void Awake()
    {
        _radarLayer = Layers.Radar;
        _invisibleLayer = Layers.Invisible;
        createRadarObjects();
    }

    private void createRadarObjects()
    {
        radarObjects = new List<SceneObject>();
        borderObjects = new List<SceneObject>();
        _nearSprites.Clear();
        _borderSprites.Clear();
        for (int i = 0; i < trackedObjects.Count; i++)
        {
            var tracked = trackedObjects[i].Transform;
            var near = Instantiate(radarPrefab, tracked.Position, Quaternion.Identity);
            near.Transform.SetParent(tracked, keepWorld: true);
            radarObjects.Add(near);
            _nearSprites.Add(near.Transform.Find("radarSprite")?.SceneObject);

            var border = Instantiate(radarPrefab, tracked.Position, Quaternion.Identity);
            border.Transform.SetParent(tracked, keepWorld: true);
            borderObjects.Add(border);
            _borderSprites.Add(border.Transform.Find("radarSprite")?.SceneObject);
        }
    }

    private void FixedUpdate()
    {
        var owner = Transform.Position;
        for (int i = 0; i < radarObjects.Count; i++)
        {
            var near = radarObjects[i];
            var border = borderObjects[i];
            // A tracked object removed from the level takes its blips with it; the others carry on.
            if (!near.Exists() || !border.Exists()) continue;
            var nearPos = near.Transform.Position;
            if (Vector3.Distance(nearPos, owner) > switchDistance)
            {
                helpTransform.LookAt(nearPos);
                border.Transform.Position = owner + switchDistance * helpTransform.Forward;
                SetLayer(border, _borderSprites[i], _radarLayer);
                SetLayer(near, _nearSprites[i], _invisibleLayer);
            }
            else
            {
                SetLayer(border, _borderSprites[i], _invisibleLayer);
                SetLayer(near, _nearSprites[i], _radarLayer);
            }
        }
    }

    private static void SetLayer(SceneObject blip, SceneObject? sprite, int layer)
    {
        blip.Layer = layer;
        if (sprite != null) sprite.Layer = layer;
    }
}
