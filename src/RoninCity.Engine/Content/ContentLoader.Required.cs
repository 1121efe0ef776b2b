using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

public sealed partial class ContentLoader
{
    // Per component type: its reference fields declared without '?', which the code uses without a null test.
    private static readonly ConcurrentDictionary<Type, BindableMember[]> RequiredCache = new();
    private static readonly NullabilityInfoContext Nullability = new();
    private static readonly object NullabilityLock = new();

    /// <summary>
    /// Every reference field a component declares as never null (an object, transform or component the code uses
    /// without testing it) must be set once a scene is built: a prefab leaves the level's own references to the
    /// scene, and the scene is where a forgotten one is found. Left null it would throw at the first frame.
    /// </summary>
    private static void CheckRequiredReferences(FileBuild b)
    {
        var stack = new Stack<SceneObject>();
        var single = new Dictionary<Type, SceneObject>();
        for (int i = b.Roots.Count - 1; i >= 0; i--) stack.Push(b.Roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            foreach (var c in obj.Components)
            {
                var type = c.GetType();
                if (type.IsDefined(typeof(OnePerSceneAttribute), true))
                {
                    if (single.TryGetValue(type, out var first))
                        throw new ContentException(b.Where(obj, c, null),
                            $"a second {type.Name} in the scene (the first is on '{first.Path}'); a scene has one");
                    single[type] = obj;
                }
                foreach (var m in RequiredOf(c.GetType()))
                {
                    if (m.Get(c) is not null) continue;
                    throw new ContentException(b.Where(obj, c, m.Name),
                        $"is not set; this {c.GetType().Name} needs {Article(m.Type)} {Describe(m.Type)} (a reference such as \"@Path/To/Object\")");
                }
            }
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    private static BindableMember[] RequiredOf(Type type) => RequiredCache.GetOrAdd(type, t =>
    {
        var list = new List<BindableMember>();
        foreach (var m in MemberTable.For(t).Values)
        {
            if (m.ReadOnly || !ContentReferences.IsReferenceType(m.Type)) continue;
            var member = t.GetMember(m.Name, BindingFlags.Instance | BindingFlags.Public);
            if (member.Length == 0 || member[0].IsDefined(typeof(OptionalInContentAttribute), true)) continue;
            NullabilityInfo info;
            lock (NullabilityLock)
            {
                info = member[0] switch
                {
                    FieldInfo f => Nullability.Create(f),
                    PropertyInfo p => Nullability.Create(p),
                    _ => null!,
                };
            }
            if (info != null && info.WriteState == NullabilityState.NotNull) list.Add(m);
        }
        return list.ToArray();
    });

    private static string Describe(Type t) => t == typeof(SceneObject) ? "object" : t == typeof(Transform) ? "transform" : t.Name;

    private static string Article(Type t) => "aeiouAEIOU".Contains(Describe(t)[0]) ? "an" : "a";
}
