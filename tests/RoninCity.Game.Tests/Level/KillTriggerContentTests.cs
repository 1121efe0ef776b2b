/*
 * Proves that enemies and civilians bind their kill triggers from scene JSON alike, whether the
 * data is refused or accepted. Both tests hand raw JSON field values to Load, which wraps them in
 * a minimal scene, writes it to a temporary folder, loads it through ContentLoader and deletes the
 * folder. One test cuts a single list short and expects a ContentException; the other reads the
 * bound values back from the loaded component.
 */
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Level;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.Tests.Level;

/// <summary>Enemies and civilians read their kill triggers from scene files through the same fields and rules.</summary>
public class KillTriggerContentTests
{
    /// <summary>
    /// Each row names the carrier, the list to cut and the object list it must match. Between the
    /// two carriers, the rule list and the count list of the instantiate, enable and disable groups
    /// are each cut once.
    /// </summary>
    public static TheoryData<string, string, string> ShortLists => new()
    {
        { "EnemyAI", "instantiateAfter", "instantiateObject" },
        { "EnemyAI", "numberOfEnemies2", "enableObject" },
        { "EnemyAI", "disableAfter", "disableobject" },
        { "NPCScript", "numberOfEnemies1", "instantiateObject" },
        { "NPCScript", "enableAfter", "enableObject" },
        { "NPCScript", "numberOfEnemies4", "disableobject" },
    };

    [Theory]
    [MemberData(nameof(ShortLists))]
    public void A_rule_list_shorter_than_its_objects_is_refused_on_either_carrier(string component, string shortList, string objects)
    {
        // All three groups start complete with two entries each, so the list cut below is the only
        // mismatch the loader can report.
        var groups = new Dictionary<string, string>
        {
            ["instantiateObject"] = "[\"@T\", \"@T\"]", ["instantiateAfter"] = "[\"ThisEnemyKilled\", 1]", ["numberOfEnemies1"] = "[0, 2]",
            ["enableObject"] = "[\"@T\", \"@T\"]", ["enableAfter"] = "[\"AllEnemiesKilled\", 0]", ["numberOfEnemies2"] = "[0, 0]",
            ["disableobject"] = "[\"@T\", \"@T\"]", ["disableAfter"] = "[\"NumberOfEnemiesDisableAfter\", -1]", ["numberOfEnemies4"] = "[3, 0]",
        };
        // Keeps the text before the first comma and closes the bracket again: "[0, 2]" becomes
        // "[0]", one entry against two objects.
        groups[shortList] = groups[shortList][..groups[shortList].IndexOf(',')] + "]";
        var e = Assert.Throws<ContentException>(() => Load(component, groups));
        Assert.Contains($"component '{component}', field '{shortList}': the list has 1 entries but its partner list '{objects}' has 2", e.Message);
    }

    [Theory]
    [InlineData("EnemyAI")]
    [InlineData("NPCScript")]
    public void Rules_bind_by_name_or_number_to_the_same_values_on_either_carrier(string component)
    {
        // Six objects let each enable rule appear twice, by name in the first three entries and by
        // number in the last three.
        var scene = Load(component, new Dictionary<string, string>
        {
            ["enableObject"] = "[\"@T\", \"@T\", \"@T\", \"@T\", \"@T\", \"@T\"]",
            ["enableAfter"] = "[\"AllEnemiesKilled\", \"ThisEnemyKilled\", \"NumberOfEnemies\", -1, 0, 1]",
            ["numberOfEnemies2"] = "[0, 0, 3, 0, 0, 3]",
            ["disableobject"] = "[\"@T\"]", ["disableAfter"] = "[-1]", ["numberOfEnemies4"] = "[0]",
        });
        // Roots[0] is the carrier because Load writes object "C" first. The cast to Component
        // gives both branches of the conditional a common type.
        var carrier = (KillTriggerCarrier)(component == "EnemyAI" ? (Component?)scene.Roots[0].GetComponent<EnemyAI>() : scene.Roots[0].GetComponent<NPCScript>())!;
        // The names bind to -1, 0 and 1 in that order, so the second half, written as numbers,
        // must repeat the first.
        Assert.Equal(new[] { -1, 0, 1, -1, 0, 1 }, carrier.enableAfter.Select(r => (int)r));
        Assert.Equal(KillTriggerCarrier.DisableAfter.AllEnemiesKilledDisableAfter, carrier.disableAfter[0]);
        Assert.Equal(new[] { 0, 0, 3, 0, 0, 3 }, carrier.numberOfEnemies2);
    }

    /// <summary>
    /// Values are pasted in as raw JSON, so callers supply their own quotes and brackets. A loading
    /// exception passes through the finally block to the caller after the folder is removed.
    /// </summary>
    private static LoadedScene Load(string component, Dictionary<string, string> fields)
    {
        // The GUID gives each call its own folder. Cleanup deletes the parent of "content", so
        // nothing else may be put there.
        var dir = Path.Combine(Path.GetTempPath(), "rc-kt-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        try
        {
            var path = Path.Combine(dir, "scenes", "test.json");
            var body = string.Join(", ", fields.Select(kv => $"\"{kv.Key}\": {kv.Value}"));
            // Carriers need a level manager, and it needs its own references; they all point at placeholders.
            var screens = string.Join(", ", new[] { "controls", "InGameUI", "vehicleControls", "steerUI_Car", "buttonUI_Car",
                "LevelCompletePanel", "LevelFailedPanel", "PausePanel", "levelTitle", "Tutorial_Intro_Panel", "blockedAreaText",
                "FadePanel", "cash_text_UI", "people_text_UI", "EnterCarDoor_UI", "ExitCarDoor_UI", "loading" }.Select(f => $"\"{f}\": \"@T\""));
            // With two dollar signs, only doubled braces interpolate; single braces are literal
            // JSON. Keep "C" first, since a test finds it by position.
            File.WriteAllText(path, $$"""
                { "objects": [ { "name": "C", "components": { "{{component}}": { "gameManager": "@GM", {{body}} } } }, { "name": "T" },
                  { "name": "GM", "components": { "GameManager": { "levelEnemies": 3, "player": "@T", "player_Cam": "@T", "car_Cam": "@T",
                    "directional_Light": "@T", "uicontroller": "@UI" } } },
                  { "name": "UI", "components": { "UIController": { {{screens}} } } } ] }
                """);
            return new ContentLoader(dir, ComponentRegistry.WithEngine(typeof(GameManager).Assembly)).LoadSceneFile(path);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }
}
