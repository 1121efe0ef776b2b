using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Tests.Levels;

/// <summary>
/// The complete screen says what winning the level means: a level won by defeating its enemies, with its props
/// untouched, never claims the props were broken, nor that nobody saw the fighter when the guards did.
/// </summary>
public sealed class CompleteTextTests
{
    [Theory]
    // level, words its complete text must not say when the enemies were beaten and nothing else was done
    [InlineData(9, "crate")]
    [InlineData(5, "nobody")]
    public void A_level_won_by_its_enemies_alone_says_nothing_untrue(int level, string untrue)
    {
        using var l = new RealLevel(level);
        l.Begin();
        var killed = new List<EnemyAI>();
        var standing = new List<EnemyAI>();
        for (int round = 0; round < 40 && !l.Gm.ObjectiveMet; round++)
        {
            // Every enemy standing now notices the fighter and falls; the next group comes out on the count.
            standing.Clear();
            l.Rt.Scenes.FindAll(standing);
            foreach (var e in standing)
                if (e.IsActiveAndEnabled && !e.isDead) { e.playerDetected = true; e.GetHit(100000, false); killed.Add(e); }
            l.Seconds(0.5f);
        }
        Assert.True(l.Gm.ObjectiveMet, $"level {level} was not won by its enemies ({killed.Count} down)");
        l.Seconds(3f);
        var said = l.Ui.LevelCompletePanel.Transform.Find("Subtitle")!.SceneObject.GetComponent<Text>()!.text;
        var props = new List<PropHealth>();
        l.Rt.Scenes.FindAll(props);
        if (level == 9) Assert.Contains(props, p => !p.isDestroyed);
        Assert.DoesNotContain(untrue, said, StringComparison.OrdinalIgnoreCase);
        Assert.True(said.Length > 0);
    }
}
