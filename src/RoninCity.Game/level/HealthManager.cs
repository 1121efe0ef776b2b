using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>The health record of enemies, pedestrians and breakable targets.</summary>
public sealed class HealthManager : Behaviour, IContentChecked
{
    public int maxHealth;
    public int health;

    // The level sets only the starting health; bars divide by it, whatever maxHealth the data held.
    private void Awake() => maxHealth = health;

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (health <= 0) check.Problem(nameof(health), $"is {health}: the character would start beaten (its bar empty, nothing left to hit)");
    }
}
