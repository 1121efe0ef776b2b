/*
 * Calls CheckDistance straight on the fighter of a CombatRig and reads the outcome from
 * currentFireTarget and from the fighter's yaw. Each enemy goes into enemiesInSight through
 * Listed, so the order of the Listed calls is the order the search sees. The chosen target
 * persists between calls, and several tests rely on that by emptying or killing the list and
 * calling again. Before such a second call the rotation is set back to identity, so the yaw read
 * afterwards can only come from that call.
 */
using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Tests.Player;

/// <summary>CheckDistance: the nearest living enemy in sight nearer than 100 units, faced about the vertical axis only.</summary>
public sealed class TargetChoiceTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter();

    // Enemies far from the sight volume, listed by hand, so only the list decides.
    private SceneObject Listed(string name, Vector3 at, bool dead = false)
    {
        var e = _rig.MakeEnemy(name, at);
        e.GetComponent<EnemyAI>()!.isDead = dead;
        _rig.Ps.enemiesInSight.Add(e);
        return e;
    }

    private float Yaw => _rig.Fighter.Transform.EulerAngles.Y;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_equally_near_enemies_the_earlier_in_the_list_wins(bool eastFirst)
    {
        var east = new Vector3(60, 0, 0);
        var west = new Vector3(-60, 0, 0);
        var first = Listed("First", eastFirst ? east : west);
        Listed("Second", eastFirst ? west : east);

        _rig.Ps.CheckDistance();

        Assert.Same(first, _rig.Ps.currentFireTarget);
        // Yaw runs from +Z towards +X and is read as 0 to 360, so an enemy at x = 60 gives 90 and
        // one at x = -60 gives 270, not -90.
        Assert.Equal(eastFirst ? 90f : 270f, Yaw, 2);
        // The chosen enemy stands 60 away, yet the field reads 100 after the call: it holds the
        // search limit again, not the distance found.
        Assert.Equal(100f, _rig.Ps.closestDistance);
    }

    [Fact]
    public void An_enemy_exactly_100_units_away_is_not_chosen_and_without_an_earlier_target_the_fighter_stays_put()
    {
        // The limit is exclusive, so a distance of exactly 100 does not count as near enough.
        Listed("Far", new Vector3(100, 0, 0));
        _rig.Ps.CheckDistance();
        Assert.Null(_rig.Ps.currentFireTarget);
        Assert.Equal(0f, Yaw, 2);
    }

    [Fact]
    public void An_earlier_target_that_still_exists_is_faced_again_when_none_is_near_enough()
    {
        var near = Listed("Near", new Vector3(0, 0, -30));
        _rig.Ps.CheckDistance();
        Assert.Same(near, _rig.Ps.currentFireTarget);
        _rig.Ps.enemiesInSight.Clear();
        near.SetActive(false);                    // inactive still exists
        Listed("Far", new Vector3(100, 0, 0));
        _rig.Fighter.Transform.Rotation = Quaternion.Identity;

        _rig.Ps.CheckDistance();

        Assert.Same(near, _rig.Ps.currentFireTarget);
        Assert.Equal(180f, Yaw, 2);
    }

    [Fact]
    public void A_removed_target_is_not_faced()
    {
        var near = Listed("Near", new Vector3(0, 0, -30));
        _rig.Ps.CheckDistance();
        _rig.Ps.enemiesInSight.Clear();
        near.Destroy();
        // A step runs after Destroy so that the removal has taken effect before the next search.
        _rig.Step();
        _rig.Fighter.Transform.Rotation = Quaternion.Identity;

        _rig.Ps.CheckDistance();

        // Facing the removed enemy at z = -30 would have given 180.
        Assert.Equal(0f, Yaw, 2);
    }

    [Fact]
    public void Dead_entries_leave_the_list_in_order_and_a_dead_earlier_target_is_faced_until_StopFiring()
    {
        var a = Listed("A", new Vector3(0, 0, 20));
        var b = Listed("B", new Vector3(-20, 0, 0));
        var c = Listed("C", new Vector3(30, 0, 0));
        var d = Listed("D", new Vector3(0, 0, -40));
        // The distances are 20, 20, 30 and 40.
        _rig.Ps.CheckDistance();
        Assert.Same(a, _rig.Ps.currentFireTarget);          // A and B are equally near; A is first

        a.GetComponent<EnemyAI>()!.isDead = true;
        c.GetComponent<EnemyAI>()!.isDead = true;
        _rig.Fighter.Transform.Rotation = Quaternion.Identity;
        // The dead entries sit at the first and third places, so the removal must cope with gaps;
        // B at 20 then beats D at 40.
        _rig.Ps.CheckDistance();
        Assert.Equal(new[] { b, d }, _rig.Ps.enemiesInSight);
        Assert.Same(b, _rig.Ps.currentFireTarget);
        Assert.Equal(270f, Yaw, 2);

        b.GetComponent<EnemyAI>()!.isDead = true;
        d.GetComponent<EnemyAI>()!.isDead = true;
        _rig.Fighter.Transform.Rotation = Quaternion.Identity;
        _rig.Ps.CheckDistance();
        Assert.Empty(_rig.Ps.enemiesInSight);
        Assert.Same(b, _rig.Ps.currentFireTarget);           // dead, still there: still faced
        Assert.Equal(270f, Yaw, 2);

        _rig.Ps.StopFiring();
        Assert.Null(_rig.Ps.currentFireTarget);
        _rig.Fighter.Transform.Rotation = Quaternion.Identity;
        _rig.Ps.CheckDistance();
        Assert.Equal(0f, Yaw, 2);
    }

    [Fact]
    public void A_target_on_a_higher_floor_is_faced_without_tilting()
    {
        // Equal x and z offsets give a yaw of 45, while the height of 6 would pitch the fighter if
        // it were not left out.
        Listed("Upstairs", new Vector3(8, 6, 8));
        _rig.Ps.CheckDistance();
        var e = _rig.Fighter.Transform.EulerAngles;
        Assert.Equal(45f, e.Y, 2);
        // A tiny negative tilt reads as nearly 360, so the smaller of the angle and its complement
        // is compared: 359.99 counts as 0.01.
        Assert.Equal(0f, MathF.Min(e.X, 360f - e.X), 2);
        Assert.Equal(0f, MathF.Min(e.Z, 360f - e.Z), 2);
        Assert.Equal(0f, _rig.Fighter.Transform.Forward.Y, 4);
    }
}
