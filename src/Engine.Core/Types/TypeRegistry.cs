using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Resolves type names from the registered assemblies (the engine assemblies and the game assembly).
/// Lookups, found or not, are cached; registering another assembly forgets the cached misses.
/// Safe to use from any thread.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> ComponentCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> FindCache = new(StringComparer.Ordinal);

    static TypeRegistry()
    {
        RegisterAssembly(typeof(TypeRegistry).Assembly);
    }

    /// <summary>Number of cached lookups (hits and misses), for diagnostics.</summary>
    public static int cachedLookups
    {
        get { lock (Gate) return ComponentCache.Count + FindCache.Count; }
    }

    /// <summary>Adds every type of <paramref name="assembly"/>; registering one twice does nothing.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
            EngineLog.Warning($"type registry: some types of {assembly.GetName().Name} could not be loaded");
        }
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var t in types)
            {
                // Compiler-generated types ("<PrivateImplementationDetails>", closures) exist in every assembly and
                // cannot be named by content; they are left out.
                if (t.FullName == null || t.IsGenericTypeDefinition || t.FullName.Contains('<')) continue;
                if (!ByFullName.TryAdd(t.FullName, t) && ByFullName[t.FullName] != t)
                    EngineLog.Warning($"type registry: {t.FullName} is defined by {ByFullName[t.FullName].Assembly.GetName().Name} and {assembly.GetName().Name}; the first one is used");
            }
            // A name that was missing may exist now; found names stay as they were (first one wins).
            DropMisses(FindCache);
            DropMisses(ComponentCache);
        }
    }

    /// <summary>The registered type with this full name (nested types use '+'), or null.</summary>
    public static Type? Find(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        lock (Gate)
        {
            if (FindCache.TryGetValue(fullName, out var cached)) return cached;
            ByFullName.TryGetValue(fullName, out var t);
            FindCache[fullName] = t;
            return t;
        }
    }

    /// <summary>
    /// A concrete component type for <paramref name="name"/>: the name as given, then each prefix followed by
    /// the name (a prefix without a trailing '.' gets one), first match wins. Null when none matches.
    /// </summary>
    public static Type? FindComponent(string name, IReadOnlyList<string>? namespacePrefixes = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var key = namespacePrefixes is { Count: > 0 } ? name + "\n" + string.Join("\n", namespacePrefixes) : name;
        lock (Gate)
        {
            if (ComponentCache.TryGetValue(key, out var cached)) return cached;
            var found = ComponentNamed(name);
            if (found == null && namespacePrefixes != null)
            {
                foreach (var prefix in namespacePrefixes)
                {
                    if (string.IsNullOrEmpty(prefix)) continue;
                    found = ComponentNamed(prefix.EndsWith('.') ? prefix + name : prefix + "." + name);
                    if (found != null) break;
                }
            }
            ComponentCache[key] = found;
            return found;
        }
    }

    private static Type? ComponentNamed(string fullName) =>
        ByFullName.TryGetValue(fullName, out var t) && !t.IsAbstract && IsComponentType(t) ? t : null;

    private static bool IsComponentType(Type t) => typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters;

    private static void DropMisses(Dictionary<string, Type?> cache)
    {
        List<string>? misses = null;
        foreach (var (k, v) in cache)
            if (v == null) (misses ??= new()).Add(k);
        if (misses != null)
            foreach (var k in misses) cache.Remove(k);
    }
}
