using System.Collections.Concurrent;
using System.Reflection;

namespace Ravelhold.Platform.Scene;

/// <summary>
/// Resolves methods by name once per (type, name) and caches an allocation-free invoker. Used for delayed
/// calls, animation events and button bindings, which all name the method they call.
/// </summary>
public static class MethodTable
{
    /// <summary>Calls a method that takes one integer, or none (the integer is then dropped).</summary>
    public delegate void IntInvoker(object target, int value);

    private static readonly ConcurrentDictionary<(Type, string), IntInvoker?> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The invoker for <paramref name="name"/> on <paramref name="type"/>, or null when the type has no such method.</summary>
    public static IntInvoker? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static IntInvoker? Build(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(int))
                    return (IntInvoker)typeof(MethodTable).GetMethod(nameof(MakeInt), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(t).Invoke(null, [m])!;
            }
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (m.GetParameters().Length == 0)
                    return (IntInvoker)typeof(MethodTable).GetMethod(nameof(MakeNone), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(t).Invoke(null, [m])!;
            }
        }
        return null;
    }

    private static IntInvoker MakeInt<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (target, value) => d((T)target, value);
    }

    private static IntInvoker MakeNone<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (target, _) => d((T)target);
    }
}
