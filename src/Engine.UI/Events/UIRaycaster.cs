/*
 * Enabled raycasters keep themselves in a static list, and Raycast appends the graphics of one
 * canvas that lie under a pointer event. It first gathers the graphics that pass the cheap checks
 * and their own test, sorts them by depth, then drops those facing away or behind the camera.
 * Results are added to the caller's list without clearing it, so several raycasters can share one.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Hit-tests the graphics of its canvas: active, raycast targets, drawn (depth ≥ 0), passing their own test.</summary>
public sealed class UIRaycaster : UIComponent
{
    private static readonly List<UIRaycaster> All = new();

    [field: Serialized]
    public bool ignoreReversedGraphics { get; set; } = true;

    /// <summary>Layers whose 3D colliders block UI hits (stored).</summary>
    [field: Serialized]
    public int blockingMask { get; set; } = ~0;

    public Canvas? canvas => GetComponent<Canvas>();

    public Camera? eventCamera => canvas?.eventCamera;

    internal static IReadOnlyList<UIRaycaster> all => All;

    protected override void OnEnable()
    {
        if (!All.Contains(this)) All.Add(this);
    }

    protected override void OnDisable() => All.Remove(this);

    public void Raycast(PointerEvent e, List<RaycastResult> results)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled || e == null) return;
        var cam = eventCamera;
        var pos = e.position;
        if (!float.IsFinite(pos.x) || !float.IsFinite(pos.y)) return;
        if (cam != null)
        {
            var r = cam.pixelRect;
            // With a camera, points outside its pixel rectangle cannot hit; the edges themselves
            // still count.
            if (pos.x < r.xMin || pos.y < r.yMin || pos.x > r.xMax || pos.y > r.yMax) return;
        }
        var hits = VertexBuilder.GetPooledList<Graphic>();
        foreach (var entry in c.drawOrder)
        {
            var g = entry.graphic;
            if (entry.phase == Canvas.StencilPhase.Pop) continue;
            if (!EngineObject.IsAlive(g) || !g.isActiveAndEnabled || !g.raycastTarget || g.canvasItem.cull || g.depth < 0) continue;
            // The state travels as a tuple so that the lambda can be static and no closure is made
            // per graphic.
            if (!GuardedCall.Eval(g, static x => x.g.Raycast(x.pos, x.cam), (g, pos, cam), false)) continue;
            hits.Add(g);
        }
        // Highest depth first, so depths 1, 7, 3 are reported as 7, 3, 1.
        hits.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        // A canvas that is not a draw root reports the sorting order of its root instead of its
        // own.
        var root = c.rootCanvas;
        foreach (var g in hits)
        {
            var t = g.transform;
            if (ignoreReversedGraphics)
            {
                var forward = cam != null ? cam.transform.forward : Vector3.forward;
                // Zero or less means the graphic is edge-on or turned away; a half turn about y
                // gives -1.
                if (Vector3.Dot(forward, t.rotation * Vector3.forward) <= 0f) continue;
            }
            float distance = 0f;
            var world = (Vector3)pos;
            if (cam != null)
            {
                var ray = cam.ScreenPointToRay(new Vector3(pos.x, pos.y, 0f));
                var normal = t.forward;
                var denom = Vector3.Dot(normal, ray.direction);
                // Distance along the ray to the graphic's plane. From z = -10 looking along +z at
                // a plane at z = 0 it is 10 / 1 = 10. A ray nearly parallel to the plane gets 0,
                // which avoids dividing by almost zero.
                distance = MathF.Abs(denom) > 1e-8f ? Vector3.Dot(normal, t.position - ray.origin) / denom : 0f;
                // A negative distance puts the plane behind the ray's origin.
                if (distance < 0f) continue;
                world = ray.GetPoint(distance);
            }
            results.Add(new RaycastResult
            {
                sceneObject = g.sceneObject,
                module = this,
                distance = distance,
                depth = g.depth,
                sortingLayer = SortingLayers.GetLayerValueFromID(c.sortingLayerID),
                sortingOrder = c.isDrawRoot ? c.sortingOrder : root.sortingOrder,
                screenPosition = pos,
                worldPosition = world,
                index = results.Count,
            });
        }
        VertexBuilder.ReleasePooledList(hits);
    }

    internal static void ResetStatics() => All.Clear();
}
