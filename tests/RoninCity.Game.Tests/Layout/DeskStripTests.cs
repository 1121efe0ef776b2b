using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Screens;
using RoninCity.Game.Tests.Levels;

namespace RoninCity.Game.Tests.Layout;

/// <summary>
/// The desk layout of every level's HUD: with every control the fighter can have switched on at once, on foot by a
/// car door, and at the wheel with the left and right buttons, the shown controls cover at most 6 % of the 1024 x 576 reference and none
/// enters the middle 60 % of the picture; the swing shows as one button. The touch layout keeps the level file's
/// places, and going from desk to touch and back puts every button back where it was.
/// </summary>
public sealed class DeskStripTests
{
    private static RealLevel Boot(int level, int onScreenControls)
    {
        var boot = new RealLevel(level, prefs => prefs.SetInt(PlayerSettings.OnScreenControls.Key, onScreenControls));
        var rt = boot.Rt;
        var enemies = new List<SceneObject>();
        rt.Scenes.FindAllWithTag("Enemy", enemies);
        foreach (var e in enemies) e.SetActive(false);
        UISystem.Of(rt).Click("StartButton");
        rt.Run(80, 1f / 60f);
        UISystem.Of(rt).Click("TutorialOkButton");
        rt.Run(60, 1f / 60f);
        return boot;
    }

    // Every button of the state at once, more than the fighter ever shows together, so the figure is a bound.
    private static void SwitchEverythingOn(Runtime rt, bool driving)
    {
        var ui = rt.Scenes.FindFirst<UIController>()!;
        ui.controls.SetActive(!driving);
        foreach (var child in ui.controls.Transform.Children) child.SceneObject.SetActive(true);
        ui.vehicleControls.SetActive(driving);
        ui.buttonUI_Car.SetActive(true);
        ui.EnterCarDoor_UI.SetActive(!driving);
        ui.ExitCarDoor_UI.SetActive(driving);
        rt.Run(2, 1f / 60f);
    }

    private static List<(string name, UIRectF rect)> ShownControls(Runtime rt)
    {
        var ui = rt.Scenes.FindFirst<UIController>()!;
        var shown = new List<(string, UIRectF)>();
        var buttons = new List<Button>();
        foreach (var root in new[] { ui.controls, ui.vehicleControls, ui.EnterCarDoor_UI, ui.ExitCarDoor_UI })
        {
            buttons.Clear();
            root.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
                if (b.SceneObject.ActiveInHierarchy && CanvasGroup.AlphaOf(b.SceneObject) > 0f)
                    shown.Add((b.Name, ShortcutCap.Bounds(b, b.GetComponent<RectTransform>()!)));
        }
        return shown;
    }

    public static TheoryData<int, bool> LevelsAndStates()
    {
        var data = new TheoryData<int, bool>();
        foreach (int level in ScreenLayoutContentTests.Levels()) { data.Add(level, false); data.Add(level, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndStates))]
    public void The_desk_strip_covers_at_most_six_percent_and_keeps_out_of_the_middle(int level, bool driving)
    {
        using var boot = Boot(level, onScreenControls: 1);
        var rt = boot.Rt;
        SwitchEverythingOn(rt, driving);
        Assert.Equal(HudLayout.Desktop, RunSummary.HudLayoutOf(rt));
        var shown = ShownControls(rt);
        float area = 0f;
        var middle = new UIRectF(Canvas.ReferenceWidth * 0.2f, Canvas.ReferenceHeight * 0.2f, Canvas.ReferenceWidth * 0.6f, Canvas.ReferenceHeight * 0.6f);
        foreach (var (name, r) in shown)
        {
            area += r.Width * r.Height;
            bool overlaps = r.X < middle.X + middle.Width && r.X + r.Width > middle.X && r.Y < middle.Y + middle.Height && r.Y + r.Height > middle.Y;
            Assert.False(overlaps, $"{name} {r} enters the middle of the picture");
        }
        Assert.True(area <= 0.06f * Canvas.ReferenceWidth * Canvas.ReferenceHeight, $"the strip covers {100 * area / (1024 * 576):F1} %");
        if (!driving) Assert.Contains(shown, s => s.name == "MeleeButton1");
        Assert.DoesNotContain(shown, s => s.name is "MeleeButton2" or "MeleeButton3" or "steerUI_Car");
    }

    [Fact]
    public void The_touch_layout_keeps_the_level_files_places_and_desk_and_back_restores_them()
    {
        Dictionary<string, (Vector2, Vector2, Vector2, Vector2)> Places(Runtime rt)
        {
            var d = new Dictionary<string, (Vector2, Vector2, Vector2, Vector2)>();
            foreach (var (name, _) in ShownControls(rt))
            {
                var r = UISystem.Of(rt).FindButton(name)!.GetComponent<RectTransform>()!;
                d[name + r.Transform.Parent!.SceneObject.Name] = (r.anchorMin, r.anchorMax, r.anchoredPosition, r.sizeDelta);
            }
            return d;
        }

        Dictionary<string, (Vector2, Vector2, Vector2, Vector2)> asLoaded;
        using (var touch = Boot(3, onScreenControls: 2))
        {
            SwitchEverythingOn(touch.Rt, driving: false);
            Assert.Equal(HudLayout.Touch, RunSummary.HudLayoutOf(touch.Rt));
            asLoaded = Places(touch.Rt);
        }
        using var boot = Boot(3, onScreenControls: 1);
        var rt = boot.Rt;
        SwitchEverythingOn(rt, driving: false);
        Assert.NotEqual(asLoaded, Places(rt));
        PlayerSettings.Write(rt.Prefs, PlayerSettings.OnScreenControls, 2);
        rt.Run(2, 1f / 60f);
        Assert.Equal(asLoaded, Places(rt));
        // The automatic choice follows the last input: a touch brings the touch layout, a key the strip again.
        PlayerSettings.Write(rt.Prefs, PlayerSettings.OnScreenControls, 0);
        rt.Input.LastDevice = InputDevice.Touch;
        rt.Run(2, 1f / 60f);
        Assert.Equal(HudLayout.Touch, RunSummary.HudLayoutOf(rt));
        rt.Input.LastDevice = InputDevice.Keyboard;
        rt.Run(2, 1f / 60f);
        Assert.Equal(HudLayout.Desktop, RunSummary.HudLayoutOf(rt));
    }
}
