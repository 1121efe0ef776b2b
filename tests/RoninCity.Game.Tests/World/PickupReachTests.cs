using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Tests.Player;

namespace RoninCity.Game.Tests.World;

/// <summary>
/// The cash pickup of the game's prefab against the fighter's prefab: a walk that passes within a couple of metres
/// takes it, a short step towards it from a stand does too, and one that keeps its distance leaves it lying.
/// </summary>
public sealed class PickupReachTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    public PickupReachTests()
    {
        var ui = _rig.Gm.uicontroller;
        ui.cash_text_UI = _rig.Scene.CreateObject("cash_text_UI", ui.Transform);
        ui.cash_text_UI.AddComponent<Text>();
    }

    private SceneObject Coin(Vector3 at)
    {
        _rig.Rt.MakeCurrent();
        return SceneObject.Instantiate(_rig.Content.GetPrefab("world/CashPickup"), at, Quaternion.Identity);
    }

    // Walks the fighter in a straight line at walking pace, as the controller would carry him.
    private void Walk(Vector3 from, Vector3 to, float speed = 1.6f)
    {
        var step = Vector3.Normalize(to - from) * speed / 60f;
        int frames = (int)((to - from).Length() / step.Length());
        _rig.Fighter.Transform.Position = from;
        for (int i = 0; i < frames; i++)
        {
            _rig.Fighter.Transform.Position += step;
            _rig.Step();
        }
        _rig.Seconds(0.5f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.9f, true)]
    [InlineData(1.6f, true)]     // beside the path: it comes to him
    [InlineData(2.0f, true)]
    [InlineData(3.2f, false)]    // across the street: it stays
    public void Walking_past_at_a_side_distance_takes_the_coin_within_reach(float side, bool taken)
    {
        var coin = Coin(new Vector3(side, 0, 0));
        _rig.Step(2);
        Walk(new Vector3(0, 0, -6), new Vector3(0, 0, 6));
        Assert.Equal(taken, !coin.Exists());
        Assert.Equal(taken ? 50f : 0f, _rig.Gm.cashEarned);
    }

    [Fact]
    public void A_coin_two_steps_away_comes_to_a_fighter_standing_still()
    {
        var coin = Coin(new Vector3(1.4f, 0, 1.2f));
        _rig.Seconds(1f);
        Assert.False(coin.Exists());
        Assert.Equal(50f, _rig.Gm.cashEarned);
    }
}
