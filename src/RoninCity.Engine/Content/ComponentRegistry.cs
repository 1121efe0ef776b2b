using System.Reflection;

namespace RoninCity.Engine;

/// <summary>
/// Maps the type names content files use to component types. Scans the given assemblies for non-abstract
/// <see cref="Component"/> subclasses; a type is known by its simple name, and by its full name so that two types
/// of the same simple name can still be told apart.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>A registry over the engine assembly and the given ones (typically Packages and Game).</summary>
    public static ComponentRegistry WithEngine(params Assembly[] more)
    {
        var r = new ComponentRegistry(typeof(Component).Assembly);
        foreach (var a in more) if (a != typeof(Component).Assembly) r.Add(a);
        return r;
    }

    /// <summary>Adds every non-abstract component type of the assembly (a second call for the same assembly is harmless).</summary>
    public void Add(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null && IsComponentType(t)) Add(t);
    }

    /// <summary>Adds one component type.</summary>
    public void Add(Type t)
    {
        if (!IsComponentType(t)) throw new ArgumentException($"{t.FullName} is not a concrete component type.");
        var full = t.FullName ?? t.Name;
        if (!_byFullName.TryAdd(full, t)) return;
        var simple = SimpleName(t);
        if (!_bySimpleName.TryGetValue(simple, out var list)) _bySimpleName[simple] = list = new List<Type>(1);
        list.Add(t);
    }

    public IEnumerable<string> Names => _bySimpleName.Keys;

    /// <summary>Finds a type by simple or full name; on failure <paramref name="error"/> says why (unknown, or ambiguous naming both).</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = null!;
        error = "";
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            error = $"the component type name '{name}' is ambiguous: {string.Join(" and ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
            return false;
        }
        if (_byFullName.TryGetValue(name, out var t2)) { type = t2; return true; }
        error = $"unknown component type '{name}'";
        var near = Suggest.Nearest(name, _bySimpleName.Keys);
        if (near != null) error += $" (did you mean '{near}'?)";
        return false;
    }

    /// <summary>The type of that name; throws <see cref="KeyNotFoundException"/> with the reason when unknown or ambiguous.</summary>
    public Type Resolve(string name) => TryResolve(name, out var t, out var e) ? t : throw new KeyNotFoundException(e);

    private static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    // Nested types read "Outer+Inner" in reflection; content files name the inner type.
    private static string SimpleName(Type t) => t.Name;
}

/// <summary>Close-match suggestions for misspelt names in content errors.</summary>
internal static class Suggest
{
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestD = Math.Max(2, name.Length / 4) + 1;
        foreach (var c in candidates)
        {
            int d = Distance(name, c);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.OrdinalIgnoreCase)) return 0;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
