/*
 * Breaks a copy of the real content folder with a single text edit and checks how the host reports
 * it. One theory runs the content check and demands exit code 1, nothing on standard output and
 * one exact error line; the other starts a level on the broken copy and reads the errors from its
 * summary file. Both rely on Edit, which fills the temporary content folder and must therefore run
 * before TempGame.Run is pointed at it. The line number in an expected message is not written in
 * the table: Edit works it out from the edited text, so the shipped files can gain or lose lines
 * without breaking a case.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RoninCity.Host.Tests;

/// <summary>
/// The shipped level, vehicle and advert files broken the way a person breaks them, one edit each: the content check
/// names the file, the line, the object, the component and the field, in one line. Each case edits a copy of the real
/// content folder, so the files under test are the ones the game ships.
/// </summary>
public class FormatErrorTests
{
    // What breaks; the file; the text found there ("~" starts a regular expression) and what replaces it; the text
    // whose line the error names; the message after "content/FILE:LINE: ".
    public static TheoryData<string, string, string, string, string, string> Broken => new()
    {
        // ---------- vehicles ----------
        { "no forward gear", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"gearRatios\": [] }", "gearRatios",
          "object 'Car', component 'VehicleController', field 'gearRatios': is empty; the gearbox needs at least one forward gear" },
        { "a gear of ratio 0", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"gearRatios\": [3.2, 0, 1.5] }", "gearRatios",
          "object 'Car', component 'VehicleController', field 'gearRatios[1]': is 0; it must be from 0.01 to 100 (a gear turns the wheels)" },
        { "a final drive of NaN", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"finalDrive\": NaN }", "finalDrive",
          "bad JSON: 'N' is an invalid start of a value" },
        { "torque written as a word", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"maxEngineTorque\": \"lots\" }", "maxEngineTorque",
          "object 'Car', component 'VehicleController', field 'maxEngineTorque': expected a number, found a string 'lots'" },
        { "gears that change down above the change up", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"shiftDownRpm\": 6500 }", "shiftDownRpm",
          "object 'Car', component 'VehicleController', field 'shiftDownRpm': is 6500; it must be from 0 to 5999 (below 'shiftUpRpm', or the gearbox changes up and down every step)" },
        { "drag that pushes", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"dragCoefficient\": -2 }", "dragCoefficient",
          "object 'Car', component 'VehicleController', field 'dragCoefficient': is -2; it must be from 0 to 1000 (less than 0 pushes the car ever faster)" },
        { "steering past a right angle", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false }", "\"VehicleController\": { \"enabled\": false, \"maxSteerAngle\": 120 }", "maxSteerAngle",
          "object 'Car', component 'VehicleController', field 'maxSteerAngle': is 120; it must be from 0 to 80 (degrees of wheel lock)" },
        { "a weightless car", "prefabs/vehicles/Car.json", "\"mass\": 1200", "\"mass\": 0", "\"VehicleController\"",
          "object 'Car', component 'VehicleController': its Rigidbody's 'mass' is 0; a vehicle's must be from 50 to 50000 kg (lighter, the springs throw it off the road; heavier, the engine never moves it)" },
        { "a car of a million million tonnes", "prefabs/vehicles/Car.json", "\"mass\": 1200", "\"mass\": 1e30", "\"VehicleController\"",
          "object 'Car', component 'VehicleController': its Rigidbody's 'mass' is 1E+30; a vehicle's must be from 50 to 50000 kg (lighter, the springs throw it off the road; heavier, the engine never moves it)" },
        { "wheels too small to lift the body", "prefabs/vehicles/Car.json", "\"VehicleWheel\": { \"steered\": true,", "\"VehicleWheel\": { \"radius\": 0.05, \"steered\": true,", "\"radius\": 0.05",
          "object 'Car/WheelFL', component 'VehicleWheel', field 'radius': is 0.05; it must be from 0.15 to 5 (metres of tyre)" },
        { "a car door on a car with no controller", "prefabs/vehicles/Car.json", "\"VehicleController\": { \"enabled\": false },", "", "\"EnterCar\"",
          "object 'Car/doorCollider', component 'EnterCar': 'doorCollider' is a car door, but no VehicleController is on it or above it; a fighter who got in could never drive to a car stop to get out" },
        { "no rigid body", "prefabs/vehicles/Car.json", "~\"Rigidbody\": \\{[^}]*\\},", "", "\"VehicleController\"",
          "object 'Car', component 'VehicleController': 'Car' has no Rigidbody; a vehicle needs one on the same object" },
        { "a wheel of radius 0", "prefabs/vehicles/Car.json", "\"VehicleWheel\": { \"steered\": true,", "\"VehicleWheel\": { \"radius\": 0, \"steered\": true,", "\"radius\": 0",
          "object 'Car/WheelFL', component 'VehicleWheel', field 'radius': is 0; it must be from 0.15 to 5 (metres of tyre)" },
        { "a spring that pulls", "prefabs/vehicles/Car.json", "\"VehicleWheel\": { \"steered\": true,", "\"VehicleWheel\": { \"spring\": -36000, \"steered\": true,", "\"spring\"",
          "object 'Car/WheelFL', component 'VehicleWheel', field 'spring': is -36000; it must be from 0 to 1E+07 (newtons per metre)" },
        { "a misspelt wheel field", "prefabs/vehicles/Car.json", "\"VehicleWheel\": { \"steered\": true,", "\"VehicleWheel\": { \"raduis\": 0.3, \"steered\": true,", "\"raduis\"",
          "object 'Car/WheelFL', component 'VehicleWheel', field 'raduis': no such field (did you mean 'radius'?)" },
        { "an engine heard at pitch 0", "prefabs/vehicles/Car.json", "\"engineClip\": \"car_engine\"", "\"engineClip\": \"car_engine\", \"idlePitch\": 0", "idlePitch",
          "object 'Car', component 'VehicleEngineSound', field 'idlePitch': is 0; it must be from 0.01 to 10" },
        { "a steering wheel that cannot turn", "prefabs/ui/HUD.json", "\"SteeringWheel\": { ", "\"SteeringWheel\": { \"maximumSteeringAngle\": 0, ", "maximumSteeringAngle",
          "object 'UIController/InGameUI/vehicleControls/steerUI_Car', component 'SteeringWheel', field 'maximumSteeringAngle': is 0; it must be from 1 to 3600 (degrees the wheel turns each way)" },
        { "a pedal on an axis there is not", "prefabs/ui/HUD.json", "\"axis\": \"Vertical\", \"value\": 1", "\"axis\": \"Verticle\", \"value\": 1", "Verticle",
          "object 'UIController/InGameUI/vehicleControls/GasPedal', component 'InputAxisButton', field 'axis': 'Verticle' is not an input axis (Horizontal, Vertical, Jump); the button would move nothing" },
        { "a car camera that runs away", "prefabs/level/LevelSpine.json", "\"VehicleCamera\": {}", "\"VehicleCamera\": { \"followSharpness\": -4 }", "followSharpness",
          "object 'LevelSpine/CarCamera', component 'VehicleCamera', field 'followSharpness': is -4; it must be 0 or more" },

        // ---------- levels ----------
        { "a reference to a manager that is not there", "scenes/scene3.json", "\"gameManager\": \"@Level/GameManager\", \"PointUI\"", "\"gameManager\": \"@Level/GameManagr\", \"PointUI\"", "GameManagr",
          "object 'Dialogs/RadarTip', component 'TriggerActionScript', field 'gameManager': bad reference '@Level/GameManagr': 'Level' has no child named 'GameManagr'" },
        { "a reference the volume needs, left out", "scenes/scene3.json", "\"gameManager\": \"@Level/GameManager\", \"PointUI\"", "\"PointUI\"", "\"TriggerActionScript\": {",
          "object 'Dialogs/RadarTip', component 'TriggerActionScript', field 'gameManager': is not set; this TriggerActionScript needs a GameManager (a reference such as \"@Path/To/Object\")" },
        { "the level spine misspelt", "scenes/scene2.json", "\"prefab\": \"level/LevelSpine\"", "\"prefab\": \"level/LevelSpin\"", "level/LevelSpin",
          "object 'Level': no prefab 'level/LevelSpin' (content/prefabs/level/LevelSpin.json does not exist)" },
        { "an override of an object the spine has not", "scenes/scene2.json", "\"UIController/levelTitle/LevelNumber\"", "\"UIController/levelTitle/LevelNumbr\"", "LevelNumbr",
          "object 'Level': the prefab instance has no object at 'UIController/levelTitle/LevelNumbr'" },
        { "two roots of one name behind a reference", "scenes/scene2.json", "\"name\": \"Pickups\"", "\"name\": \"Enemies\"", "\"Main Camera/MiniMapCamera\"",
          "object 'Level/Main Camera/MiniMapCamera', component 'Radar', field 'trackedObjects[0]': bad reference '@Enemies/Gunman1': 2 objects at the top of content/scenes/scene2.json are named 'Enemies'; give them names of their own" },
        { "a second level manager", "scenes/scene2.json", "~,?\\s*\\]\\s*,?\\s*\\}\\s*$", ",\n    { \"name\": \"Extra\", \"components\": { \"GameManager\": { \"levelEnemies\": 3 } } } ] }\n", "\"Extra\"",
          "object 'Extra', component 'GameManager': a second GameManager in the scene (the first is on 'Level/GameManager'); a scene has one" },
        { "a dialog with no pages", "scenes/scene3.json", "~\"PointText\": \\[[^\\]]*\\]", "\"PointText\": []", "\"PointText\"",
          "object 'Dialogs/RadarTip', component 'TriggerActionScript', field 'PointText': is empty, but the volume opens its dialog: it would show another volume's page" },
        { "a dialog volume nothing sets off", "scenes/scene3.json", "\"gameManager\": \"@Level/GameManager\", \"PointUI\"", "\"activatorTags\": [], \"gameManager\": \"@Level/GameManager\", \"PointUI\"", "activatorTags",
          "object 'Dialogs/RadarTip', component 'TriggerActionScript', field 'activatorTags': is empty, so nothing sets the volume off" },
        { "a storm sequence misspelt", "scenes/scene4.json", "\"sequence\": \"Thunder\"", "\"sequence\": \"Thundr\"", "Thundr",
          "object 'Storm', component 'StartSequenceOnStart', field 'sequence': 'Thundr' is not a sequence of GameManager (a method taking nothing that returns IEnumerator); nothing would start" },
        { "a start pose the enemy's graph has not", "prefabs/enemies/ThugSitting.json", "\"startAnim\": \"Sitting\"", "\"startAnim\": \"Sittin\"", "\"Sittin\"",
          "object 'ThugSitting', component 'EnemyAI', field 'startAnim': the animator controller 'enemy' has no state 'Sittin'" },
        { "a start pose a pedestrian's graph has not", "scenes/streettest.json", "\"startAnim\": \"Talking On Phone\"", "\"startAnim\": \"On The Phone\"", "On The Phone",
          "object 'PhoneCaller1', component 'NPCScript', field 'startAnim': the animator controller 'pedestrian' has no state 'On The Phone'" },
        { "a dock hand who starts beaten", "scenes/scene4.json", "\"HealthManager\": { \"health\": 200 }", "\"HealthManager\": { \"health\": 0 }", "\"health\": 0",
          "object 'Enemies/Thug1', component 'HealthManager', field 'health': is 0: the character would start beaten (its bar empty, nothing left to hit)" },
        { "cash written as a word", "scenes/scene3.json", "\"MoneyScript\": { \"amount\": 50 }", "\"MoneyScript\": { \"amount\": \"fifty\" }", "fifty",
          "object 'Pickups/Cash1', component 'MoneyScript', field 'amount': expected a number, found a string 'fifty'" },
        { "a van with nowhere to go", "scenes/scene8.json", "~\"waypoints\": \\[[^\\]]*\\]", "\"waypoints\": []", "\"waypoints\"",
          "object 'Van', component 'RouteDriver', field 'waypoints': is empty, so the vehicle never moves" },
        { "a cousin walking into the swings", "scenes/scene7.json", "\"EscortFollow\": { \"leader\"", "\"EscortFollow\": { \"followDistance\": 1, \"leader\"", "followDistance",
          "object 'Cousin', component 'EscortFollow', field 'followDistance': is 1: closer than 2 m the fighter's own swings reach him" },
        { "a fog mode there is not", "scenes/scene2.json", "\"fogMode\": \"Linear\"", "\"fogMode\": \"Misty\"", "Misty",
          "object '(render settings)', field 'fogMode': 'Misty' is not a value of FogMode (Linear, Exponential, ExponentialSquared)" },
        { "a level cut short", "scenes/scene5.json", "~(?s)\"objects\".*", "\"objects\": [ { \"name\": \"Half\", ", "Half",
          "bad JSON: Expected start of a property name or value, but instead reached end of data" },

        { "a pedestrian a kilometre tall", "prefabs/pedestrians/Pedestrian.json", "\"radius\": 0.28, \"height\": 1.75", "\"radius\": 0.28, \"height\": 1000000", "1000000",
          "object 'Pedestrian', component 'CapsuleCollider', field 'height': is 1E+06; it must be from 0 to 10000 (metres)" },
        { "a ground box turned inside out", "scenes/scene2.json", "\"BoxCollider\": { \"size\": [160,", "\"BoxCollider\": { \"size\": [-160,", "[-160",
          "object 'Ground', component 'BoxCollider', field 'size.x': is -160; it must be from 0 to 10000 (metres)" },

        // ---------- adverts ----------
        { "advert placements out of order", "prefabs/ads/AdsManager.json", "{\"adScene\": \"Mainmenu\",", "{\"adScene\": \"Pause\",", "adPlaceholdersList",
          "object 'AdsManager', component 'AdsManager', field 'adPlaceholdersList[0].adScene': is Pause, but entry 0 is the Mainmenu placement (the table goes by position): put the entries in the order Mainmenu, Loading1, Loading2, Pause, Complete, Fail, Rewarded, AppExit, SelectionScene" },
        { "an advert network there is not", "prefabs/ads/AdsManager.json", "{\"adScene\": \"Mainmenu\", \"interstitialAds\": [\"Admob\",", "{\"adScene\": \"Mainmenu\", \"interstitialAds\": [\"Admobb\",", "Admobb",
          "object 'AdsManager', component 'AdsManager', field 'adPlaceholdersList[0].interstitialAds[0]': 'Admobb' is not a value of InterstitialAdNetwork (None, Admob, Ironsource, Unity, Applovin)" },
        { "an advert placement emptied", "prefabs/ads/AdsManager.json", "~\\{\"adScene\": \"Mainmenu\"[^}]*\\}", "null", "adPlaceholdersList",
          "object 'AdsManager', component 'AdsManager', field 'adPlaceholdersList[0]': is null; write the Mainmenu placement's entry" },
        { "the advert table cut short", "prefabs/ads/AdsManager.json", "~\\{\"adScene\": \"SelectionScene\"[^}]*\\},", "", "adPlaceholdersList",
          "object 'AdsManager', component 'AdsManager', field 'adPlaceholdersList': has 8 entries of 9; SelectionScene would show no advert" },
        { "rewarded videos from a network without them", "prefabs/ads/AdsManager.json", "\"rewardedAds\": [\"Admob\", \"Unity\", \"Ironsource\"]", "\"rewardedAds\": [\"Applovin\"]", "adPlaceholdersList",
          "object 'AdsManager', component 'AdsManager', field 'adPlaceholdersList[6].rewardedAds': names Applovin, which has no rewarded videos; that turn shows none" },
        { "a frequency rule waiting a negative time", "prefabs/ads/AdsManager.json", "\"minSecondsBetweenInterstitials\": 180", "\"minSecondsBetweenInterstitials\": -5", "minSecondsBetweenInterstitials",
          "object 'AdsManager', component 'AdsManager', field 'frequencyRule.minSecondsBetweenInterstitials': is -5; 0 means no limit, more is seconds between interstitials" },
        { "an advert network without its key", "prefabs/ads/AdsManager.json", "\"AppLovin_SDK_KEY\": \"placeholder-applovin-sdk-key\"", "\"AppLovin_SDK_KEY\": \"\"", "AppLovin_SDK_KEY",
          "object 'AdsManager', component 'AdsManager', field 'AppLovin_SDK_KEY': is empty, so AppLovin never fills" },
        { "a privacy policy page that is not there", "scenes/scene0.json", "\"PrivacyPolicy\": \"web/privacy-policy.html\"", "\"PrivacyPolicy\": \"web/privacy.html\"", "web/privacy.html",
          "object 'Canvas/Mainmenu/Consent', component 'ConsentScript', field 'PrivacyPolicy': 'web/privacy.html' is neither an http(s) address nor a file in the content folder; the button would open nothing" },
    };

    /// <summary>A copy of the shipped content with one edit; returns the line of <paramref name="lineOf"/> in the edited file.</summary>
    internal static int Edit(TempGame game, string file, string find, string replace, string lineOf)
    {
        // The copy is made before anything is written, so the edit lands in the temporary folder
        // and the repository's own files stay as they are.
        game.CopyContentFrom(TempGame.RepositoryContent());
        // The file argument is relative to the content folder and uses forward slashes. The same
        // text is reused in the expected message, so an entry in the table has to be spelt just as
        // the error prints it.
        var path = Path.Combine(game.Content, file);
        var text = File.ReadAllText(path);
        // Both branches below change one place only, the first match, and both fail when there is
        // no match. Without that failure a case whose shipped file had moved on would run on
        // unbroken content and fail later with a message that says nothing of the cause.
        string edited;
        if (find.StartsWith('~'))
        {
            // The leading "~" is a marker and not part of the pattern, so it is cut off. Patterns
            // serve where the shipped text is long or spans lines: [^}]* runs to the next closing
            // brace, (?s) with .* swallows the rest of the file to cut it short, and a pattern
            // ending in $ ties the match to the end of the file, where a further object can be
            // added.
            var re = new Regex(find[1..]);
            Assert.Matches(re, text);
            // In a regular expression's replacement text "$" introduces a group, so each one is
            // doubled to come out as a plain character. The count of 1 keeps the edit to the first
            // match; without it a pattern such as the one for "waypoints" would empty each list in
            // the file that fits it.
            edited = re.Replace(text, replace.Replace("$", "$$"), 1);
        }
        else
        {
            // An ordinal search compares character by character, whatever the culture of the
            // machine. It finds the first occurrence, and the expected messages depend on that:
            // the text of a steered wheel is replaced where it first stands in the car's file,
            // which is why those cases name 'Car/WheelFL'.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // The message names the text and the file, since the usual cause is a change to the
            // shipped content and the cure is a new search text in the table.
            Assert.True(at >= 0, $"'{find}' is not in {file} any more; the case needs mending");
            // Keeps everything before the match and everything after it. An empty replacement
            // therefore deletes the match, as the cases for a missing controller and a missing
            // reference do; the text around it must still be valid JSON, so the text to find takes
            // the trailing comma with it or leaves a field behind it.
            edited = text[..at] + replace + text[(at + find.Length)..];
        }
        File.WriteAllText(path, edited);
        // The position is looked up in the edited text because the edit can move lines: the case
        // of the second level manager puts a line break before its new object, so "Extra" stands
        // on a line the shipped file does not have. The first occurrence counts, so the text given
        // must not appear earlier in the file than the place the error names.
        int pos = edited.IndexOf(lineOf, StringComparison.Ordinal);
        Assert.True(pos >= 0, $"'{lineOf}' is not in the edited {file}");
        return edited[..pos].Count(c => c == '\n') + 1;
    }

    /// <summary>
    /// Takes each row of Broken through the content check of the whole folder. The first column
    /// serves only to label the case in the test's name and in the exit code message; the line
    /// column goes to Edit, and the last column is compared in full.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void The_check_names_the_place_of_each_break(string what, string file, string find, string replace, string lineOf, string expected)
    {
        using var game = new TempGame();
        int line = Edit(game, file, find, replace, lineOf);
        // The check runs over the complete copied folder, not just the edited file, so the single
        // error line asked for below also shows that one break does not set off others. The car is
        // a good instance: level 3 loads it too, yet its broken wheel may be reported only once,
        // at the prefab.
        var (code, output, error) = TempGame.Run("--check-content", "--content", game.Content);
        // The exit code is tested first and carries both output streams in its message, so a check
        // that passes by mistake or falls over shows what it printed instead of a bare mismatch
        // further down.
        Assert.True(code == 1, $"{what}: exit {code}\n{output}{error}");
        Assert.Equal("", output);
        // The error text ends in a line break; dropping empty entries keeps that from counting as
        // a second line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        var where = $"content/{file}:{line}: ";
        // The whole line is compared, so a change to the wording, a limit or a list of allowed
        // values in the check needs the same change in the table. Indexes in field names count
        // from 0: with gear ratios of 3.2, 0 and 1.5 the faulty one is gearRatios[1]. The '\r' is
        // trimmed because the split above leaves it on lines that end the Windows way.
        Assert.Equal(where + expected, lines[0].TrimEnd('\r'));
        // Three spaces and "at " are how .NET begins each frame of a stack trace, so this refuses
        // a trace even where it is folded into the one line allowed.
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>
    /// Four of the breaks above, met by a running game instead of the check. The level of each row
    /// is one that loads the edited file, otherwise the break would go unnoticed. The message is a
    /// fragment and leaves out the line number, since it is looked for inside a longer error. The
    /// last column parts the soft breaks, an advert table or a pedal that does less than it should,
    /// from the hard ones, where the level cannot be built.
    /// </summary>
    public static TheoryData<string, int, string, string, string, string, bool> InGame => new()
    {
        // what; the level opened; the edit; the message the run reports; whether the level still plays
        { "a pedal on an axis there is not", 3, "prefabs/ui/HUD.json", "\"axis\": \"Vertical\", \"value\": 1", "\"axis\": \"Verticle\", \"value\": 1",
          "component 'InputAxisButton', field 'axis': 'Verticle' is not an input axis", true },
        { "the advert table cut short", 0, "prefabs/ads/AdsManager.json", "~\\{\"adScene\": \"SelectionScene\"[^}]*\\},", "",
          "field 'adPlaceholdersList': has 8 entries of 9; SelectionScene would show no advert", true },
        { "a reference the volume needs, left out", 3, "scenes/scene3.json", "\"gameManager\": \"@Level/GameManager\", \"PointUI\"", "\"PointUI\"",
          "content/scenes/scene3.json:", false },
        { "a wheel of radius 0", 3, "prefabs/vehicles/Car.json", "\"VehicleWheel\": { \"steered\": true,", "\"VehicleWheel\": { \"radius\": 0, \"steered\": true,",
          "component 'VehicleWheel', field 'radius': is 0", false },
    };

    /// <summary>
    /// A soft break must be reported while the level still runs to its time limit and exits with 0;
    /// a hard one must end the run with exit code 1 and one line of error. In both cases the
    /// summary file is written and lists the problem once.
    /// </summary>
    [Theory]
    [MemberData(nameof(InGame))]
    public void A_running_game_plays_on_past_a_soft_break_and_stops_cleanly_at_a_hard_one(string what, int level, string file, string find, string replace, string message, bool plays)
    {
        using var game = new TempGame();
        // The returned line is not needed here, but Edit still insists on finding its last
        // argument in the edited text. A literal edit passes its own replacement, which is sure to
        // be there; an edit that deletes text passes an opening brace, which a JSON object always
        // has.
        Edit(game, file, find, replace, find.StartsWith('~') ? "" : replace.Length > 0 ? replace : "{");
        var summary = Path.Combine(game.Base, "s.json");
        // The time limit is what ends a level that plays. The data folder and the summary path
        // both lie in the temporary game, so runs of different cases do not share saved data or
        // overwrite each other's summary.
        var (code, _, error) = TempGame.Run("--headless", "--level", level.ToString(), "--seconds", "0.5", "--content", game.Content, "--data-dir", game.Data, "--summary", summary);
        Assert.DoesNotContain("   at ", error);
        // Read before the two outcomes part, so a run stopped by a hard break has to leave a
        // complete summary too; a missing or half-written file fails the test here.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(summary));
        var errors = doc.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Exactly one entry may contain the message, so an error repeated each frame or each time
        // the file is loaded fails. Other entries are allowed, as long as they do not mention an
        // exception.
        Assert.Single(errors, e => e.Contains(message));
        Assert.DoesNotContain(errors, e => e.Contains("Exception"));
        if (plays)
        {
            Assert.True(code == 0, $"{what}: exit {code}\n{error}");
            // An exit code of 0 alone would also fit a run that had ended up in another scene, so
            // the summary must name the level that was asked for.
            Assert.Equal(level, doc.RootElement.GetProperty("scene").GetInt32());
        }
        else
        {
            // Standard error is held to one line only for a hard break. There it is all the player
            // is told before the game closes, so it has to carry the message itself and not just
            // point to the summary.
            Assert.True(code == 1, $"{what}: exit {code}\n{error}");
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, error);
        }
    }
}
