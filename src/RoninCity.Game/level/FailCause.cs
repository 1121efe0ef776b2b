namespace RoninCity.Game.Level;

/// <summary>Why a level was lost; the failed screen says it in words.</summary>
public enum FailCause
{
    /// <summary>Nothing said why (level data started the ending by itself).</summary>
    None = 0,
    /// <summary>The fighter's health ran out.</summary>
    KnockedDown = 1,
    /// <summary>A security camera saw the fighter.</summary>
    SeenByCamera = 2,
    /// <summary>A lookout (a run-on-sight watcher) saw the fighter and ran for help.</summary>
    SeenByLookout = 3,
    /// <summary>A blow landed on the pedestrian the fighter protects.</summary>
    CousinHurt = 4,
}

/// <summary>The words for each <see cref="FailCause"/>: the failed screen's line and the caught message.</summary>
public static class FailCauseText
{
    /// <summary>The failed screen's line under its title.</summary>
    public static string Reason(FailCause cause) => cause switch
    {
        FailCause.KnockedDown => "You were knocked down.",
        FailCause.SeenByCamera => "A security camera saw you.",
        FailCause.SeenByLookout => "A lookout saw you and ran for help.",
        FailCause.CousinHurt => "Your cousin was hurt.",
        _ => "The night went wrong. Try again.",
    };

    /// <summary>The message shown over the street the moment a watcher catches the fighter.</summary>
    public static string Caught(FailCause cause) => cause switch
    {
        FailCause.SeenByCamera => "SEEN BY A CAMERA!",
        FailCause.SeenByLookout => "A LOOKOUT SAW YOU!",
        _ => "YOU HAVE BEEN SPOTTED!",
    };
}
