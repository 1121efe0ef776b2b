/*
 * Feeds pointer and key states into the input and records what the button reports as a list of
 * "press" and "release". Every test gets a fresh button and list from the constructor, so the
 * exact sequence can be compared. A hold may end in three ways: the pointer lifts, the key lifts,
 * or the button is hidden.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Screens;

namespace RoninCity.Game.Tests.Screens;

/// <summary>The held fire button: one press and one release per hold, by the pointer or the shortcut key.</summary>
public sealed class HoldButtonTests
{
    private readonly GameRig _rig = new();
    private readonly List<string> _calls = new();
    private readonly SceneObject _fire;

    public HoldButtonTests()
    {
        var canvas = _rig.MakeCanvas();
        _fire = _rig.MakeUI("FireButton", canvas.Transform);
        _fire.AddComponent(new Button { shortcut = Key.H });
        var hold = new HoldButton();
        hold.onPress.AddListener(() => _calls.Add("press"));
        hold.onRelease.AddListener(() => _calls.Add("release"));
        _fire.AddComponent(hold);
        _rig.Step();
    }

    [Fact]
    public void Holding_the_pointer_on_it_presses_once_and_letting_go_releases()
    {
        var at = _fire.GetComponent<RectTransform>()!.WorldRect.Center;
        _rig.Rt.Input.SetPointer(at, true);
        // Ten steps of holding must add one entry, so the press is not repeated per step.
        _rig.Step(10);
        Assert.Equal(new[] { "press" }, _calls);
        _rig.Rt.Input.SetPointer(at, false);
        _rig.Step(2);
        Assert.Equal(new[] { "press", "release" }, _calls);
    }

    [Fact]
    public void Holding_its_shortcut_key_does_the_same()
    {
        // The pointer is up, so only the key can cause the calls.
        _rig.Rt.Input.SetPointer(Vector2.Zero, false);
        _rig.Rt.Input.SetKey(Key.H, true);
        _rig.Step(10);
        _rig.Rt.Input.SetKey(Key.H, false);
        _rig.Step(2);
        Assert.Equal(new[] { "press", "release" }, _calls);
    }

    [Fact]
    public void A_button_hidden_mid_hold_releases()
    {
        _rig.Rt.Input.SetKey(Key.H, true);
        _rig.Step(3);
        // The key stays down, so the release comes from hiding alone.
        _fire.SetActive(false);
        _rig.Step(2);
        Assert.Equal(new[] { "press", "release" }, _calls);
    }
}
