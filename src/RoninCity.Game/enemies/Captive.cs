using System.Linq.Expressions;
using System.Reflection;
using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A civilian under an enemy's gun, as the gun needs it: the pedestrian behaviour (NPCScript), found by its type name
/// so that the gun works the same whichever assembly brings the pedestrians. The calls are compiled once per type, so
/// aiming at a civilian every physics step allocates nothing. An object without the behaviour is no captive.
/// </summary>
internal readonly struct Captive
{
    public const string TypeName = "NPCScript";

    private static Type? _type;
    private static Func<Component, bool>? _canBeTargeted;
    private static Action<Component>? _startPanicAfraid, _outOfAim, _runToSafePoint;
    private static Action<Component, int, bool>? _getHit;

    private readonly Component? _npc;

    private Captive(Component? npc) => _npc = npc;

    /// <summary>The pedestrian behaviour on the object or above it.</summary>
    public static Captive Of(SceneObject? obj)
    {
        for (var t = obj.Exists() ? obj!.Transform : null; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].GetType().Name == TypeName) return new Captive(Bind(components[i]));
        }
        return default;
    }

    public bool Exists => _npc.Exists();

    /// <summary>Whether the gun may frighten it (false while it runs to safety); false without the behaviour.</summary>
    public bool canBeTargeted => Exists && (_canBeTargeted?.Invoke(_npc!) ?? true);

    public void StartPanicAfraid() { if (Exists) _startPanicAfraid?.Invoke(_npc!); }

    public void OutOfAim() { if (Exists) _outOfAim?.Invoke(_npc!); }

    public void RunToSafePoint() { if (Exists) _runToSafePoint?.Invoke(_npc!); }

    public void GetHit(int damage, bool showBlood) { if (Exists) _getHit?.Invoke(_npc!, damage, showBlood); }

    private static Component Bind(Component npc)
    {
        var type = npc.GetType();
        if (type == _type) return npc;
        _type = type;
        var self = Expression.Parameter(typeof(Component), "npc");
        var typed = Expression.Convert(self, type);
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

        MemberInfo? flag = (MemberInfo?)type.GetField("canBeTargeted", Any) ?? type.GetProperty("canBeTargeted", Any);
        _canBeTargeted = flag == null ? null
            : Expression.Lambda<Func<Component, bool>>(Expression.Convert(Expression.MakeMemberAccess(typed, flag), typeof(bool)), self).Compile();
        _startPanicAfraid = Call(nameof(StartPanicAfraid));
        _outOfAim = Call(nameof(OutOfAim));
        _runToSafePoint = Call(nameof(RunToSafePoint));

        var getHit = type.GetMethod(nameof(GetHit), Any, [typeof(int), typeof(bool)]);
        var damage = Expression.Parameter(typeof(int), "damage");
        var blood = Expression.Parameter(typeof(bool), "showBlood");
        _getHit = getHit == null ? null
            : Expression.Lambda<Action<Component, int, bool>>(Expression.Call(typed, getHit, damage, blood), self, damage, blood).Compile();
        return npc;

        Action<Component>? Call(string name)
        {
            var m = type.GetMethod(name, Any, Type.EmptyTypes);
            return m == null ? null : Expression.Lambda<Action<Component>>(Expression.Call(typed, m), self).Compile();
        }
    }
}
