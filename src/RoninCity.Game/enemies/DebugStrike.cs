using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Enemies;

/// <summary>
/// Developer aid: with the host's developer keys on, the key strikes the nearest living enemy within reach of the
/// fighter as a sword blow would. Inert in normal play.
/// </summary>
public sealed class DebugStrike : Behaviour
{
    public GameManager gameManager = null!;
    public Key key = Key.B;
    public int damage = 40;
    public float reach = 3f;

    private readonly List<EnemyAI> _enemies = new();

    private void Update()
    {
        if (!Runtime.Platform.DebugKeys || !Input.GetKeyDown(key) || !gameManager.player.Exists()) return;
        var from = gameManager.player.Transform.Position;
        EnemyAI? nearest = null;
        float best = reach * reach;
        _enemies.Clear();
        Scenes.FindAll(_enemies);
        foreach (var e in _enemies)
        {
            if (e.isDead) continue;
            float d = System.Numerics.Vector3.DistanceSquared(e.Transform.Position, from);
            if (d <= best) { best = d; nearest = e; }
        }
        if (nearest == null || !nearest.canBeHit) return;
        Log.Info($"debug strike on {nearest.SceneObject.Name} for {damage}");
        nearest.SetCanBeHit();
        Packages.Character.CombatFeedback.Landed(this, nearest.SceneObject, nearest.Transform.Position - from, Packages.Character.HitKind.Sword, heavy: false);
        nearest.GetHit(damage, true);
    }
}
