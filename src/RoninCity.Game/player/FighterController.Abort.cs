namespace RoninCity.Game.Player;

public partial class FighterController
{
    /// <summary>
    /// Ends a finisher where it stands: its end call never came (the fighter was switched off mid-grapple, which drops
    /// its timers), so the body is handed back to locomotion at once rather than left held for good.
    /// </summary>
    public void AbortFinisher()
    {
        isJumping = false;
        useLeftStickInput = true;
        if (animator == null) return;
        foreach (var parameter in FinisherParameters) animator.SetBool(parameter, false);
        animator.SetBool("IsJumping", false);
        if (baseLayerState is not ("Free Movement" or "Free Crouch")) animator.Play("Free Movement");
    }

    private static readonly string[] FinisherParameters = ["KnockOut", "CounterKnockOut", "CounterKnockOut2"];
}
