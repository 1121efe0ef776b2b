using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Host.Frames;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// --autoplay: the bot writes its input before each frame. Headless its run is over at the end screen, which stays
/// open for the summary; in the window it plays on through the end screens' buttons.
/// </summary>
public sealed class BotPart(bool endsAtEndScreen) : IFramePart
{
    public AutoplayBot Bot { get; } = new(playOnThroughEndScreens: !endsAtEndScreen);

    /// <summary>The bot's figures for the summary.</summary>
    public void WriteSummary(Utf8JsonWriter w) => Bot.WriteSummary(w);

    public void BeforeFrame(FrameRun run) => Bot.BeforeFrame(run.Runtime);

    public void AfterFrame(FrameRun run)
    {
        if (!endsAtEndScreen) return;
        var rt = run.Runtime;
        string state = RunSummary.LevelState(rt);
        if (state == "complete" || (state == "failed" && !Bot.GoesOnAfterFailing(rt)))
        {
            rt.Log.Info($"Autoplay: level {state} after {rt.Time.Time:0.##} s of game time{FighterHealth(rt)}, lowest {Bot.LowestHealth:0}; {Bot.SecondsDriving:0} s at the wheel, {Bot.EnemiesRunOver} run over");
            run.Stop("the level ended");
        }
    }

    // How the bot came out of it, for tuning the levels' difficulty.
    private static string FighterHealth(Runtime rt) =>
        rt.Scenes.FindWithTag("Player")?.GetComponent<RoninCity.Packages.Character.FighterMotor>() is { } f
            ? $", health {f.currentHealth:0} of {f.maxHealth:0}" : "";
}
