using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Screens;

/// <summary>
/// A difficulty switch (level select, settings): each press moves the preference "Difficulty" to the next of STORY,
/// NORMAL and HARD, shows it on its label and has the level cards show that difficulty's records and medals.
/// </summary>
public sealed class DifficultyToggle : Behaviour
{
    public Text? label;
    [OptionalInContent] public CampaignRecords? records;

    private void OnEnable() => Show();

    public void NextDifficulty()
    {
        var next = Difficulty.Next(Difficulty.Of(Prefs, Log));
        PlayerSettings.Write(Prefs, PlayerSettings.Difficulty, (int)next);
        Show();
        records?.Refresh();
    }

    private void Show()
    {
        if (label != null) label.text = "DIFFICULTY: " + Difficulty.Name(Difficulty.Of(Prefs, Log));
    }
}
