using RoninCity.Engine;

namespace RoninCity.Desktop.Debug;

/// <summary>The physics world's colliders, trigger volumes and navigation paths for the overlay.</summary>
public static class PhysicsDebugSource
{
    public static string Describe(Runtime rt) => "physics: no debug view yet";

    public static void Draw(Runtime rt, WorldLines lines)
    {
    }
}
