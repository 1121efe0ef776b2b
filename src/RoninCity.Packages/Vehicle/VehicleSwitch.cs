using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

/// <summary>Switches a car's own driving components (controller, input, engine sound, ...) on or off as a whole.</summary>
public static class VehicleSwitch
{
    [ThreadStatic] private static List<Behaviour>? _scratch;

    /// <summary>
    /// Enables or disables every behaviour on <paramref name="car"/>'s object that is not one of the engine's own
    /// (its renderers, lights and colliders stay as they are, so a parked car is still seen and still solid).
    /// </summary>
    public static void SetEnabled(SceneObject car, bool on)
    {
        var list = _scratch ??= new List<Behaviour>(8);
        list.Clear();
        car.GetComponents(list);
        var engine = typeof(Component).Assembly;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType().Assembly != engine) list[i].Enabled = on;
        list.Clear();
    }
}
