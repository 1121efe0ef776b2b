using RoninCity.Engine;
using RoninCity.Host.Autoplay;

namespace RoninCity.Host.Tests.Autoplay;

/// <summary>
/// The screens skill on its own, over a bare canvas: it presses a dialog's buttons in the order a player would, at a
/// player's pace, keeps the fighter still while it does, and gives the frame away when no screen wants anything.
/// </summary>
public sealed class ScreenSkillTests
{
    private readonly Runtime _rt = new(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
    private readonly List<string> _pressed = new();

    public ScreenSkillTests()
    {
        var scene = _rt.Scenes.NewScene(1);
        scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    private Button AddButton(string name)
    {
        var o = _rt.Scenes.ActiveScene.CreateObject(name, _rt.Scenes.Find("Canvas")!.Transform);
        o.AddComponent<RectTransform>();
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(() => _pressed.Add(name));
        return b;
    }

    /// <summary>Frames of 1/60 s with the skill acting before each; returns how many frames it took.</summary>
    private int Run(ScreenSkill skill, BotFrame f, int frames)
    {
        int taken = 0;
        for (int i = 0; i < frames; i++)
        {
            f.Begin(_rt);
            if (skill.Act(f)) taken++;
            _rt.Frame(1f / 60f);
        }
        return taken;
    }

    public static TheoryData<string[], string> Orders => new()
    {
        { ["OkButton", "StartButton"], "StartButton" },
        { ["CloseButton", "ConsentNo", "TutorialOkButton"], "ConsentNo" },
        { ["Next", "ContinueButton"], "ContinueButton" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Of_the_buttons_showing_it_presses_the_one_a_player_reaches_for_first(string[] showing, string first)
    {
        foreach (var name in showing) AddButton(name);
        var skill = new ScreenSkill(playOn: false);
        var f = new BotFrame();
        Run(skill, f, 1);
        Assert.Equal([first], _pressed);
        Assert.Equal("pressed " + first, f.Activity);
    }

    [Fact]
    public void Presses_come_at_a_players_pace_and_the_fighter_stands_while_the_screens_want_him()
    {
        var ok = AddButton("OkButton");
        var skill = new ScreenSkill(playOn: false);
        var f = new BotFrame();
        _rt.Input.SetDeviceAxis("Vertical", 1f);
        // A dialog that stays up: one press now, the next only after the click interval (0.3 s, 18 frames).
        Run(skill, f, 17);
        Assert.Single(_pressed);
        Assert.Equal(0f, _rt.Input.GetAxis("Vertical"));
        Run(skill, f, 3);
        Assert.Equal(2, _pressed.Count);

        // Gone: the skill gives the frame away and leaves the stick to the skills after it.
        ok.SceneObject.SetActive(false);
        Assert.Equal(0, Run(skill, f, 30));
        Assert.Equal(2, _pressed.Count);
    }
}
