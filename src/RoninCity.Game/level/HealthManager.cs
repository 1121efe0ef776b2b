using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>The health record of enemies, pedestrians and breakable targets.</summary>
public sealed class HealthManager : Behaviour
{
    public int maxHealth;
    public int health;

    // The level sets only the starting health; bars divide by it, whatever maxHealth the data held.
    private void Awake() => maxHealth = health;
}
