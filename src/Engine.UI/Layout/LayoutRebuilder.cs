using Engine.Core;

namespace Engine.UI;

/// <summary>The canvas element that rebuilds one layout root in the layout stage.</summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> ByRoot = new(ReferenceEqualityComparer.Instance);
    private readonly RectTransform _root;

    private LayoutRebuilder(RectTransform root) => _root = root;

    // A root keeps its rebuilder from one layout pass to the next, so marking a layout dirty allocates nothing;
    // entries of destroyed roots are dropped when they complete or when the table has doubled since its last sweep.
    private static readonly List<RectTransform> Gone = new();
    private static int _sweepAt = 64;

    internal static LayoutRebuilder For(RectTransform rt)
    {
        if (ByRoot.TryGetValue(rt, out var r)) return r;
        if (ByRoot.Count >= _sweepAt) Sweep();
        ByRoot[rt] = r = new LayoutRebuilder(rt);
        return r;
    }

    private static void Sweep()
    {
        foreach (var root in ByRoot.Keys)
            if (root.IsDestroyed) Gone.Add(root);
        foreach (var root in Gone) ByRoot.Remove(root);
        Gone.Clear();
        _sweepAt = Math.Max(64, ByRoot.Count * 2);
    }

    /// <summary>Roots with a rebuilder (diagnostics and tests).</summary>
    public static int rootCount => ByRoot.Count;

    public Transform transform => _root;

    public bool IsDestroyed() => _root.IsDestroyed;

    public void Rebuild(CanvasStage stage)
    {
        if (stage == CanvasStage.Layout) Run(_root);
    }

    public void LayoutComplete()
    {
        if (_root.IsDestroyed) ByRoot.Remove(_root);
    }

    public void GraphicUpdateComplete() { }

    /// <summary>Runs the layout of <paramref name="layoutRoot"/> and its subtree now, outside the canvas update.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || layoutRoot.IsDestroyed) return;
        Run(layoutRoot);
    }

    internal static void Run(RectTransform root)
    {
        if (!root.sceneObject.activeInHierarchy) return;
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static void CalculateInputs(RectTransform rt, bool horizontal)
    {
        if (!rt.sceneObject.activeInHierarchy) return;
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) CalculateInputs(c, horizontal);
        var comps = VertexBuilder.GetPooledList<Component>();
        rt.sceneObject.GetComponents(comps);
        foreach (var c in comps)
        {
            if (c is not ILayoutElement e || c is Behaviour { isActiveAndEnabled: false }) continue;
            if (horizontal) Guard.Run(c, static x => x.CalculateLayoutInputHorizontal(), e);
            else Guard.Run(c, static x => x.CalculateLayoutInputVertical(), e);
        }
        VertexBuilder.ReleasePooledList(comps);
    }

    private static void SetLayout(RectTransform rt, bool horizontal)
    {
        if (!rt.sceneObject.activeInHierarchy) return;
        var comps = VertexBuilder.GetPooledList<Component>();
        rt.sceneObject.GetComponents(comps);
        // groups before self-controllers, component order within each
        for (var pass = 0; pass < 2; pass++)
            foreach (var c in comps)
            {
                if (c is not ILayoutController ctl || c is Behaviour { isActiveAndEnabled: false }) continue;
                var isSelf = c is ILayoutSelfController;
                if (pass == 0 == isSelf) continue;
                if (horizontal) Guard.Run(c, static x => x.SetLayoutHorizontal(), ctl);
                else Guard.Run(c, static x => x.SetLayoutVertical(), ctl);
            }
        VertexBuilder.ReleasePooledList(comps);
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) SetLayout(c, horizontal);
    }

    internal static void Reset()
    {
        ByRoot.Clear();
        _sweepAt = 64;
    }
}
