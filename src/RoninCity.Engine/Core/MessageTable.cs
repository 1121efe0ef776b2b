using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

/// <summary>
/// Method lookup by name for messages, bindings and animation events; cached per type and name. A message to a
/// method that returns a sequence (an iterator) starts that sequence by name, with the argument if it takes one.
/// </summary>
internal static class MessageTable
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Entry?> Cache = new();

    private sealed class Entry(MethodInfo method)
    {
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
        public readonly Type? ParamType = method.GetParameters() is { Length: 1 } p ? p[0].ParameterType : null;
        public readonly bool IsSequence = typeof(System.Collections.IEnumerator).IsAssignableFrom(method.ReturnType);
    }

    /// <summary>True when the type has a method of that name with no or one parameter.</summary>
    public static bool Has(Type t, string name) => Lookup(t, name) != null;

    public static void Invoke(Component c, string name, object? argument)
    {
        var e = Lookup(c.GetType(), name);
        if (e == null) return;
        var rt = c.SceneObject.Runtime;
        if (e.IsSequence)
        {
            // A sequence only runs under a live runtime; a template gets nothing.
            if (rt != null) rt.Sequences.Start(c, name, e.ParamType == null ? null : new[] { argument });
            return;
        }
        try
        {
            if (e.ParamType == null) e.Invoker.Invoke(c);
            else e.Invoker.Invoke(c, ConvertArg(argument, e.ParamType));
        }
        catch (TargetInvocationException tie) when (rt is { ThrowOnCallbackError: false })
        {
            rt.LogException(c, tie.InnerException ?? tie);
        }
        catch (Exception ex) when (rt is { ThrowOnCallbackError: false } && ex is not TargetInvocationException)
        {
            rt.LogException(c, ex);
        }
    }

    public static Action<Component> Action0(MethodInfo m)
    {
        var invoker = MethodInvoker.Create(m);
        return c => invoker.Invoke(c);
    }

    private static Entry? Lookup(Type t, string name) =>
        Cache.GetOrAdd((t, name), static key =>
        {
            MethodInfo? one = null;
            for (var type = key.Item1; type != null && type != typeof(object); type = type.BaseType)
                foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    if (n == 0) return new Entry(m);
                    if (n == 1) one ??= m;
                }
            return one == null ? null : new Entry(one);
        });

    /// <summary>Converts a bound argument to the parameter's type (numbers between kinds, enums by name or number).</summary>
    public static object? ConvertArg(object? arg, Type target)
    {
        if (arg == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        var argType = arg.GetType();
        if (target.IsAssignableFrom(argType)) return arg;
        try
        {
            if (target.IsEnum) return arg is string s ? Enum.Parse(target, s, true) : Enum.ToObject(target, Convert.ToInt32(arg));
            if (target == typeof(string)) return Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture);
            if (arg is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
                return Convert.ChangeType(arg, target, System.Globalization.CultureInfo.InvariantCulture);
            if (arg is SceneObject so)
            {
                if (target == typeof(Transform)) return so.Transform;
                if (typeof(Component).IsAssignableFrom(target)) return so.GetComponent(target);
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
        }
        return target.IsValueType ? Activator.CreateInstance(target) : null;
    }
}
