using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;
using static RoninCity.Host.Autoplay.BotFrame;

namespace RoninCity.Host.Autoplay;

/// <summary>
/// Escorting a protected pedestrian: never swing with him at hand, clear what stands between the fighter and the
/// safe house, then walk to its door so he follows in.
/// </summary>
public sealed class EscortSkill : IBotSkill
{
    /// <summary>Closer than this to the escorted pedestrian the bot steps away before it swings.</summary>
    private const float EscortClearance = 2.6f;
    /// <summary>How far past swing reach an enemy is close enough that the bot clears the escort first.</summary>
    private const float EngageSlack = 0.5f;
    /// <summary>An enemy no more than this beyond the door is fought before the escort is led in.</summary>
    private const float ClearPastDoor = 4f;
    /// <summary>Metres from the safe house at which the bot waits for the escort.</summary>
    private const float AtHouse = 1.2f;

    private readonly Navigator _nav;
    private readonly List<SceneObject> _npcs = new();
    private readonly List<Rotate_Axis> _safeHouses = new();
    private int _safeHouseScene = -1;
    private Rotate_Axis? _safeHouse;

    public EscortSkill(Navigator nav) => _nav = nav;

    /// <summary>
    /// The escort's say in this frame: true when it moved the fighter (leading to the safe house, or stepping clear
    /// of the cousin), false to let the fight go on as usual.
    /// </summary>
    public bool Act(BotFrame f)
    {
        if (f.Fighter == null) return false;
        var rt = f.Runtime;
        var own = f.Fighter.Transform.Position;
        var enemy = f.Target;
        var cousin = ProtectedPedestrian(rt);
        if (cousin == null) return false;
        var c = cousin.Transform.Position;
        float enemyDistance = enemy == null ? float.MaxValue : Flat(enemy.Transform.Position - own).Length();
        if (enemyDistance <= SwordSkill.SwingReach + EngageSlack && Flat(c - own).Length() < EscortClearance)
        {
            f.SetActivity("stepping clear of", cousin);
            f.Steer(MathX.SafeNormalize(Flat(own - c)), run: false);
            return true;
        }
        var house = SafeHouse(rt);
        if (house == null) return false;
        var door = house.Transform.Position;
        float houseDistance = Flat(door - own).Length();
        // Clear the way first: an enemy nearer than the door is fought; past the door he leads the cousin in.
        if (enemyDistance < houseDistance + ClearPastDoor) return false;
        if (houseDistance < AtHouse)
        {
            f.StandStill();
            f.SetActivity("waiting at the safe house for", cousin);
            return true;
        }
        f.SetActivity("leading to the safe house", cousin);
        _nav.WalkTo(f, own, house.SceneObject);
        return true;
    }

    /// <summary>The living pedestrian whose hurt would lose the level, or null.</summary>
    private SceneObject? ProtectedPedestrian(Runtime rt)
    {
        _npcs.Clear();
        rt.Scenes.FindAllWithTag("NPC", _npcs);
        SceneObject? found = null;
        foreach (var n in _npcs)
            if (n.GetComponent<NPCScript>() is { levelFailIfKilled: true, isDead: false }) { found = n; break; }
        _npcs.Clear();
        return found;
    }

    private Rotate_Axis? SafeHouse(Runtime rt)
    {
        if (_safeHouseScene == rt.Scenes.CurrentBuildIndex && _safeHouse.Exists()) return _safeHouse;
        _safeHouses.Clear();
        rt.Scenes.FindAll(_safeHouses);
        _safeHouse = _safeHouses.Count > 0 ? _safeHouses[0] : null;
        _safeHouses.Clear();
        _safeHouseScene = rt.Scenes.CurrentBuildIndex;
        return _safeHouse;
    }
}
