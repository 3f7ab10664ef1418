/*
 * Delivers a named message to a behaviour by reflection. Deliver asks Lookup for a handler, and
 * Lookup runs Resolve only for a key not yet in the shared cache. The handler is then invoked with
 * or without the argument, and the return value tells the caller whether one existed.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Finds and calls message handlers by name; lookups are cached per (type, name, argument type).</summary>
internal static class MessageTable
{
    /// <summary>
    /// TakesArgument decides the length of the array given to Invoke, which must match the method's
    /// parameter count.
    /// </summary>
    private readonly record struct Handler(MethodInfo Method, bool TakesArgument);

    /// <summary>
    /// A null value records that no handler exists, so failed lookups are not repeated either.
    /// </summary>
    private static readonly Dictionary<(Type, string, Type?), Handler?> Cache = new();

    public static bool Deliver(Behaviour b, string method, object? arg)
    {
        // The key uses the argument's runtime type, or null for a null argument.
        var h = Lookup(b.GetType(), method, arg?.GetType());
        if (h is not { } handler) return false;
        object?[] args = handler.TakesArgument ? [arg] : [];
        try
        {
            handler.Method.Invoke(b, args);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the handler throws, so the inner exception is logged. The message
            // still counts as delivered.
            EngineLog.Exception(e.InnerException ?? e, b);
        }
        return true;
    }

    private static Handler? Lookup(Type type, string method, Type? argType)
    {
        var key = (type, method, argType);
        if (Cache.TryGetValue(key, out var h)) return h;
        h = Resolve(type, method, argType);
        Cache[key] = h;
        return h;
    }

    /// <summary>The most derived method with the name taking one parameter the argument fits, or none for a null argument.</summary>
    internal static MethodInfo? FindParameterless(Type type, string method)
    {
        // DeclaredOnly with a climb from type to base also reaches private methods of base
        // classes, which a single lookup on the derived type would miss.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(method, flags, null, Type.EmptyTypes, null);
            if (m != null && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    /// <summary>
    /// For a null argument, a parameterless method anywhere in the chain wins over a one-parameter
    /// method, even a more derived one.
    /// </summary>
    private static Handler? Resolve(Type type, string method, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (argType == null)
        {
            var none = FindParameterless(type, method);
            if (none != null) return new Handler(none, false);
        }
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != method || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                // Null fits reference types and nullable value types. Otherwise the types must be
                // assignable without numeric conversion: a boxed int does not fit a float
                // parameter.
                var fits = argType == null
                    ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null
                    : pt.IsAssignableFrom(argType);
                if (fits) return new Handler(m, true);
            }
        }
        return null;
    }
}
