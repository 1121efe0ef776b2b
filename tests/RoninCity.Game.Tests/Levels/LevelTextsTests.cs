using System.Numerics;
using System.Text.RegularExpressions;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// What each level says to the player, from its file: an intro titled by the level's own lesson, a complete text of
/// its own, tips that do not repeat the intro, no compass words (the radar turns with the view and has no north),
/// and no tip so close to the start that a third panel opens before the player has moved.
/// </summary>
public sealed partial class LevelTextsTests : IDisposable
{
    private RealLevel? _level;

    public void Dispose()
    {
        _level?.Dispose();
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private sealed record Said(string IntroTitle, string IntroBody, string Objective, string Complete, List<Tip> Tips, Vector3 Start);

    private sealed record Tip(string Path, Vector3 Min, Vector3 Max, List<string> Pages, List<string> Tags);

    private Runtime Open(int level)
    {
        _level?.Dispose();
        _level = new RealLevel(level);
        _level.Rt.Frame(1f / 60f);
        return _level.Rt;
    }

    private Said Read(int level)
    {
        var rt = Open(level);
        var ui = rt.Scenes.FindFirst<UIController>()!;
        string Child(SceneObject o, string path) => o.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;
        var tips = new List<Tip>();
        var volumes = new List<TriggerActionScript>();
        rt.Scenes.FindAll(volumes, includeInactive: true);
        foreach (var v in volumes)
        {
            if (v.PointText.Count == 0) continue;
            var box = v.GetComponent<BoxCollider>()!;
            var centre = v.Transform.TransformPoint(box.center);
            var half = box.size * 0.5f * v.Transform.LossyScale;
            // Volumes stand square to the street; a turned one is measured by its larger half-width either way.
            float r = MathF.Max(half.X, half.Z);
            bool turned = MathF.Abs(MathF.Sin(v.Transform.EulerAngles.Y * MathF.PI / 180f)) > 0.1f;
            var h = turned ? new Vector3(r, half.Y, r) : half;
            tips.Add(new Tip(v.SceneObject.Path, centre - h, centre + h, new List<string>(v.PointText), new List<string>(v.activatorTags)));
        }
        var start = rt.Scenes.FindWithTag("Player")!.Transform.Position;
        tips.Sort((a, b) => Distance(start, a).CompareTo(Distance(start, b)));
        return new Said(Child(ui.Tutorial_Intro_Panel, "Title"), Child(ui.Tutorial_Intro_Panel, "Body"), Child(ui.levelTitle, "Objective"),
            Child(ui.LevelCompletePanel, "Subtitle"), tips, start);
    }

    // How far the fighter walks from the start before the volume takes him, along the ground.
    private static float Distance(Vector3 p, Tip t)
    {
        float dx = MathF.Max(0f, MathF.Max(t.Min.X - p.X, p.X - t.Max.X));
        float dz = MathF.Max(0f, MathF.Max(t.Min.Z - p.Z, p.Z - t.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Every_level_has_an_intro_title_and_a_complete_text_of_its_own()
    {
        var titles = new Dictionary<string, int>();
        var completes = new Dictionary<string, int>();
        var problems = new List<string>();
        foreach (int level in Levels)
        {
            var said = Read(level);
            if (titles.TryGetValue(said.IntroTitle, out int t)) problems.Add($"levels {t} and {level} share the intro title \"{said.IntroTitle}\"");
            else titles[said.IntroTitle] = level;
            if (completes.TryGetValue(said.Complete, out int c)) problems.Add($"levels {c} and {level} share the complete text \"{said.Complete}\"");
            else completes[said.Complete] = level;
            if (said.IntroTitle.Length == 0 || said.Complete.Length == 0) problems.Add($"level {level} has an empty intro title or complete text");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_tip_does_not_repeat_the_intro_and_no_text_names_a_compass_point(int level)
    {
        var said = Read(level);
        var problems = new List<string>();
        var shown = new List<(string where, string text)> { ("intro", said.IntroBody), ("title card", said.Objective), ("complete screen", said.Complete) };
        foreach (var tip in said.Tips)
            foreach (var page in tip.Pages) shown.Add((tip.Path, page));
        foreach (var (where, text) in shown)
            if (Compass().Match(text) is { Success: true } m) problems.Add($"{where} says \"{m.Value}\": the radar turns with the view and the player has no north (\"{text}\")");
        if (said.Tips.Count > 0)
            foreach (var page in said.Tips[0].Pages)
                if (SharedRun(said.IntroBody, page) is { } run) problems.Add($"the first tip repeats the intro: \"{run}\"");
        Assert.True(problems.Count == 0, $"level {level}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_tip_opens_before_the_player_has_moved_from_the_start(int level)
    {
        // The title card and the intro are the two panels a level opens with; a tip needs a few steps first.
        var said = Read(level);
        foreach (var tip in said.Tips)
            Assert.True(Distance(said.Start, tip) >= 3f, $"level {level}: '{tip.Path}' takes the fighter {Distance(said.Start, tip):0.0} m from the start");
    }

    [Fact]
    public void Level_eight_tells_a_player_at_the_wheel_about_the_barriers()
    {
        var said = Read(8);
        var rt = _level!.Rt;
        var tip = said.Tips[0];
        Assert.Contains("PlayerCar", tip.Tags);
        var ui = rt.Scenes.FindFirst<UIController>()!;
        Assert.True(UISystem.Of(rt).Click("StartButton"));
        rt.Run(80, 1f / 60f);
        Assert.True(UISystem.Of(rt).Click("TutorialOkButton"));
        rt.Run(80, 1f / 60f);
        Assert.False(ui.IsHeld);
        // The car, wherever its lane runs, rolls into the volume: the tip opens on its first page.
        var car = rt.Scenes.Find("Car")!;
        var centre = (tip.Min + tip.Max) * 0.5f;
        car.Transform.Position = new Vector3(car.Transform.Position.X, car.Transform.Position.Y, centre.Z);
        rt.Run(10, 1f / 60f);
        var panel = rt.Scenes.FindFirst<DialogPanel>()!;
        Assert.True(panel.SceneObject.ActiveSelf, "the car drove through the tip and nothing opened");
        Assert.Equal(tip.Pages[0], panel.Transform.Find("PointText")!.SceneObject.GetComponent<Text>()!.text);
        Assert.True(ui.IsHeld);
    }

    // The longest run of five or more words two texts share, or null.
    private static string? SharedRun(string a, string b)
    {
        var wa = Words(a);
        var wb = Words(b);
        const int Run = 5;
        var runs = new HashSet<string>();
        for (int i = 0; i + Run <= wa.Length; i++) runs.Add(string.Join(' ', wa, i, Run));
        for (int i = 0; i + Run <= wb.Length; i++)
        {
            var run = string.Join(' ', wb, i, Run);
            if (runs.Contains(run)) return run;
        }
        return null;
    }

    private static string[] Words(string s) => Regex.Split(s.ToLowerInvariant(), @"[^a-z0-9']+").Where(w => w.Length > 0).ToArray();

    [GeneratedRegex(@"\b(north|south|east|west)(ern|wards?)?\b", RegexOptions.IgnoreCase)]
    private static partial Regex Compass();
}
