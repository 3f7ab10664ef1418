/*
 * Gives the canvases and effects of a view their sorting order in two phases. UpdateViewDepth
 * collects the components below a root, and Compute ranks them, resolves relative offsets and
 * stores a target in each. Later each component's Update compares target with applied order, and
 * UpdateDepth writes a changed one to the canvas or the renderers. Init can also set a target
 * outside such a pass, from the base's current target. The static lists and context are shared by
 * all passes, so a pass must not start inside another.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The sorting rule of one canvas or effect in a view: by place in the view's tree, absolute, relative to the
/// view root, or relative to another element. <see cref="UpdateViewDepth"/> computes the target order of every
/// element of a view; each element applies its target in its own per-frame step, and only when it changed.
/// </summary>
public sealed class CanvasDepth : Behaviour
{
    public const int SORT_TYPE_NORMAL = 0;
    public const int SORT_TYPE_ABSOLUTE = 1;
    public const int SORT_TYPE_RELATIVE_TO_VIEW_ROOT = 2;
    public const int SORT_TYPE_RELATIVE_TO_OTHER = 3;

    /// <summary>Texture-coordinate channels 1 and 2, switched on for every canvas element.</summary>
    public const int s_TextChannels = 3;

    private const string ViewRootParentName = "Canvas";
    private const string ViewRootGrandParentName = "UIRoot";

    [Serialized] public int sortType;
    /// <summary>
    /// The element the offset is counted from; Init leaves it null for normal and absolute
    /// elements.
    /// </summary>
    [Serialized] public CanvasDepth? baseCanvasDepth;
    [Serialized] public int value;
    [Serialized] public string sortingLayerName = "Default";
    [Serialized] public bool isUI = true;

    /// <summary>
    /// Target and applied order start equal, so Update leaves the component alone until a target is
    /// set.
    /// </summary>
    private int m_TargetDepth = int.MinValue;
    private int m_RealDepth = int.MinValue;

    // One computation runs at a time on the main thread; its lists are reused.
    private static readonly UpdateContext s_Context = new();
    private static readonly List<CanvasDepth> s_Comps = new();
    private static readonly List<DepthTreeNode> s_TreeNodes = new();
    private static readonly List<Renderer> s_Renderers = new();

    public void Init(int sortType, int value, string sortingLayerName, bool isUI, CanvasDepth? baseCanvasDepth)
    {
        this.sortingLayerName = sortingLayerName ?? "Default";
        this.sortType = sortType;
        this.value = value;
        this.isUI = isUI;
        this.baseCanvasDepth = null;
        if (sortType == SORT_TYPE_RELATIVE_TO_OTHER)
        {
            var b = baseCanvasDepth.IsAlive() ? baseCanvasDepth : FindParentDepth(this);
            this.baseCanvasDepth = b;
            // The test reads the parameter, not the field: a live base passed in leaves the given
            // layer name, while a null one lets the base found here supply it.
            if (baseCanvasDepth == null && b != null) this.sortingLayerName = b.sortingLayerName;
        }
        else if (sortType == SORT_TYPE_RELATIVE_TO_VIEW_ROOT)
        {
            var b = baseCanvasDepth.IsAlive() ? baseCanvasDepth : FindViewRoot(this);
            this.baseCanvasDepth = b;
            if (baseCanvasDepth == null && b != null) this.sortingLayerName = b.sortingLayerName;
        }
        // A relative element adds its value to the base's target: base 100 and value 5 give 105.
        // Normal elements, and relative ones without a base, start at 0.
        m_TargetDepth = sortType switch
        {
            SORT_TYPE_ABSOLUTE => value,
            SORT_TYPE_RELATIVE_TO_VIEW_ROOT or SORT_TYPE_RELATIVE_TO_OTHER when this.baseCanvasDepth != null => this.baseCanvasDepth.m_TargetDepth + value,
            _ => 0,
        };
    }

    /// <summary>
    /// Recomputes the target from the stored settings and the base's current target; a normal
    /// element returns to 0 until UpdateViewDepth ranks it.
    /// </summary>
    public void ForceRefresh() => Init(sortType, value, sortingLayerName, isUI, baseCanvasDepth);

    public int GetTargetDepth() => m_TargetDepth;

    public int GetRealDepth() => m_RealDepth;

    /// <summary>
    /// Changes the target alone; the canvas or renderers follow at the next Update or UpdateDepth.
    /// </summary>
    public void SetTargetDepth(int targetDepth) => m_TargetDepth = targetDepth;

    protected override void Update()
    {
        if (m_TargetDepth != m_RealDepth) UpdateDepth();
    }

    /// <summary>Applies the target now when it differs from the applied order.</summary>
    [LuaHost.NoLuaExport]
    public void UpdateDepth()
    {
        if (m_TargetDepth == m_RealDepth) return;
        m_RealDepth = m_TargetDepth;
        if (isUI)
        {
            var canvas = GetComponent<Canvas>();
            if (canvas == null)
            {
                canvas = sceneObject.AddComponent<Canvas>();
                // The raycaster is looked for only when the canvas is created here; an existing
                // canvas keeps its setup.
                if (GetComponent<UIRaycaster>() == null) sceneObject.AddComponent<UIRaycaster>();
            }
            canvas.overrideSorting = true;
            canvas.sortingOrder = m_RealDepth;
            canvas.sortingLayerName = sortingLayerName;
            // Or-ing keeps channels that are already switched on.
            canvas.additionalShaderChannels |= s_TextChannels;
            return;
        }
        // Inactive renderers are included because the order is written only on a change and would
        // not be written again when they are switched on.
        sceneObject.GetComponentsInChildren(true, s_Renderers);
        foreach (var r in s_Renderers)
        {
            r.sortingOrder = m_RealDepth;
            r.sortingLayerName = sortingLayerName;
        }
        // Emptied so the static list does not keep renderers referenced between calls.
        s_Renderers.Clear();
    }

    /// <summary>The nearest ancestor carrying a depth component, the element's own object excluded.</summary>
    public static CanvasDepth? FindParentDepth(Component c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var d = t.sceneObject.GetComponent<CanvasDepth>();
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first ancestor with a depth component two levels below the UI root's canvas.</summary>
    public static CanvasDepth? FindViewRoot(Component c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var d = t.sceneObject.GetComponent<CanvasDepth>();
            if (d == null) continue;
            var gp = t.parent?.parent;
            // In UIRoot/Canvas/Layer/View the match is View: its grandparent is "Canvas" and the
            // parent of that is "UIRoot". Depth components at other levels are passed over.
            if (gp != null && gp.sceneObject.name == ViewRootParentName && gp.parent?.sceneObject.name == ViewRootGrandParentName) return d;
        }
        return null;
    }

    /// <summary>
    /// Computes the target order of every element below <paramref name="root"/> from <paramref name="baseDepth"/>
    /// on and answers how many consecutive orders the view occupies.
    /// </summary>
    public static int UpdateViewDepth(SceneObject root, string sortingLayerName, int baseDepth)
    {
        if (!root.IsAlive()) return 0;
        var r = root.GetComponent<CanvasDepth>();
        if (r == null)
        {
            // A root without the component gets one, so the view has an element to hold offset 0.
            r = root.AddComponent<CanvasDepth>();
            r.Init(SORT_TYPE_NORMAL, 0, "NormalView", true, null);
        }
        int reserve, minimum;
        if (r.sortType == SORT_TYPE_RELATIVE_TO_OTHER)
        {
            // A root placed relative to another element ignores the caller's baseDepth while its
            // base is alive: base target 200 and value 3 give 203. With no other element in the
            // view it reports 0 occupied orders.
            reserve = 0;
            minimum = 0;
            if (r.baseCanvasDepth.IsAlive()) baseDepth = r.baseCanvasDepth!.m_TargetDepth + r.value;
        }
        else
        {
            minimum = 1;
            // On a normal root, value is no offset but a minimum of orders to reserve: 20 reserved
            // with 5 used answers 20.
            reserve = r.sortType == SORT_TYPE_NORMAL ? r.value : 0;
        }
        var comps = s_Comps;
        root.GetComponentsInChildren(true, comps);
        try
        {
            if (comps.Count == 1)
            {
                r.sortingLayerName = sortingLayerName;
                r.m_TargetDepth = baseDepth;
                return Math.Max(reserve, minimum);
            }
            return Compute(r, comps, sortingLayerName, baseDepth, reserve);
        }
        finally
        {
            // Runs on exceptions too, so no component of this view stays in the shared state for
            // the next pass.
            comps.Clear();
            s_Context.Clear();
            s_TreeNodes.Clear();
        }
    }

    /// <summary>
    /// Works in passes whose order matters: create a node for each element, link nodes to their
    /// bases, rank the tree elements, resolve relative offsets from bases downwards, then write the
    /// targets. Linking needs all nodes to exist, and targets need the final minimum offset.
    /// </summary>
    private static int Compute(CanvasDepth r, List<CanvasDepth> comps, string sortingLayerName, int baseDepth, int reserve)
    {
        var ctx = s_Context;
        ctx.Clear();
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The view root found here is stored in the component, so later passes reuse it.
            if (c.sortType == SORT_TYPE_RELATIVE_TO_VIEW_ROOT && c.baseCanvasDepth == null) c.baseCanvasDepth = FindViewRoot(c);
            c.sortingLayerName = sortingLayerName;
            var node = new DepthTreeNode(c) { sortType = c.sortType, index = i, parent = c.baseCanvasDepth };
            ctx.nodes[c] = node;
            var rel = 0;
            if (c.sortType is SORT_TYPE_RELATIVE_TO_VIEW_ROOT or SORT_TYPE_RELATIVE_TO_OTHER)
            {
                rel = c.value;
                // The range starts from the raw values, so a value of -5 shifts the view by at
                // least 5 even if its resolved offset ends up positive.
                ctx.minRelativeDepth = Math.Min(ctx.minRelativeDepth, c.value);
                ctx.maxRelativeDepth = Math.Max(ctx.maxRelativeDepth, c.value);
            }
            ctx.relativeDepthes[c] = rel;
        }
        var rootNode = ctx.nodes[r];
        var tree = s_TreeNodes;
        foreach (var c in comps)
        {
            var node = ctx.nodes[c];
            switch (c.sortType)
            {
                case SORT_TYPE_ABSOLUTE:
                    // Taken as it stands, without baseDepth or shift; the final loop leaves
                    // absolute elements out for that reason.
                    c.m_TargetDepth = c.value;
                    break;
                case SORT_TYPE_RELATIVE_TO_VIEW_ROOT:
                    if (node.parent != null && ctx.nodes.TryGetValue(node.parent, out var pn)) pn.children.Add(c);
                    break;
                case SORT_TYPE_RELATIVE_TO_OTHER:
                    var b = c.baseCanvasDepth;
                    // A base that is missing, dead, the element itself or outside this view cannot
                    // be linked; the element is then attached to the view root.
                    if (b != null && b.IsAlive() && !ReferenceEquals(b, c) && ctx.nodes.TryGetValue(b, out var bn))
                    {
                        node.parent = b;
                        bn.children.Add(c);
                    }
                    else AddTreeNode(node, c, r, rootNode, tree);
                    break;
                default:
                    AddTreeNode(node, c, r, rootNode, tree);
                    break;
            }
        }
        if (tree.Count > 0)
        {
            tree.Sort();
            var rank = 1;
            // The root gets 0 without using up a rank, and the others count from 1 in sorted
            // order: root, A, B become 0, 1, 2.
            foreach (var n in tree) ctx.relativeDepthes[n.comp] = ReferenceEquals(n.comp, r) ? 0 : rank++;
        }
        foreach (var c in comps)
        {
            var n = ctx.nodes[c];
            // Ranks are final by now, so these elements can serve as bases; Visit walks on from
            // them to the elements that depend on them.
            if (n.sortType is SORT_TYPE_NORMAL or SORT_TYPE_ABSOLUTE) Visit(ctx, n);
        }
        foreach (var c in comps)
        {
            var n = ctx.nodes[c];
            // Picks up elements not reached above, such as those based on a root that is itself
            // relative to another element.
            if (n.sortType == SORT_TYPE_RELATIVE_TO_VIEW_ROOT) Visit(ctx, n);
        }
        // Lifts the view so that its lowest offset lands on baseDepth. With baseDepth 100 and
        // offsets from -2 to 4, shift is 2, the targets run from 100 to 106 and 4 + 2 + 1 = 7
        // orders are occupied.
        var shift = ctx.minRelativeDepth < 0 ? -ctx.minRelativeDepth : 0;
        foreach (var c in comps)
            if (c.sortType != SORT_TYPE_ABSOLUTE) c.m_TargetDepth = baseDepth + shift + ctx.relativeDepthes[c];
        return Math.Max(reserve, ctx.maxRelativeDepth + shift + 1);
    }

    /// <summary>
    /// Hangs the element directly below the view root, however deep it is nested. The root joins
    /// the ranking too but is not made its own child.
    /// </summary>
    private static void AddTreeNode(DepthTreeNode node, CanvasDepth c, CanvasDepth r, DepthTreeNode rootNode, List<DepthTreeNode> tree)
    {
        node.parent = r;
        tree.Add(node);
        if (!ReferenceEquals(c, r)) rootNode.children.Add(c);
    }

    private static void Visit(UpdateContext ctx, DepthTreeNode n)
    {
        // Marking the element before descending settles it once and ends the recursion when bases
        // refer to each other in a circle.
        if (!ctx.processed.Add(n.comp)) return;
        switch (n.sortType)
        {
            case SORT_TYPE_RELATIVE_TO_VIEW_ROOT:
            case SORT_TYPE_RELATIVE_TO_OTHER:
                // Without a base in this view the element keeps its own value as its offset.
                if (n.parent == null) return;
                if (ctx.relativeDepthes.TryGetValue(n.parent, out var pd) && ctx.nodes.ContainsKey(n.parent))
                {
                    // Base offset 3 and value 2 give 5; the base must be settled first, which the
                    // walk from base to child provides.
                    var d = pd + n.comp.value;
                    ctx.relativeDepthes[n.comp] = d;
                    ctx.minRelativeDepth = Math.Min(ctx.minRelativeDepth, d);
                    ctx.maxRelativeDepth = Math.Max(ctx.maxRelativeDepth, d);
                }
                break;
            case SORT_TYPE_NORMAL:
                // The rank stays as it is and only widens the range used for shift and the
                // occupied count.
                var rd = ctx.relativeDepthes[n.comp];
                ctx.minRelativeDepth = Math.Min(ctx.minRelativeDepth, rd);
                ctx.maxRelativeDepth = Math.Max(ctx.maxRelativeDepth, rd);
                break;
        }
        foreach (var child in n.children)
            if (ctx.nodes.TryGetValue(child, out var cn)) Visit(ctx, cn);
    }
}
