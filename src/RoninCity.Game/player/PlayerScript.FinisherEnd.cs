namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    // Switching the fighter off (E at a car door mid-knockout, a cut to a dialog) drops the finisher's end timer;
    // without this the fighter would come back unable to move or attack.
    private void OnDisable()
    {
        if (!_inFinisher) return;
        vtdc.AbortFinisher();
        EndFinisher();
    }
}
