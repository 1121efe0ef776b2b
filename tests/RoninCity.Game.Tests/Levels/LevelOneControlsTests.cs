/*
 * Plays level 1 through simulated keys and pointer, and reads the results from PlayerScript, its
 * animation states and the HUD buttons on show. The constructor switches the enemies off and
 * dismisses the two opening cards, so a test starts with the fighter under control. xUnit makes a
 * new instance for each test, and with it a new level. Key and Click run the frames that deliver
 * their input, while Run lets animations and timers pass.
 */
using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Game.Player;

namespace RoninCity.Game.Tests.Levels;

/// <summary>Level 1 from its file, the fighter's HUD driven by the keys and the mouse a person uses.</summary>
public sealed class LevelOneControlsTests : IDisposable
{
    private readonly RealLevel _level = new(1, strict: true);
    private readonly PlayerScript _ps;

    public LevelOneControlsTests()
    {
        // The controls alone: the thugs stay out of it.
        var thugs = new List<SceneObject>();
        Rt.Scenes.FindAllWithTag("Enemy", thugs);
        foreach (var t in thugs) t.SetActive(false);
        Key(Engine.Key.Enter);                                // the title card's start button
        Run(1f);
        Key(Engine.Key.Enter);                                // the tutorial's "got it"
        Run(0.6f);
        _ps = Rt.Scenes.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
    }

    public void Dispose() => _level.Dispose();

    private Runtime Rt => _level.Rt;

    /// <summary>
    /// Rounds up to whole frames, so a wait is not cut short: 1.5 s is 90 frames and 0.01 s is
    /// still one.
    /// </summary>
    private void Run(float seconds) => Rt.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    /// <summary>
    /// The frame runs after the tap, so callers can assert the result at once. The method's name
    /// hides the Key enum in expressions, which is why calls spell out Engine.Key.
    /// </summary>
    private void Key(Key key)
    {
        Rt.Input.TapKey(key);
        Rt.Frame(1f / 60f);
    }

    /// <summary>
    /// The press and the release each get a frame of their own; set and cleared within one frame,
    /// the click could go unseen.
    /// </summary>
    private void Click(Vector2 at)
    {
        Rt.Input.SetPointer(at, true);
        Rt.Input.SetKey(Engine.Key.Mouse0, true);
        Rt.Frame(1f / 60f);
        Rt.Input.SetPointer(at, false);
        Rt.Input.SetKey(Engine.Key.Mouse0, false);
        Rt.Frame(1f / 60f);
    }

    /// <summary>
    /// Relies on FindButton giving null for a button the present weapon state hides, as the sheathe
    /// and draw checks show.
    /// </summary>
    private bool Shown(string button) => UISystem.Of(Rt).FindButton(button) != null;

    [Fact]
    public void Level_1_opens_with_the_sword_drawn_and_Q_sheathes_and_draws_it_and_J_L_and_a_click_swing_it()
    {
        // The sword is what reaches the thugs, so the level starts with it out.
        Assert.Equal(PlayerScript.WeaponState.Melee, _ps.weaponState);
        Assert.True(_ps.MeleeWeaponMesh.ActiveSelf);
        Assert.False(Shown("AttackButton"));
        Key(Engine.Key.Q);
        Assert.Equal(PlayerScript.WeaponState.None, _ps.weaponState);
        Assert.True(Shown("AttackButton"));
        Assert.False(Shown("MeleeButton1"));
        Key(Engine.Key.Q);
        Assert.Equal(PlayerScript.WeaponState.Melee, _ps.weaponState);
        Assert.True(_ps.MeleeWeaponMesh.ActiveSelf);
        Assert.True(Shown("MeleeButton1") && Shown("MeleeButton2") && Shown("MeleeButton3"));
        Assert.False(Shown("AttackButton"));

        // Each swing must start from rest: the 1.5 s wait lets the one before it end, and the
        // check before the input proves that isAttacking is not left over. The click point has to
        // stay clear of the HUD buttons.
        foreach (var swing in new Action[] { () => Key(Engine.Key.J), () => Key(Engine.Key.L), () => Click(new Vector2(400, 300)) })
        {
            Run(1.5f);
            Assert.False(_ps.isAttacking);
            swing();
            Assert.True(_ps.isAttacking);
            // The attack flag is up in the frame of the input, but the animation state is only
            // looked at 12 frames later.
            Run(0.2f);
            Assert.Equal("SwordAttackA", _ps.vtdc.baseLayerState);
        }
    }

    [Fact]
    public void A_click_on_a_HUD_button_is_that_buttons_and_swings_nothing()
    {
        Run(0.5f);
        // Taken from the button's laid-out rectangle, so the click still hits it if the layout
        // moves.
        var crouch = UISystem.Of(Rt).FindButton("CrouchButton")!.GetComponent<RectTransform>()!.WorldRect.Center;
        Click(crouch);
        Assert.True(_ps.vtdc.isCrouching);
        Assert.False(_ps.isAttacking);
        Key(Engine.Key.C);
        Assert.False(_ps.vtdc.isCrouching);
    }

    [Fact]
    public void G_draws_the_gun_into_the_aim_and_H_holds_the_firing_pose()
    {
        Key(Engine.Key.G);
        Run(0.5f);
        Assert.True(_ps.isGunEquipped);
        Assert.True(_ps.GunMesh.ActiveSelf);
        Assert.Equal("Aim_T", _ps.vtdc.fullBodyLayerState);
        Assert.True(Shown("FireButton"));

        var audio = _ps.GetComponent<AudioSource>()!;
        // Held rather than tapped, since the firing pose has to last through the whole second that
        // follows.
        Rt.Input.SetKey(Engine.Key.H, true);
        Run(1f);
        Assert.True(_ps.isFiring);
        Assert.Equal("Fire", _ps.vtdc.baseLayerState);
        Assert.Equal("gunshot", audio.LastPlayedClip);     // each pass of the pose fires one shot
        Rt.Input.SetKey(Engine.Key.H, false);
        Run(0.6f);
        Assert.False(_ps.isFiring);
        Assert.Equal("Free Movement", _ps.vtdc.baseLayerState);

        Key(Engine.Key.G);
        Run(0.5f);
        Assert.False(_ps.isGunEquipped);
        // "Null" is the name of a state on the full body layer, not a missing value.
        Assert.Equal("Null", _ps.vtdc.fullBodyLayerState);
    }
}
