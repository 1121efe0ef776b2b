using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// Every coin of every level, as it lies (on the road, on a kerb or a stall's step, hidden in a crate or switched
/// on later), comes to a fighter who stops about a metre and a half from it, from any side.
/// </summary>
public sealed class PickupReachTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_coin_comes_to_a_fighter_standing_near_it(int level)
    {
        using var l = new RealLevel(level);
        l.Begin();
        var coins = new List<MoneyScript>();
        l.Rt.Scenes.FindAll(coins, includeInactive: true);
        Assert.NotEmpty(coins);
        var missed = new List<string>();
        int k = 0;
        foreach (var coin in coins)
        {
            if (!coin.Exists()) continue;
            // Crate cash and the like lie switched off until something reveals them.
            string how = coin.SceneObject.ActiveInHierarchy ? "placed" : "revealed";
            if (!coin.SceneObject.ActiveSelf) coin.SceneObject.SetActive(true);
            var side = (k++ % 4) switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            var at = coin.Transform.Position;
            float before = l.Gm.cashEarned;
            l.Place(at + side * 1.5f + new Vector3(0f, 0.3f, 0f));
            for (int i = 0; i < 90 && l.Gm.cashEarned == before; i++)
            {
                l.Frames(1);
                // A tip the fighter walked into is put away as a desk player does, with Esc.
                if (l.Rt.Time.TimeScale == 0f && i % 6 == 0) l.Rt.Input.TapKey(Key.Escape);
            }
            if (l.Gm.cashEarned == before) missed.Add($"{coin.SceneObject.Transform.Parent?.SceneObject.Name}/{coin.SceneObject.Name} ({how}, at {at}, from {side})");
        }
        Assert.True(missed.Count == 0, $"level {level}: not taken from 1.5 m:\n" + string.Join("\n", missed));
    }
}
