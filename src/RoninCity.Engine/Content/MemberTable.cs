using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

/// <summary>A public field or public settable property that content may set.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public BindableMember(FieldInfo f)
    {
        _field = f;
        Name = f.Name;
        Type = f.FieldType;
        ReadOnly = f.IsInitOnly || f.IsLiteral;
        Partner = f.GetCustomAttribute<PartnerListAttribute>()?.Partner;
    }

    public BindableMember(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        ReadOnly = p.SetMethod is not { IsPublic: true };
        Partner = p.GetCustomAttribute<PartnerListAttribute>()?.Partner;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool ReadOnly { get; }
    public string? Partner { get; }
    public bool CanRead => _field != null || _property?.GetMethod is { IsPublic: true };

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>Entries of a list or array value (null counts as empty).</summary>
    public static int CountOf(object? value) => value switch
    {
        null => 0,
        ICollection c => c.Count,
        _ => -1,
    };
}

/// <summary>The members content can set on a type, by exact name, cached per type.</summary>
internal static class MemberTable
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> Cache = new();

    public static Dictionary<string, BindableMember> For(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, BindableMember> Build(Type type)
    {
        var map = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                map.TryAdd(f.Name, new BindableMember(f));
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Getter-only properties stay in the table, so content that sets one gets "read-only", not "no such field".
                if (p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, new BindableMember(p));
            }
        }
        return map;
    }
}
