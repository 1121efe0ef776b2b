using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Hides everything drawn on and below its object when the level starts (meshes, skinned meshes, sprites, trails):
/// trigger volumes and stops that are drawn while the level is made. The colliders and everything else keep
/// working. Objects switched off at that moment keep theirs.
/// </summary>
public sealed class DisableAllMeshes : Behaviour
{
    /// <summary>The renderers found and switched off at start.</summary>
    public List<Behaviour> renderers = new();

    private void Awake()
    {
        renderers.Clear();
        Collect<MeshRenderer>();
        Collect<SkinnedMeshRenderer>();
        Collect<SpriteRenderer>();
        Collect<TrailRenderer>();
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = false;
    }

    private void Collect<T>() where T : Behaviour
    {
        var found = new List<T>();
        GetComponentsInChildren(found);
        renderers.AddRange(found);
    }
}
