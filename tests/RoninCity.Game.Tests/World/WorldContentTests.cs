/*
 * Plays the baton, crate and dialog prefabs in a CombatRig, and checks the target marker against
 * enemies made by the rig. State is changed through public fields such as meleeHitting and isDead,
 * and the rig is then stepped so that the components can react. The prefab tests make the rig's
 * runtime current before they instantiate anything.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;
using RoninCity.Game.Tests.Player;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>The world prefabs from the repository's content, with the fighter prefabs.</summary>
public sealed class WorldContentTests
{
    [Fact]
    public void The_baton_knocks_a_crate_once_per_swing_and_breaks_it_on_the_third_but_carrying_it_past_does_nothing()
    {
        var rig = new CombatRig();
        // Instantiate is static and is given no runtime, so the rig's must be the current one
        // first.
        rig.Rt.MakeCurrent();
        var fighter = SceneObject.Instantiate(rig.Content.GetPrefab("player/FighterBaton"), Vector3.Zero, Quaternion.Identity);
        var ps = fighter.GetComponent<PlayerScript>()!;
        ps.MeleeWeaponMesh.SetActive(true);
        rig.Step();
        var volume = fighter.Transform.FindDeep("BatonVolume")!;
        Assert.Contains("baton_weapon", volume.Parent!.Parent!.SceneObject.Name);

        // The crate stands where the baton is, so only the hitting window decides.
        var crate = SceneObject.Instantiate(rig.Content.GetPrefab("world/BreakableCrate"), volume.Position - new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var prop = crate.GetComponent<PropHealth>()!;
        // Five steps of contact without meleeHitting must cost the crate nothing.
        rig.Step(5);
        Assert.Equal(2.0f, prop.propHealth);

        // A swing holds the hitting flag for three steps but costs 0.5 once: 2.0, then 1.5, then
        // 1.0. The three steps with the flag down end the swing, so that the next one counts
        // again.
        for (int swing = 1; swing <= 2; swing++)
        {
            ps.meleeHitting = true;
            rig.Step(3);
            ps.meleeHitting = false;
            rig.Step(3);
            Assert.Equal(2.0f - 0.5f * swing, prop.propHealth);
        }
        Assert.False(prop.isDestroyed);
        ps.meleeHitting = true;
        rig.Step(3);
        // If the third hit costs 0.5 too, 0.5 is left, so the crate breaks before its health
        // reaches zero.
        Assert.True(prop.isDestroyed);
        Assert.False(crate.Transform.Find("Intact")!.SceneObject.ActiveSelf);
        Assert.True(crate.Transform.Find("Broken")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_marker_hovers_over_the_living_enemy_in_front_and_hides_when_there_is_none()
    {
        var rig = new CombatRig().WithFighter();
        var marker = rig.Scene.CreateObject("Marker");
        var indicator = (TargetIndicator)rig.Scene.CreateObject("TargetIndicator").AddComponent(new TargetIndicator { player = rig.Ps, marker = marker });
        // Seen from the origin along +Z, "Aside" is about 79 degrees off and "Ahead" about 5.
        // "Ahead" is also the farthest of the three, so the choice cannot rest on distance alone.
        var behind = rig.MakeEnemy("Behind", new Vector3(0, 0, -3));
        var aside = rig.MakeEnemy("Aside", new Vector3(5, 0, 1));
        var ahead = rig.MakeEnemy("Ahead", new Vector3(0.5f, 0, 6));
        rig.Step(3);

        Assert.Same(ahead, indicator.Target);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(ahead.Transform.Position.X, marker.Transform.Position.X, 3);
        Assert.True(marker.Transform.Position.Y > 2f);

        // The enemy's object stays in the scene, so the indicator has to look at isDead and not
        // just at whether the target exists.
        ahead.GetComponent<EnemyAI>()!.isDead = true;
        rig.Step();
        Assert.Null(indicator.Target);                      // "Aside" is outside the cone, "Behind" behind
        Assert.False(marker.ActiveSelf);
        _ = (behind, aside);
    }

    [Fact]
    public void The_dialog_panels_OK_button_closes_it_for_good()
    {
        var rig = new CombatRig();
        rig.Rt.MakeCurrent();
        var canvas = rig.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.Instantiate(rig.Content.GetPrefab("ui/DialogPanel"), canvas.Transform);
        panel.GetComponent<Packages.Tween.UITween>()!.Open();
        // The opening tween gets its 30 steps before the click, and the closing one gets as many
        // before the panel is checked.
        rig.Step(30);
        // Next goes off first, the state paging leaves on the last page, and OK must then be
        // clickable.
        panel.Transform.Find("Next")!.SceneObject.SetActive(false);
        rig.Step();
        var ok = panel.Transform.Find("OK")!.SceneObject.GetComponent<Button>()!;
        Assert.True(ok.IsClickable);
        Assert.True(ok.Click());
        rig.Step(30);
        Assert.False(panel.ActiveSelf);
    }
}
