using RoninCity.Engine;

namespace RoninCity.Game.World;

/// <summary>A street light that is lit only while the fighter stands inside its volume.</summary>
public sealed class streetLight : Behaviour
{
    private void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && GetComponent<Light>() is { } light) light.Enabled = true;
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && GetComponent<Light>() is { } light) light.Enabled = false;
    }
}
