namespace Engine.Core;

/// <summary>
/// The one change signal of the scene graph, for state kept between frames (draw lists, canvas draw orders and
/// batches, hit tests). Every change of a transform, the hierarchy, activation, enabled flags, layers, components
/// or destruction stamps the changed transform and its ancestors with the current epoch, so a cache kept on an
/// object learns whether anything at or below it changed by comparing one stamp. Components whose own state
/// changes what is drawn call <see cref="Touch"/> (or <see cref="Component.MarkSceneChanged"/>) themselves.
/// </summary>
public static class SceneChanges
{
    private static long _epoch = 1;
    private static long _structure = 1;
    private static long _changes = 1;

    /// <summary>Bumps on any change of hierarchy, activation, enabled flags, layers, components or destruction.</summary>
    public static long structureVersion => _structure;

    /// <summary>Bumps on every change of any kind (transforms moving included).</summary>
    public static long changeCount => _changes;

    /// <summary>
    /// Returns the current epoch and starts a new one: any change after this call stamps its transforms with a
    /// later value, so a cache that stores the result is stale exactly when <see cref="ChangedSince"/> says so.
    /// </summary>
    public static long Observe() => _epoch++;

    /// <summary>True when <paramref name="t"/> or anything below it changed after the observation <paramref name="seen"/>.</summary>
    public static bool ChangedSince(Transform t, long seen) => t._changeStamp > seen;

    /// <summary>Marks <paramref name="t"/> and its ancestors as changed (a change that keeps the structure).</summary>
    public static void Touch(Transform? t)
    {
        _changes++;
        var e = _epoch;
        // An ancestor already stamped in this epoch has every ancestor of its own stamped too.
        for (var p = t; p != null && p._changeStamp != e; p = p._parent) p._changeStamp = e;
    }

    /// <summary>
    /// A change seen only through <see cref="changeCount"/> (state derived from the scene was remade, such as a
    /// canvas's draw order that hit tests read).
    /// </summary>
    public static void Changed() => _changes++;

    /// <summary>Marks <paramref name="t"/>, its ancestors and its whole subtree (state inherited downward changed).</summary>
    public static void TouchTree(Transform t)
    {
        Touch(t);
        foreach (var c in t._children) TouchTree(c);
    }

    /// <summary>Marks a change of the structure at <paramref name="t"/> (and its ancestors).</summary>
    public static void Structure(Transform? t)
    {
        _structure++;
        Touch(t);
    }

    /// <summary>A structural change not tied to one transform (roots added or removed, scenes switched).</summary>
    public static void Structure()
    {
        _structure++;
        _changes++;
    }
}
