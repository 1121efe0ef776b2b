namespace RoninCity.Host.Autoplay;

/// <summary>
/// One thing the bot knows how to do (fight, drive, break crates, stay unseen...). Each skill owns its own state; the
/// bot asks its skills in a fixed order every frame and the first that acts has the frame.
/// </summary>
public interface IBotSkill
{
    /// <summary>Writes this frame's input if the skill has something to do now; true when it did and the frame is taken.</summary>
    bool Act(BotFrame f);
}
