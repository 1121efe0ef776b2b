/*
 * Writes a one-scene content folder to the temp directory, loads it through ContentLoader and
 * checks whether the GameManager's kill objective is accepted. An enemy count of 0 or less is
 * rejected only while allKilledComplete is set, and the exact error text is compared. A null
 * reason marks a case that must load.
 */
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Tests.Level;

public class GameManagerContentTests
{
    [Theory]
    [InlineData(0, true, "is 0 while 'allKilledComplete' is set, so the level completes at the first cash picked up, with no enemy to defeat")]
    [InlineData(-2, true, "is -2 while 'allKilledComplete' is set, so the level can never be completed")]
    [InlineData(0, false, null)]   // a level won some other way needs no count
    [InlineData(3, true, null)]
    public void A_kill_objective_that_can_never_be_met_is_a_content_error(int levelEnemies, bool allKilledComplete, string? reason)
    {
        // The GUID folder keeps the cases apart. It must stay the direct parent of "content",
        // because the cleanup deletes the parent of dir.
        var dir = Path.Combine(Path.GetTempPath(), "rc-gm-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        try
        {
            var path = Path.Combine(dir, "scenes", "scene1.json");
            // The manager's own references are set (a level must set them), so only the objective can be at fault.
            var screens = string.Join(", ", new[] { "controls", "InGameUI", "vehicleControls", "steerUI_Car", "buttonUI_Car",
                "LevelCompletePanel", "LevelFailedPanel", "PausePanel", "levelTitle", "Tutorial_Intro_Panel", "blockedAreaText",
                "FadePanel", "cash_text_UI", "people_text_UI", "EnterCarDoor_UI", "ExitCarDoor_UI", "loading" }.Select(f => $"\"{f}\": \"@UI\""));
            File.WriteAllText(path, $$"""
                { "objects": [ { "name": "GameManager", "components": { "GameManager": {
                    "levelEnemies": {{levelEnemies}},
                    "allKilledComplete": {{(allKilledComplete ? "true" : "false")}},
                    "player": "@P", "player_Cam": "@P", "car_Cam": "@P", "directional_Light": "@P", "uicontroller": "@UI" } } },
                  { "name": "P" }, { "name": "UI", "components": { "UIController": { {{screens}} } } } ] }
                """);
            var loader = new ContentLoader(dir, ComponentRegistry.WithEngine(typeof(GameManager).Assembly));
            if (reason == null)
            {
                // Loading without an exception is the whole check here.
                loader.LoadSceneFile(path);
                return;
            }
            var e = Assert.Throws<ContentException>(() => loader.LoadSceneFile(path));
            Assert.Equal($"content/scenes/scene1.json:2: object 'GameManager', component 'GameManager', field 'levelEnemies': {reason}", e.Message);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }
}
