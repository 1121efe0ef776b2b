using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Tests.Player;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Enemies;

/// <summary>
/// The gunman of the game's prefab against a fighter standing in the open: a moment to react before the first shot,
/// the shots of a burst apart, so three seconds in his sights cost a fighter a few shots, not most of his health.
/// </summary>
public sealed class GunmanPaceTests
{
    private readonly CombatRig _rig = new CombatRig().WithFighter().WithKillCounter();

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(14)]
    public void A_seen_fighter_has_time_to_react(int damage)
    {
        _rig.Vtdc.healthRecovery = 0f;
        _rig.Rt.MakeCurrent();
        var gunman = SceneObject.Instantiate(_rig.Content.GetPrefab("enemies/Gunman"), new Vector3(0, 0, 7), MathX.Euler(0, 180, 0));
        gunman.Transform.FindDeep("EnemyGun")!.SceneObject.GetComponent<WeaponScript>()!.damage = damage;
        var ai = gunman.GetComponent<EnemyAI>()!;
        ai.gameManager = _rig.Gm;
        ai.playerDetected = true;
        gunman.GetComponent<AIControl>()!.target = _rig.Fighter;

        var hits = new List<float>();
        float last = _rig.Vtdc.currentHealth;
        for (int frame = 1; frame <= 180; frame++)
        {
            _rig.Step();
            if (_rig.Vtdc.currentHealth < last) hits.Add(frame / 60f);
            last = _rig.Vtdc.currentHealth;
        }
        Assert.NotEmpty(hits);                                   // he does shoot
        Assert.True(hits[0] >= 0.7f, $"first shot after {hits[0]:0.00} s");
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i] - hits[i - 1] >= 0.5f, $"shots {hits[i] - hits[i - 1]:0.00} s apart");
        Assert.True(_rig.Vtdc.currentHealth >= 100f - 3 * damage, $"health {_rig.Vtdc.currentHealth} after 3 s");
    }
}
