using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A drawable UI element. It rebuilds its mesh in the canvas update when its vertices are dirty: the builder is
/// cleared, <see cref="OnPopulateMesh"/> fills it, every enabled <see cref="IMeshModifier"/> on the object
/// modifies it in component order, and the result fills <see cref="canvasItem"/>'s mesh.
/// </summary>
public abstract class Graphic : UIComponent, ICanvasElement
{
    private static readonly VertexBuilder SharedBuilder = new();
    private static readonly List<ColorTween> Tweens = new();
    private static Action? _tweenHook;

    [Serialized]
    private Color _color = Color.white;
    [Serialized]
    private Material? _material;
    [Serialized]
    private bool _raycastTarget = true;
    private Canvas? _canvas;
    private bool _canvasValid;
    private bool _vertsDirty = true, _materialDirty = true;
    internal int depthInternal = -1;
    private CanvasItem? _item;

    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value && _color.Equals(value)) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material set on the graphic, or the default UI material.</summary>
    public virtual Material material
    {
        get => _material != null && EngineObject.IsAlive(_material) ? _material : defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material defaultMaterial => RenderingModule.defaultUIMaterial;

    /// <summary>The material after modifiers (stencil variants under masks).</summary>
    public virtual Material materialForRendering => material;

    public virtual Texture mainTexture => Texture2D.white;

    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            MarkSceneChanged();
        }
    }

    /// <summary>Padding (left, bottom, right, top) shrinking the hit rect.</summary>
    [field: Serialized]
    public Vector4 raycastPadding { get; set; }

    /// <summary>The nearest enabled canvas at or above the graphic.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!_canvasValid || _canvas != null && !_canvas.isActiveAndEnabled)
            {
                _canvas = FindCanvas();
                _canvasValid = true;
            }
            return _canvas;
        }
    }

    public CanvasItem canvasItem => _item ??= new CanvasItem { owner = this };

    /// <summary>The canvas whose draw order held this graphic at its last walk (told of content changes).</summary>
    internal Canvas? drawRoot;

    /// <summary>Queued in <see cref="drawRoot"/>'s list of graphics whose content changed.</summary>
    internal bool contentQueued;

    // Where the graphic's sub-draws sit in its canvas's kept draws (see CanvasDraw).
    internal int keptFirstPart = -1, keptPartCount, keptGeneration = -1, keptDrawIndex = -1;

    /// <summary>
    /// The graphic's mesh, materials, texture, tint or alpha changed: its canvas refreshes the draws that hold it
    /// instead of walking its tree again.
    /// </summary>
    internal void NoteContentChanged()
    {
        var c = drawRoot;
        if (c == null || contentQueued || !EngineObject.IsAlive(c)) return;
        contentQueued = true;
        c.QueueContentChange(this);
    }

    /// <summary>The draw index in its canvas after the last canvas update; −1 when not drawn.</summary>
    public int depth => depthInternal;

    internal void InvalidateCanvas()
    {
        _canvasValid = false;
        SetAllDirty();
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    // ---- dirtiness ----------------------------------------------------------------------------------------

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        if (!IsActive()) return;
        _vertsDirty = true;
        CanvasUpdates.RegisterForGraphicRebuild(this);
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActive()) return;
        _materialDirty = true;
        CanvasUpdates.RegisterForGraphicRebuild(this);
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActive()) return;
        Layout.MarkForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        _canvasValid = false;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdates.UnregisterForGraphicRebuild(this);
        depthInternal = -1;
        if (transform is RectTransform rt) Layout.MarkForRebuild(rt);
    }

    protected override void OnDestroy()
    {
        CanvasUpdates.UnregisterForGraphicRebuild(this);
        if (_item != null)
        {
            EngineObject.DestroyNow(_item.mesh);
            if (_item.tintedMesh != null) EngineObject.DestroyNow(_item.tintedMesh);
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (!IsActive()) return;
        if (CanvasUpdates.IsRebuildingLayout()) SetVerticesDirty();
        else
        {
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    protected override void OnCanvasHierarchyChanged()
    {
        _canvasValid = false;
        SetAllDirty();
    }

    protected override void OnDidApplyAnimationProperties() => SetAllDirty();

    // ---- rebuild ------------------------------------------------------------------------------------------

    public virtual void Rebuild(CanvasStage s)
    {
        if (s != CanvasStage.PreRender) return;
        if (_vertsDirty)
        {
            UpdateGeometry();
            _vertsDirty = false;
        }
        if (_materialDirty)
        {
            UpdateMaterial();
            _materialDirty = false;
        }
    }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    /// <summary>Populates the shared builder, runs the mesh modifiers and fills the canvas mesh.</summary>
    protected virtual void UpdateGeometry()
    {
        var vb = SharedBuilder;
        vb.Clear();
        var rt = rectTransform;
        var r = rt.rect;
        if (r.width >= 0f && r.height >= 0f && float.IsFinite(r.width) && float.IsFinite(r.height)) OnPopulateMesh(vb);
        // a snapshot: a modifier may add or remove components
        var mods = VertexBuilder.GetPooledList<Component>();
        sceneObject.GetComponents(mods);
        foreach (var c in mods)
        {
            if (c is not IMeshModifier m) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            Guard.Run(c, static x => x.m.ModifyMesh(x.vb), (m, vb));
        }
        VertexBuilder.ReleasePooledList(mods);
        vb.FillMesh(canvasItem.mesh);
    }

    protected virtual void UpdateMaterial()
    {
        var item = canvasItem;
        item.materialCount = 1;
        item.SetMaterial(materialForRendering, 0);
        item.texture = mainTexture;
    }

    /// <summary>Default mesh: one quad (BL, TL, TR, BR) over the pixel-adjusted rect in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexBuilder vb)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vb, r, color, new Vector4(0, 0, 1, 1));
    }

    /// <summary>Adds a quad BL, TL, TR, BR with uvs (u0, v0, u1, v1) and triangles (0, 1, 2), (2, 3, 0).</summary>
    internal static void AddQuad(VertexBuilder vb, Rect r, Color32 c, Vector4 uv)
    {
        var s = vb.currentVertCount;
        vb.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector4(uv.x, uv.y, 0, 0));
        vb.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector4(uv.x, uv.w, 0, 0));
        vb.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector4(uv.z, uv.w, 0, 0));
        vb.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector4(uv.z, uv.y, 0, 0));
        vb.AddTriangle(s, s + 1, s + 2);
        vb.AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>Rebuilds the mesh now (outside the canvas update).</summary>
    public void RebuildNow()
    {
        UpdateGeometry();
        UpdateMaterial();
        _vertsDirty = _materialDirty = false;
    }

    // ---- pixel adjustment ---------------------------------------------------------------------------------

    public Rect GetPixelAdjustedRect()
    {
        var c = canvas;
        var r = rectTransform.rect;
        if (c == null || c.rootCanvas.renderMode == RenderMode.World || !c.pixelPerfect || c.scaleFactor == 0f) return r;
        return RectUtil.PixelAdjustRect(rectTransform, c);
    }

    public Vector2 PixelAdjustPoint(Vector2 p)
    {
        var c = canvas;
        if (c == null || c.rootCanvas.renderMode == RenderMode.World || !c.pixelPerfect || c.scaleFactor == 0f) return p;
        return RectUtil.PixelAdjustPoint(p, transform, c);
    }

    // ---- raycast ------------------------------------------------------------------------------------------

    /// <summary>Hit test: the rect shrunk by the padding, then every raycast filter up the hierarchy.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        var pad = raycastPadding;
        var hit = Rect.MinMaxRect(r.xMin + pad.x, r.yMin + pad.y, r.xMax - pad.z, r.yMax - pad.w);
        if (!(local.x >= hit.xMin && local.x <= hit.xMax && local.y >= hit.yMin && local.y <= hit.yMax)) return false;
        var groupsDone = false;
        var comps = VertexBuilder.GetPooledList<Component>();
        try
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                // a snapshot per level: filters are game code and may change components
                t.sceneObject.GetComponents(comps);
                var ignoreParents = false;
                foreach (var c in comps)
                {
                    if (c is Behaviour { isActiveAndEnabled: false }) continue;
                    if (c is CanvasGroup g)
                    {
                        if (groupsDone) continue;
                        if (!g.blocksRaycasts) return false;
                        if (g.ignoreParentGroups) ignoreParents = true;
                        continue;
                    }
                    if (c is IRaycastFilter f &&
                        !GuardedCall.Eval(c, static x => x.f.IsRaycastLocationValid(x.screenPoint, x.eventCamera), (f, screenPoint, eventCamera), false))
                        return false;
                }
                groupsDone |= ignoreParents;
            }
            return true;
        }
        finally
        {
            VertexBuilder.ReleasePooledList(comps);
        }
    }

    /// <summary>Effective alpha at draw: vertex colour alpha × canvas groups × the item's alpha.</summary>
    internal float EffectiveAlpha() => color.a * CanvasGroup.AlphaFor(transform) * canvasItem.alpha * canvasItem.tint.a;

    public virtual void SetCanvasRendererCullTransparentMesh(bool v)
    {
        if (canvasItem.cullTransparentMesh != v) canvasItem.cullTransparentMesh = v;
    }

    // ---- cross fades --------------------------------------------------------------------------------------

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        var item = canvasItem;
        var from = item.tint;
        var to = new Color(useRGB ? target.r : from.r, useRGB ? target.g : from.g, useRGB ? target.b : from.b, useAlpha ? target.a : from.a);
        Tweens.RemoveAll(t => ReferenceEquals(t.graphic, this));
        if (!(duration > 0f))
        {
            item.tint = to;
            return;
        }
        _tweenHook ??= RunTweens;
        if (!CanvasUpdates.willRenderCanvases.Contains(_tweenHook)) CanvasUpdates.willRenderCanvases.Add(_tweenHook);
        Tweens.Add(new ColorTween(this, from, to, duration, ignoreTimeScale));
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    private sealed class ColorTween(Graphic g, Color from, Color to, float duration, bool unscaled)
    {
        public readonly Graphic graphic = g;
        public float elapsed;

        public bool Step()
        {
            if (!EngineObject.IsAlive(graphic)) return true;
            elapsed += unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            var k = Math.Clamp(elapsed / duration, 0f, 1f);
            graphic.canvasItem.tint = Color.Lerp(from, to, k);
            return k >= 1f;
        }
    }

    private static void RunTweens()
    {
        for (var i = Tweens.Count - 1; i >= 0; i--)
            if (i < Tweens.Count && Tweens[i].Step()) Tweens.RemoveAt(i);
    }
}
