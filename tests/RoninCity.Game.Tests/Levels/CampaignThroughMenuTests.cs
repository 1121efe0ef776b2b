using RoninCity.Host;
using RoninCity.Host.Autoplay;
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The whole campaign as a newcomer plays it: from a fresh data folder the bot starts at the menu, opens level 1 from
/// level select and goes on through each complete screen's NEXT LEVEL button to level 10, whose button leads back to
/// the menu. Headless and in-process, so the menu's own state can be looked at after the last level.
/// </summary>
public sealed class CampaignThroughMenuTests
{
    [Fact]
    public void The_bot_plays_from_the_menu_through_all_ten_levels_and_the_menu_opens_every_level_with_the_records()
    {
        using var game = new RealLevel(0, options: o => o with { Autoplay = true });
        var rt = game.Rt;
        var bot = new AutoplayBot(playOnThroughEndScreens: true);
        var visited = new List<int> { 0 };
        const float dt = 1f / 60f;
        // Ten levels at up to a few minutes of game time each; a level takes the bot a few real seconds.
        for (long frame = 0; frame < 60L * 60 * 40; frame++)
        {
            bot.BeforeFrame(rt);
            rt.Frame(dt);
            int scene = rt.Scenes.CurrentBuildIndex;
            if (scene != visited[^1]) visited.Add(scene);
            if (scene == 0 && visited.Count > 2) break;
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0], visited);

        // Back at the menu, left alone: it opens straight on the main panel, without the splash.
        for (int i = 0; i < 90; i++) rt.Frame(dt);
        var menu = rt.Scenes.FindFirst<MainMenuController>();
        Assert.NotNull(menu);
        Assert.Equal(10, rt.Prefs.GetInt("LevelsUnlocked", 0));
        Assert.Equal(1, rt.Prefs.GetInt(LevelRecords.CampaignCompleteKey, 0));
        Assert.All(menu!.allLevels, card => Assert.True(card.GetComponent<Button>()!.interactable, card.Name + " is locked"));
        var records = rt.Scenes.FindFirst<CampaignRecords>()!;
        Assert.True(records.Celebrating);
        Assert.Equal(0, rt.Prefs.GetInt(LevelRecords.CampaignCelebrateKey, -1));   // shown once
        for (int level = 1; level <= 10; level++)
        {
            var text = menu.allLevels[level - 1].Transform.Find("Record")!.SceneObject.GetComponent<Text>()!.text;
            Assert.StartsWith("BEST ", text);
            Assert.True(rt.Prefs.GetInt(LevelRecords.BestTimeKey(level), 0) > 0, $"no best time for level {level}");
        }
        var problems = rt.Log.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Empty(problems);
    }
}
