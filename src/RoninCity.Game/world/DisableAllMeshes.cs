using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>
/// Hides every mesh on and below its object when the level starts (blocked areas, trigger volumes drawn in the
/// editor); the colliders and everything else keep working. Objects switched off at that moment keep theirs.
/// </summary>
public sealed class DisableAllMeshes : Behaviour
{
    public List<MeshRenderer> renderers = new();

    private void Awake()
    {
        renderers.Clear();
        GetComponentsInChildren(renderers);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = false;
    }
}
