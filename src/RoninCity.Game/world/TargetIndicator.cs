using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Player;

namespace RoninCity.Game.World;

/// <summary>
/// A marker that hovers over the enemy the fighter faces: the living enemy in sight closest to the fighter's line of
/// view (within <see cref="maxAngle"/> and <see cref="maxDistance"/>), so a player sees whom the next swing turns to.
/// It hides while there is none.
/// </summary>
public sealed class TargetIndicator : Behaviour
{
    public PlayerScript player = null!;
    /// <summary>The marker object, moved above the target; switched off while there is none.</summary>
    public SceneObject marker = null!;
    public float maxAngle = 60f;
    public float maxDistance = 12f;
    public float height = 2.45f;

    /// <summary>The enemy marked now, or null.</summary>
    public SceneObject? Target { get; private set; }

    private void LateUpdate()
    {
        Target = Pick();
        if (marker.ActiveSelf != (Target != null)) marker.SetActive(Target != null);
        if (Target == null) return;
        var p = Target.Transform.Position;
        marker.Transform.Position = new Vector3(p.X, p.Y + height, p.Z);
    }

    private SceneObject? Pick()
    {
        if (!player.Exists() || !player.SceneObject.ActiveInHierarchy) return null;
        var own = player.Transform.Position;
        var forward = player.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return null;
        forward = Vector3.Normalize(forward);
        float cosLimit = MathF.Cos(maxAngle * MathX.Deg2Rad);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        var list = player.enemiesInSight;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Exists() || !e.ActiveInHierarchy || e.GetComponent<EnemyAI>() is not { isDead: false }) continue;
            var to = e.Transform.Position - own;
            to.Y = 0f;
            float d = to.Length();
            if (d > maxDistance || d < 1e-3f) continue;
            float cos = Vector3.Dot(to / d, forward);
            if (cos < cosLimit) continue;
            // Nearer and more in front wins; a step of angle counts like a few metres.
            float score = d + (1f - cos) * 8f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }
}
