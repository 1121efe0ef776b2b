/*
 * Finds a component type's life-cycle methods by name and turns each into a delegate that takes a
 * plain Component, so reflection is paid at binding and not on every call. For returns the cached
 * table, building it on first request; the constructor looks up each name with Find, and Bind or
 * Bind1 wraps the result. Runtime then calls the fields directly, and null means there is nothing
 * to call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

/// <summary>The life-cycle methods a component type has, found by name once per type and bound as open delegates.</summary>
internal sealed class LifecycleTable
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, LifecycleTable> Cache = new();

    public readonly Action<Component>? Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy;
    public readonly Action<Component>? OnTap, OnBeforeDraw, OnAfterDraw, OnApplicationQuit;
    public readonly Action<Component, object>? OnTriggerEnter, OnTriggerStay, OnTriggerExit, OnCollisionEnter;

    /// <summary>
    /// Runtime.Activate puts a component in the frame list only when this is true, so a type with
    /// just Start or OnEnable costs nothing per frame.
    /// </summary>
    public bool HasFrameCalls => Update != null || FixedUpdate != null || LateUpdate != null;

    private LifecycleTable(Type t)
    {
        Awake = Bind(t, "Awake");
        OnEnable = Bind(t, "OnEnable");
        Start = Bind(t, "Start");
        Update = Bind(t, "Update");
        FixedUpdate = Bind(t, "FixedUpdate");
        LateUpdate = Bind(t, "LateUpdate");
        OnDisable = Bind(t, "OnDisable");
        OnDestroy = Bind(t, "OnDestroy");
        OnTap = Bind(t, "OnTap");
        OnBeforeDraw = Bind(t, "OnBeforeDraw");
        OnAfterDraw = Bind(t, "OnAfterDraw");
        OnApplicationQuit = Bind(t, "OnApplicationQuit");
        OnTriggerEnter = Bind1(t, "OnTriggerEnter");
        OnTriggerStay = Bind1(t, "OnTriggerStay");
        OnTriggerExit = Bind1(t, "OnTriggerExit");
        OnCollisionEnter = Bind1(t, "OnCollisionEnter");
    }

    public static LifecycleTable For(Type t) => Cache.GetOrAdd(t, static type => new LifecycleTable(type));

    private static MethodInfo? Find(Type t, string name, int paramCount)
    {
        // Goes from the most derived type upwards, so an override or redeclaration wins. Asking
        // each level for its declared methods also finds private ones in base classes, which a
        // single lookup on t would miss. Stopping before Component keeps its own methods out.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == paramCount && !m.IsGenericMethodDefinition)
                    return m;
        }
        return null;
    }

    private static Action<Component>? Bind(Type t, string name)
    {
        var m = Find(t, name, 0);
        if (m == null) return null;
        if (m.ReturnType == typeof(void))
        {
            // Open-instance delegate on the declaring type, wrapped once so the call site is uniform.
            var del = m.CreateDelegate(typeof(Action<>).MakeGenericType(m.DeclaringType!));
            // The declaring type is known only at run time, so the generic wrapper is made by
            // reflection here, once per method.
            return (Action<Component>)Adapter0.MakeGenericMethod(m.DeclaringType!).Invoke(null, [del])!;
        }
        // Other non-void methods stay unbound.
        if (m.ReturnType == typeof(System.Collections.IEnumerator) && name == "Start")
        {
            // A Start written as a sequence runs as one.
            return c => c.Runtime.Sequences.Start(c, (System.Collections.IEnumerator)m.Invoke(c, null)!, "Start");
        }
        return null;
    }

    private static Action<Component, object>? Bind1(Type t, string name)
    {
        var m = Find(t, name, 1);
        if (m == null || m.ReturnType != typeof(void)) return null;
        var p = m.GetParameters()[0].ParameterType;
        var del = m.CreateDelegate(typeof(Action<,>).MakeGenericType(m.DeclaringType!, p));
        return (Action<Component, object>)Adapter1.MakeGenericMethod(m.DeclaringType!, p).Invoke(null, [del])!;
    }

    private static readonly MethodInfo Adapter0 = typeof(LifecycleTable).GetMethod(nameof(Wrap0), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo Adapter1 = typeof(LifecycleTable).GetMethod(nameof(Wrap1), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> Wrap0<T>(Action<T> a) where T : Component => c => a((T)c);

    /// <summary>
    /// An argument that is not a TArg, null included, is dropped without a call, so a handler's
    /// parameter type also filters what it receives.
    /// </summary>
    private static Action<Component, object> Wrap1<T, TArg>(Action<T, TArg> a) where T : Component =>
        (c, arg) => { if (arg is TArg typed) a((T)c, typed); };
}
