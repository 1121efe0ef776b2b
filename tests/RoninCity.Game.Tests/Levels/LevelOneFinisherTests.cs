/*
 * Checks the two special kills, the finisher and the thrown blade, against ThugOnPhone alone. The
 * constructor dismisses the opening cards and switches the other enemies off, so no one else can
 * interrupt or be hit. PlaceThug then sets him at a chosen distance and angle before the fighter,
 * and the test presses the key and runs the level on until his EnemyAI is dead.
 */
using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Levels;

/// <summary>Level 1 from its file: F finishes the thug in the finisher zone and T throws a blade, by their keys.</summary>
public sealed class LevelOneFinisherTests : IDisposable
{
    private readonly RealLevel _level = new(1, strict: true);
    private readonly PlayerScript _ps;
    private readonly SceneObject _fighter;

    public LevelOneFinisherTests()
    {
        Key(Engine.Key.Enter);                                // the title card's start button
        Run(1f);
        Key(Engine.Key.Enter);                                // the tutorial's "got it"
        Run(0.6f);
        _fighter = Rt.Scenes.FindWithTag("Player")!;
        _ps = _fighter.GetComponent<PlayerScript>()!;
        // Only the unaware thug on the phone stays, brought over to the fighter.
        var thugs = new List<SceneObject>();
        Rt.Scenes.FindAllWithTag("Enemy", thugs);
        foreach (var t in thugs) if (t.Name != "ThugOnPhone") t.SetActive(false);
    }

    public void Dispose() => _level.Dispose();

    private Runtime Rt => _level.Rt;

    private void Run(float seconds) => Rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    private void Key(Key key)
    {
        Rt.Input.TapKey(key);
        Rt.Frame(1f / 60f);
    }

    /// <summary>
    /// The yaw is added to the fighter's own heading: with him at 90 degrees, 0 turns the thug's
    /// back to him and 180 gives 270, face to face. The 18 frames afterwards let the level notice
    /// the new position before anything is asserted.
    /// </summary>
    private SceneObject PlaceThug(float ahead, float yaw)
    {
        var thug = Rt.Scenes.Find("ThugOnPhone")!;
        var f = _fighter.Transform;
        thug.Transform.SetPositionAndRotation(f.Position + f.Forward * ahead, MathX.Euler(0, f.EulerAngles.Y + yaw, 0));
        Run(0.3f);
        return thug;
    }

    /// <summary>
    /// Expected to be interactable only while a living thug is in finishing reach, so it is read
    /// before, during and after.
    /// </summary>
    private Button FinishButton => Rt.Scenes.Find("UIController")!.Transform.Find("InGameUI/controls/SpecialAttackButton")!.SceneObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(0f, "KnockOut")]           // its back to the fighter
    [InlineData(180f, "CounterKnockOut")]  // face to face
    public void F_finishes_the_thug_in_front(float yaw, string finisher)
    {
        Assert.False(FinishButton.interactable);
        var thug = PlaceThug(1.1f, yaw);
        Assert.True(FinishButton.interactable);
        Key(Engine.Key.F);
        // Read in the frame of the key press: the thug's facing alone decides which of the two
        // finishers is set.
        Assert.True(_fighter.GetComponent<Animator>()!.GetBool(finisher));
        Run(2.5f);
        Assert.True(thug.GetComponent<EnemyAI>()!.isDead);
        // The kill has to land within the first 2.5 s; these 3 s more let the move end, so that
        // the stick steers the fighter again and the body no longer enables the button.
        Run(3f);
        Assert.True(_ps.vtdc.useLeftStickInput);
        Assert.False(FinishButton.interactable);
    }

    [Fact]
    public void T_throws_a_blade_that_kills_an_unaware_thug_at_once()
    {
        // Seven metres is far beyond the 1.1 m used for the finisher, and his back is turned, so
        // he stays unaware.
        var thug = PlaceThug(7f, 0f);
        Key(Engine.Key.T);
        Run(1f);
        Assert.True(thug.GetComponent<EnemyAI>()!.isDead);
        // Exactly one, so the same death must not be counted twice.
        Assert.Equal(1, Rt.Scenes.Find("GameManager")!.GetComponent<RoninCity.Game.Level.GameManager>()!.enemiesDefeated);
    }
}
