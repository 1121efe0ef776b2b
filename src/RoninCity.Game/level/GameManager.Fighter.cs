using RoninCity.Engine;

namespace RoninCity.Game.Level;

/// <summary>What the endings need of the fighter's controller: its own time scale.</summary>
public interface IFighterTimeScale
{
    float FighterTimeScale { get; set; }
}

public sealed partial class GameManager
{
    private static void FreezeFighter(SceneObject fighter)
    {
        var controller = fighter.GetComponent<IFighterTimeScale>();
        if (controller != null) controller.FighterTimeScale = 0f;
    }
}
