/*
 * Tracks the enabled event systems, holds the selected object and collects sorted raycast hits.
 * The static list is ordered by enabling, and its last entry is the current system. A selection
 * change sends deselect to the old object and then select to the new one, while a flag rejects
 * nested changes. RaycastAll gathers hits from the active raycasters and orders them with Compare.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The current event system: selection, raycasts over every raycaster, the drag threshold.</summary>
public sealed class EventSystem : UIComponent
{
    private static readonly List<EventSystem> Systems = new();
    private SceneObject? _selected;
    private bool _selecting;

    public static EventSystem? current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>
    /// A destroyed selection reads as null here although the field still holds it.
    /// </summary>
    public SceneObject? currentSelectedObject => _selected != null && EngineObject.IsAlive(_selected) ? _selected : null;

    [field: Serialized]
    public SceneObject? firstSelected { get; set; }

    [field: Serialized]
    public int pixelDragThreshold { get; set; } = 10;

    [field: Serialized]
    public bool sendNavigationEvents { get; set; } = true;

    protected override void OnEnable()
    {
        // Removing first keeps a system from being listed twice and puts it at the end, where
        // current looks.
        Systems.Remove(this);
        Systems.Add(this);
    }

    protected override void OnDisable() => Systems.Remove(this);

    public void SetSelectedObject(SceneObject? selected, BaseEventData? data = null)
    {
        // A select or deselect handler that sets the selection again lands here; its request is
        // logged and dropped.
        if (_selecting)
        {
            EngineLog.Error($"SetSelectedObject({selected?.name}) while already selecting");
            return;
        }
        if (ReferenceEquals(selected, _selected)) return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            // The old object is still the current selection while its deselect handlers run;
            // select handlers already see the new one.
            EventExec.Execute(_selected, data, EventExec.deselectHandler);
            _selected = selected;
            EventExec.Execute(_selected, data, EventExec.selectHandler);
        }
        finally
        {
            // Cleared even after an exception, or later selection changes would all be refused.
            _selecting = false;
        }
    }

    /// <summary>Every raycaster's hits, front first: camera depth, sorting layer, sorting order, graphic depth (higher first), then distance.</summary>
    public void RaycastAll(PointerEvent e, List<RaycastResult> results)
    {
        results.Clear();
        // a snapshot: raycast filters may enable or disable raycasters
        var raycasters = VertexBuilder.GetPooledList<UIRaycaster>();
        raycasters.AddRange(UIRaycaster.all);
        foreach (var r in raycasters)
            if (r.isActiveAndEnabled) r.Raycast(e, results);
        VertexBuilder.ReleasePooledList(raycasters);
        results.Sort(Compare);
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.module, b.module))
        {
            var ca = a.module?.eventCamera;
            var cb = b.module?.eventCamera;
            // A module without a camera gets the largest depth, so its hits sort ahead of those
            // from a camera of depth 5.
            var da = ca != null ? ca.depth : float.MaxValue;
            var db = cb != null ? cb.depth : float.MaxValue;
            if (da != db) return db.CompareTo(da);
            if (a.sortingLayer != b.sortingLayer) return b.sortingLayer.CompareTo(a.sortingLayer);
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        }
        // Graphic depth is compared only within one module: of depths 7 and 3, the 7 comes first.
        // Between modules it is skipped and distance decides next.
        if (a.depth != b.depth && ReferenceEquals(a.module, b.module)) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        // List.Sort is not stable, so the index settles remaining ties.
        return a.index.CompareTo(b.index);
    }

    /// <summary>True when the pointer's last raycast hit a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1)
    {
        // Looks on this same object; without an input module there the answer is false.
        var m = GetComponent<PointerInputModule>();
        return m != null && m.IsPointerOverObject(pointerId);
    }

    internal static void ResetStatics()
    {
        Systems.Clear();
        UIRaycaster.ResetStatics();
    }
}
