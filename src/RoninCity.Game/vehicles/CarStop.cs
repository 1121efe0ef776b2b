using RoninCity.Engine;

namespace RoninCity.Game.Vehicles;

/// <summary>A place where the car may be left: shows the exit button while the car stands in it.</summary>
public sealed class CarStop : Behaviour
{
    public SceneObject carDoorButton = null!;

    private void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerCar") carDoorButton.SetActive(true);
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerCar") carDoorButton.SetActive(false);
    }
}
