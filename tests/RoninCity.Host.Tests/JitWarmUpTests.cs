/*
 * Checks the list of methods that JitWarmUp collects for compiling ahead: which belong on it, in
 * what order and without repeats. The first tests only gather the list, and the last one runs the
 * warm-up itself.
 */
using System.Reflection;
using RoninCity.Engine;

namespace RoninCity.Host.Tests;

/// <summary>A first run compiles the loader and the components' start-up code ahead, and nothing a frame runs later.</summary>
public sealed class JitWarmUpTests
{
    private static List<MethodBase> Gathered()
    {
        var handles = new List<RuntimeMethodHandle>();
        JitWarmUp.Gather(handles);
        // Handles are turned back into methods so that the tests can compare declaring types and
        // names.
        return handles.ConvertAll(h => MethodBase.GetMethodFromHandle(h)!);
    }

    [Theory]
    [InlineData(typeof(ContentLoader), "LoadSceneFile", true)]
    [InlineData(typeof(SceneObject), "Instantiate", true)]
    [InlineData(typeof(Collider), "OnEnable", true)]
    [InlineData(typeof(NavMeshAgent), "OnEnable", true)]
    [InlineData(typeof(RoninCity.Packages.Character.DeathRest), "LateUpdate", false)]
    [InlineData(typeof(GameBootstrap), "CreateRegistry", false)]
    public void The_list_holds_what_a_load_runs_and_leaves_out_what_frames_run(Type type, string method, bool listed)
    {
        var methods = Gathered();
        // Only the type and name are compared, so any overload counts as listed.
        Assert.Equal(listed, methods.Exists(m => m.DeclaringType == type && m.Name == method));
    }

    [Fact]
    public void The_loader_comes_before_the_components_and_nothing_is_listed_twice()
    {
        var methods = Gathered();
        int loader = methods.FindIndex(m => m.DeclaringType == typeof(ContentLoader));
        int component = methods.FindIndex(m => m.DeclaringType == typeof(Collider));
        // This also fails if either type is absent: a missing loader gives -1, below the range,
        // and a missing Collider makes the upper end -2.
        Assert.InRange(loader, 0, component - 1);
        Assert.Equal(methods.Count, new HashSet<MethodBase>(methods).Count);
    }

    [Fact]
    public async Task Every_listed_method_compiles_or_is_passed_over_without_a_fault()
    {
        // Awaiting the task rethrows a fault, so finishing normally is the whole check.
        await JitWarmUp.Start();
    }
}
