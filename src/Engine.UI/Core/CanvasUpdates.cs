/*
 * Collects elements whose layout or graphic is out of date and rebuilds them in one fixed
 * sequence. Registration only queues an element; PerformUpdate moves each queue into a shared
 * running list and calls the elements stage by stage under a guard. Scaling and placement come
 * first because layout depends on canvas sizes, and draw orders come last because they read the
 * finished rects.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The registry of elements waiting for a layout or graphic rebuild, and the canvas update that runs them:
/// scalers, canvas placement, layout (parents first; PreLayout, Layout, PostLayout), graphics (PreRender,
/// LatePreRender), completion callbacks, then each root canvas's draw order. Elements registered while a
/// queue runs join the next update, except graphics registered during layout, which join this update.
/// </summary>
public static class CanvasUpdates
{
    private static readonly List<ICanvasElement> LayoutQueue = new();
    /// <summary>
    /// Mirrors the queue for fast duplicate checks by reference; the list keeps registration order.
    /// </summary>
    private static readonly HashSet<ICanvasElement> LayoutSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<ICanvasElement> GraphicQueue = new();
    private static readonly HashSet<ICanvasElement> GraphicSet = new(ReferenceEqualityComparer.Instance);
    private static bool _layouting, _graphics;
    private static readonly List<ICanvasElement> Running = new();

    /// <summary>Raised at the start of every canvas update (scalers listen).</summary>
    public static ListenerList<Action> willRenderCanvases { get; } = new();

    public static bool IsRebuildingLayout() => _layouting;

    public static bool IsRebuildingGraphics() => _graphics;

    public static bool RegisterForLayoutRebuild(ICanvasElement e)
    {
        // During the layout stages the set still holds the running elements, so one that registers
        // again from its own rebuild is refused rather than queued.
        if (e == null || _layouting && LayoutSet.Contains(e)) return false;
        if (!LayoutSet.Add(e)) return false;
        LayoutQueue.Add(e);
        return true;
    }

    public static bool RegisterForGraphicRebuild(ICanvasElement e)
    {
        if (e == null || _graphics && GraphicSet.Contains(e)) return false;
        if (!GraphicSet.Add(e)) return false;
        GraphicQueue.Add(e);
        return true;
    }

    public static void UnregisterForLayoutRebuild(ICanvasElement e)
    {
        // Ignored while layout runs, because the set must keep describing the running batch;
        // elements destroyed meanwhile are skipped by RunStage.
        if (_layouting || e == null) return;
        if (LayoutSet.Remove(e)) LayoutQueue.Remove(e);
    }

    public static void UnregisterForGraphicRebuild(ICanvasElement e)
    {
        if (_graphics || e == null) return;
        if (GraphicSet.Remove(e)) GraphicQueue.Remove(e);
    }

    public static int pendingLayoutCount => LayoutQueue.Count;

    public static int pendingGraphicCount => GraphicQueue.Count;

    /// <summary>Runs one canvas update now.</summary>
    public static void PerformUpdate()
    {
        // A nested run would clear the running list while the outer run is enumerating it.
        if (_running)
        {
            EngineLog.Warning("canvas update requested from inside the canvas update; ignored");
            return;
        }
        _running = true;
        try
        {
            RunUpdate();
        }
        finally
        {
            _running = false;
            _layouting = _graphics = false;
        }
    }

    private static bool _running;

    private static void RunUpdate()
    {
        // Neither phase flag is set yet, so elements registered by scaling or placement still join
        // this update.
        willRenderCanvases.Dispatch(static a => a());
        Canvas.PlaceRootCanvases();

        _layouting = true;
        Running.Clear();
        Running.AddRange(LayoutQueue);
        LayoutQueue.Clear();
        Running.RemoveAll(IsGone);
        // Sorting by the number of ancestors lets parents settle before their children; elements
        // of equal depth have no guaranteed order.
        Running.Sort(static (a, b) => Depth(a.transform).CompareTo(Depth(b.transform)));
        for (var stage = CanvasStage.PreLayout; stage <= CanvasStage.PostLayout; stage++)
            RunStage(stage);
        // The set is rebuilt from late registrations before the completion callbacks, so a
        // finished element may register again from LayoutComplete and run in the next update.
        LayoutSet.Clear();
        foreach (var e in LayoutQueue) LayoutSet.Add(e);
        foreach (var e in Running) Guard.Run(e, static x => x.LayoutComplete(), e);
        _layouting = false;

        _graphics = true;
        Running.Clear();
        // Taken only after layout has ended, which is how graphics registered by layout get into
        // this same update.
        Running.AddRange(GraphicQueue);
        GraphicQueue.Clear();
        for (var stage = CanvasStage.PreRender; stage <= CanvasStage.LatePreRender; stage++)
            RunStage(stage);
        GraphicSet.Clear();
        foreach (var e in GraphicQueue) GraphicSet.Add(e);
        // A rebuilt graphic refilled its mesh: its canvas refreshes the draws that hold it.
        foreach (var e in Running)
            if (e is Graphic g) g.NoteContentChanged();
        foreach (var e in Running) Guard.Run(e, static x => x.GraphicUpdateComplete(), e);
        _graphics = false;
        Running.Clear();

        Canvas.BuildDrawOrders();
    }

    private static void RunStage(CanvasStage stage)
    {
        foreach (var e in Running)
        {
            // Checked before every call, since an earlier rebuild in the same stage may have
            // destroyed this element.
            if (IsGone(e)) continue;
            Guard.Run(e, static x => x.e.Rebuild(x.stage), (e, stage));
        }
    }

    private static bool IsGone(ICanvasElement e)
    {
        try
        {
            return e.IsDestroyed() || e.transform == null;
        }
        catch (Exception ex)
        {
            // An element that throws when asked is logged and treated as gone, so it cannot abort
            // the update.
            EngineLog.Exception(ex);
            return true;
        }
    }

    private static int Depth(Transform t)
    {
        // Counts ancestors: 0 for a top-level transform, 2 for a grandchild.
        var d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    internal static void Reset()
    {
        LayoutQueue.Clear();
        LayoutSet.Clear();
        GraphicQueue.Clear();
        GraphicSet.Clear();
        Running.Clear();
        // Also lowers the running flag, without which every later update would be refused as
        // nested.
        _layouting = _graphics = _running = false;
        willRenderCanvases.RemoveAll();
    }
}
