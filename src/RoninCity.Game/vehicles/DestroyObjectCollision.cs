using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>A road block that takes away the van driving into it, once.</summary>
public sealed class DestroyObjectCollision : Behaviour
{
    private void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Name != "Van") return;
        Destroy(o);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}
