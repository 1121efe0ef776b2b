using System.Reflection;
using System.Runtime.CompilerServices;

namespace RoninCity.Host;

/// <summary>
/// A build's first run has no start-up profile yet, so the first level load waits for the JIT to compile the loader,
/// the value binder, the cloner and every component's start-up code as it meets them. This compiles the game's own
/// methods on worker threads from the start of the process instead, loader and components first, so the main thread
/// mostly finds them ready. It only compiles (nothing is called, no type is initialised), so the game runs the same.
/// Later runs have the profile and skip it.
/// </summary>
public static class JitWarmUp
{
    /// <summary>The game's assemblies in the order a level load meets them.</summary>
    private static readonly string[] Assemblies = { "RoninCity.Engine", "RoninCity.Packages", "RoninCity.Game", "RoninCity.Host" };

    private const int Workers = 3;

    /// <summary>What a component runs as its scene is built and first updated.</summary>
    private static readonly HashSet<string> StartUp = new(StringComparer.Ordinal)
        { "Awake", "OnEnable", "Start", "Reset", "OnValidate", "CheckContent", "ResetRuntimeState" };

    /// <summary>Starts compiling on <see cref="Workers"/> background threads; the returned task ends when all are done.</summary>
    public static Task Start()
    {
        var methods = new List<RuntimeMethodHandle>(8192);
        var tasks = new Task[Workers];
        // The list is gathered on the first worker, so Main does not wait for reflection; the others pick up from it.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int next = -1;
        tasks[0] = Task.Run(() =>
        {
            try { Gather(methods); }
            finally { ready.SetResult(); }
            Compile(methods, ref next);
        });
        for (int w = 1; w < Workers; w++)
            tasks[w] = ready.Task.ContinueWith(_ => Compile(methods, ref next), TaskScheduler.Default);
        return Task.WhenAll(tasks);
    }

    internal static void Gather(List<RuntimeMethodHandle> methods)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static |
                                 BindingFlags.DeclaredOnly;
        foreach (var name in Assemblies)
        {
            Type[] types;
            try { types = Assembly.Load(new AssemblyName(name)).GetTypes(); }
            catch (Exception e) when (e is IOException or BadImageFormatException or ReflectionTypeLoadException) { continue; }
            // The content namespace first: it is what every load runs before any component.
            Array.Sort(types, static (a, b) => Rank(a).CompareTo(Rank(b)));
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters || t.IsInterface) continue;
                bool loader = Rank(t) == 0, component = typeof(Engine.Component).IsAssignableFrom(t);
                if (!loader && !component) continue;
                foreach (var m in t.GetMethods(all))
                    if ((loader || StartUp.Contains(m.Name)) && Compilable(m)) methods.Add(m.MethodHandle);
                foreach (var c in t.GetConstructors(all))
                    if (!c.IsStatic && Compilable(c)) methods.Add(c.MethodHandle);
            }
        }
    }

    private static int Rank(Type t) =>
        t.Name.StartsWith("Content", StringComparison.Ordinal) || t.Name.StartsWith("ValueBinder", StringComparison.Ordinal) ||
        t.Name is "FileBuild" or "MemberTable" or "SceneObject" or "Transform" or "Component" or "Behaviour" or "Scene" or
            "SceneManager" or "Runtime" or "LifecycleTable" or "NavMesh" or "NavigationSystem" or "PhysicsWorld" or "SpatialGrid" ? 0 : 1;

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null &&
        (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static void Compile(List<RuntimeMethodHandle> methods, ref int next)
    {
        for (int i = Interlocked.Increment(ref next); i < methods.Count; i = Interlocked.Increment(ref next))
        {
            try { RuntimeHelpers.PrepareMethod(methods[i]); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or
                                          TypeLoadException or BadImageFormatException or MissingMethodException)
            {
                // A method the runtime cannot compile ahead (a stub, a special signature) is compiled when first called.
            }
        }
    }
}
