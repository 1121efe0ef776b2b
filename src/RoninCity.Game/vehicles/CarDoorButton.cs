using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>On the HUD's enter and exit buttons: remembers which car's door the button acts on.</summary>
public sealed class CarDoorButton : Behaviour
{
    public SceneObject? currentCar;

    /// <summary>The buttons' tap: true gets in, false gets out. With no car remembered it does nothing.</summary>
    public void enterexit(bool val)
    {
        if (!currentCar.Exists()) return;
        currentCar!.GetComponent<EnterCar>()?.EnterExitCar(val);
    }
}
