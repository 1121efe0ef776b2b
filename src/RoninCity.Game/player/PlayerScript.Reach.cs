using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Player;

public sealed partial class PlayerScript
{
    /// <summary>An enemy the swing turns to within this distance (over the ground) draws the fighter a step in.</summary>
    public float enemyReach = 2.6f;
    /// <summary>Where that step ends: the distance at which the sword, the baton and the fists all land.</summary>
    public float enemyStrikeDistance = 1.1f;
    /// <summary>The longest such step.</summary>
    public float enemyLunge = 1.5f;
    /// <summary>
    /// Half-angle, in degrees from the facing before the turn, within which the step is taken: a man at the fighter's
    /// side, even a little behind it, draws him in; one behind his back does not.
    /// </summary>
    public float enemyStepAngle = 120f;

    private CapsuleCollider? _capsule;

    /// <summary>
    /// A player aims a swing by turning roughly toward a man, not by pacing out the blade's length: when the enemy
    /// the swing turned to stood within reach in front or beside (not behind, measured from the facing before the
    /// turn), the fighter closes in to striking distance, sliding along walls rather than through them.
    /// </summary>
    private void StepInToward(SceneObject? enemy, Vector3 facingBefore)
    {
        if (!enemy.Exists() || !enemy!.ActiveInHierarchy || enemy.GetComponent<EnemyAI>() is not { isDead: false }) return;
        var own = Transform.Position;
        var to = enemy.Transform.Position - own;
        to.Y = 0f;
        float d = to.Length();
        if (d <= enemyStrikeDistance || d > enemyReach) return;
        facingBefore.Y = 0f;
        if (facingBefore.LengthSquared() < 1e-6f) return;
        if (Vector3.Dot(to / d, Vector3.Normalize(facingBefore)) < MathF.Cos(enemyStepAngle * MathX.Deg2Rad)) return;
        var step = to / d * MathF.Min(d - enemyStrikeDistance, enemyLunge);
        _capsule ??= GetComponent<CapsuleCollider>();
        if (_capsule != null && _capsule.IsActiveAndEnabled) PhysicsWorld.MoveAndSlide(_capsule, step, 0.35f, out _);
        else Transform.Position = own + step;
    }
}
