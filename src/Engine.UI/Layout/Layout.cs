using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Layout queries and rebuilds. Sizes: for each property the enabled element with the highest priority that
/// sets it (≥ 0) wins; among equal priorities the largest value. Rebuild of a root:
/// CalculateLayoutInputHorizontal bottom-up, SetLayoutHorizontal top-down, then the same for vertical;
/// controllers on one object run in component order, groups before self-controllers.
/// </summary>
public static class Layout
{
    private static readonly List<Component> Scratch = new();

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => GetProperty(rt, static e => e.minWidth, 0f);

    public static float GetPreferredWidth(RectTransform rt) =>
        MathF.Max(GetProperty(rt, static e => e.minWidth, 0f), GetProperty(rt, static e => e.preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rt) => GetProperty(rt, static e => e.flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rt) => GetProperty(rt, static e => e.minHeight, 0f);

    public static float GetPreferredHeight(RectTransform rt) =>
        MathF.Max(GetProperty(rt, static e => e.minHeight, 0f), GetProperty(rt, static e => e.preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rt) => GetProperty(rt, static e => e.flexibleHeight, 0f);

    /// <summary>The winning value of <paramref name="get"/> among the object's enabled layout elements.</summary>
    public static float GetProperty(RectTransform rt, Func<ILayoutElement, float> get, float fallback)
    {
        if (rt == null) return fallback;
        var best = fallback;
        var bestPriority = int.MinValue;
        var list = VertexBuilder.GetPooledList<Component>();
        rt.sceneObject.GetComponents(list);
        foreach (var c in list)
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            var p = e.layoutPriority;
            if (p < bestPriority) continue;
            float v;
            try
            {
                v = get(e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, c);
                continue;
            }
            if (!(v >= 0f)) continue;
            if (p > bestPriority)
            {
                best = v;
                bestPriority = p;
            }
            else if (v > best) best = v;
        }
        VertexBuilder.ReleasePooledList(list);
        return best;
    }

    /// <summary>Queues a layout rebuild of the topmost layout-group ancestor chain above (and including) <paramref name="rt"/>.</summary>
    public static void MarkForRebuild(RectTransform rt)
    {
        if (rt == null || rt.IsDestroyed) return;
        var root = rt;
        var t = rt;
        while (true)
        {
            if (t.parent is not RectTransform p || !HasActive<ILayoutGroup>(p)) break;
            root = p;
            t = p;
        }
        if (ReferenceEquals(root, rt) && !HasActive<ILayoutController>(rt)) return;
        CanvasUpdates.RegisterForLayoutRebuild(LayoutRebuilder.For(root));
    }

    /// <summary>Runs the layout of <paramref name="rt"/>'s subtree now.</summary>
    public static void RebuildImmediate(RectTransform rt)
    {
        if (rt == null || rt.IsDestroyed) return;
        LayoutRebuilder.Run(rt);
    }

    internal static bool HasActive<T>(RectTransform rt)
    {
        Scratch.Clear();
        rt.sceneObject.GetComponents(Scratch);
        foreach (var c in Scratch)
            if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }
}
