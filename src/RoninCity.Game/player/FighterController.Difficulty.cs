using RoninCity.Game.Level;

namespace RoninCity.Game.Player;

public partial class FighterController
{
    // Health comes back faster on STORY, slower on HARD.
    protected override float RecoveryScale => SceneObject.Runtime == null ? 1f : Difficulty.Tuning(Runtime).Recovery;
}
