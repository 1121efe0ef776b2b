using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Game.Vehicles;

public sealed partial class EnterCar : IContentChecked
{
    // A door that seats the fighter in something that cannot drive traps him: leaving needs a car stop's bay.
    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (SceneObject.GetComponentInParent<VehicleController>() == null)
            check.Fail(null, $"'{SceneObject.Name}' is a car door, but no VehicleController is on it or above it; a fighter who got in could never drive to a car stop to get out");
    }
}
