/*
 * Reduces a behaviour type to a bit mask of the lifecycle callbacks it overrides. Of is the way
 * in: it answers from a shared concurrent cache and runs Compute when the type is missing. Compute
 * goes through the Methods table row by row and climbs the inheritance chain for each, setting the
 * row's flag when it meets a real override.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Lifecycle methods a behaviour type overrides; only those are scheduled and called.</summary>
[Flags]
internal enum LifecycleMethods
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnTransformParentChanged = 1 << 11,
    OnTransformChildrenChanged = 1 << 12,
}

/// <summary>Per-type record, built by reflection the first time a type is seen.</summary>
internal static class LifecycleTable
{
    private static readonly ConcurrentDictionary<Type, LifecycleMethods> Cache = new();

    /// <summary>
    /// Pairs each flag with the name and exact parameter types used for the lookup. A flag without
    /// a row here is never set, and a row whose types differ from the virtual's signature finds
    /// nothing.
    /// </summary>
    private static readonly (LifecycleMethods flag, string name, Type[] args)[] Methods =
    [
        (LifecycleMethods.Awake, "Awake", Type.EmptyTypes),
        (LifecycleMethods.OnEnable, "OnEnable", Type.EmptyTypes),
        (LifecycleMethods.Start, "Start", Type.EmptyTypes),
        (LifecycleMethods.FixedUpdate, "FixedUpdate", Type.EmptyTypes),
        (LifecycleMethods.Update, "Update", Type.EmptyTypes),
        (LifecycleMethods.LateUpdate, "LateUpdate", Type.EmptyTypes),
        (LifecycleMethods.OnDisable, "OnDisable", Type.EmptyTypes),
        (LifecycleMethods.OnDestroy, "OnDestroy", Type.EmptyTypes),
        (LifecycleMethods.OnApplicationPause, "OnApplicationPause", [typeof(bool)]),
        (LifecycleMethods.OnApplicationFocus, "OnApplicationFocus", [typeof(bool)]),
        (LifecycleMethods.OnApplicationQuit, "OnApplicationQuit", Type.EmptyTypes),
        (LifecycleMethods.OnTransformParentChanged, "OnTransformParentChanged", Type.EmptyTypes),
        (LifecycleMethods.OnTransformChildrenChanged, "OnTransformChildrenChanged", Type.EmptyTypes),
    ];

    /// <summary>
    /// Threads racing on a new type may both run Compute; the result depends on the type alone, so
    /// either one can be stored.
    /// </summary>
    public static LifecycleMethods Of(Type t) => Cache.GetOrAdd(t, Compute);

    private static LifecycleMethods Compute(Type type)
    {
        var result = LifecycleMethods.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var (flag, name, args) in Methods)
        {
            // Stops short of Behaviour, so its own declarations never count as overrides.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, flags, null, args, null);
                // A method that only hides the callback, such as "new void Update()", is its own
                // base definition and fails this test. The climb then goes on, so an override in a
                // class further up still sets the flag.
                if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    result |= flag;
                    break;
                }
            }
        }
        return result;
    }
}
