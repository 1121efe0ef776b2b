using System.Reflection;
using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>
/// The waypoint patrol as the enemy side needs it: found by its type name, so the vision volumes stop it and give back
/// its saved stopping distance whichever assembly brings the patrol.
/// </summary>
internal static class Patrol
{
    public const string TypeName = "RunCirclesNavMesh";

    private static Type? _type;
    private static FieldInfo? _saved;

    /// <summary>The owner's patrol, or null.</summary>
    public static Behaviour? Find(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.GetType().Name == TypeName) return b;
        return null;
    }

    /// <summary>The stopping distance the patrol saved when it started (its <c>nmaStoppingDistance</c>).</summary>
    public static bool TryGetSavedStoppingDistance(Behaviour patrol, out float distance)
    {
        var type = patrol.GetType();
        if (type != _type)
        {
            _type = type;
            _saved = type.GetField("nmaStoppingDistance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        }
        distance = _saved?.GetValue(patrol) is float f ? f : 0f;
        return _saved != null;
    }
}
