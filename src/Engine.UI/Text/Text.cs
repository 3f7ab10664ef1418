/*
 * Draws a string as a mesh of quads and reports its preferred size to layout. Property setters
 * store a value and mark the text dirty; a rebuild then reaches OnPopulateMesh, which packs the
 * fields into TextSettings, has the cached TextGenerator lay them out and copies the quads into
 * the vertex builder. Preferred sizes go through a second generator, apart from the drawn result.
 * While enabled, the text is registered with FontUpdateTracker, whose FontTextureChanged call
 * discards the cached layout after an atlas rebuild.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text graphic. The font is resolved from <see cref="fontName"/> through <see cref="FontFallbackLoader"/> on
/// every read (never stored). The class is partial: an extension file may add fields and fill the partial hooks
/// (text assignment, geometry update, mesh population, enable/disable/destroy, font texture change, click).
/// </summary>
public partial class Text : MaskedGraphic, ILayoutElement, IPointerClickHandler, IEventHandlerGate
{
    public const string DefaultFontName = "font_normal";

    [Serialized]
    private string _text = "";
    [Serialized]
    private string _fontName = DefaultFontName;
    [Serialized]
    private int _fontSize = 14;
    [Serialized]
    private FontStyle _fontStyle;
    [Serialized]
    private float _lineSpacing = 1f;
    [Serialized]
    private bool _richText = true;
    [Serialized]
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized]
    private bool _alignByGeometry;
    [Serialized]
    private HorizontalOverflow _hOverflow;
    [Serialized]
    private VerticalOverflow _vOverflow;
    [Serialized]
    private bool _bestFit;
    [Serialized]
    private int _minSize = 10, _maxSize = 40;
    /// <summary>
    /// Shared by all texts and must stay empty: UpdateGeometry fills the mesh from it when no font
    /// resolves.
    /// </summary>
    private static readonly VertexBuilder EmptyBuilder = new();
    private TextGenerator? _gen, _layoutGen;
    private bool _populating;
    /// <summary>
    /// Records that Track was called, not that a list holds this text: it is true even when the
    /// font name resolved to nothing.
    /// </summary>
    private bool _tracked;

    partial void OnAssignText(ref string value, ref bool handled);
    partial void OnBeforeUpdateGeometry();
    partial void OnPopulateMeshHook(VertexBuilder vb, ref bool handled);
    partial void OnEnableHook();
    partial void OnDisableHook();
    partial void OnDestroyHook();
    partial void OnFontTextureChangedHook();
    partial void OnPointerClickHook(PointerEvent e);

    public virtual string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            var handled = false;
            // The hook may rewrite the value through the ref, or set handled to take over the
            // assignment; then neither the field nor the dirty marks are touched here.
            OnAssignText(ref v, ref handled);
            if (handled) return;
            if (string.Equals(_text, v, StringComparison.Ordinal)) return;
            _text = v;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font's name (stored); changing it re-tracks the text and marks it fully dirty.</summary>
    public string fontName
    {
        get => _fontName;
        set
        {
            value ??= "";
            if (_fontName == value) return;
            var wasTracked = _tracked;
            if (wasTracked) Untrack();
            _fontName = value;
            // Track must follow the assignment, because it files the text under the font that the
            // stored name resolves to. An inactive text stays untracked until OnEnable.
            if (isActiveAndEnabled) Track();
            SetAllDirty();
        }
    }

    public Font? font => FontFallbackLoader.GetFont(_fontName);

    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public bool supportRichText { get => _richText; set { if (_richText == value) return; _richText = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>
    /// Marks the vertices only, as the preferred size does not depend on this flag.
    /// </summary>
    public bool alignByGeometry { get => _alignByGeometry; set { if (_alignByGeometry == value) return; _alignByGeometry = value; SetVerticesDirty(); } }

    public HorizontalOverflow horizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public VerticalOverflow verticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public int resizeTextMinSize { get => _minSize; set { if (_minSize == value) return; _minSize = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public int resizeTextMaxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Pixels per local unit: the canvas scale factor.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            if (c == null) return 1f;
            var s = c.scaleFactor;
            // A zero, negative or non-finite factor counts as 1, the same rule as in
            // TextGenerator.Scale, because the generator divides by it.
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }

    public TextGenerator cachedTextGenerator => _gen ??= new TextGenerator();

    public TextGenerator cachedTextGeneratorForLayout => _layoutGen ??= new TextGenerator();

    public override Texture mainTexture
    {
        get
        {
            var f = font;
            return f != null ? f.texture : Texture2D.white;
        }
    }

    /// <summary>True while this text is populating its mesh (its own font notifications are skipped).</summary>
    protected bool isPopulating => _populating;

    /// <summary>
    /// The generator compares these settings with those of its last run to decide whether to lay
    /// out again, so a new field that affects layout must be added here or changing it would leave
    /// the old quads in place. Extents are in local units. The font may be null, which the
    /// generator answers with an empty result.
    /// </summary>
    public TextSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font!,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        lineSpacing = _lineSpacing,
        richText = _richText,
        textAnchor = _alignment,
        alignByGeometry = _alignByGeometry,
        horizontalOverflow = _hOverflow,
        verticalOverflow = _vOverflow,
        resizeTextForBestFit = _bestFit,
        resizeTextMinSize = _minSize,
        resizeTextMaxSize = _maxSize,
        generationExtents = extents,
        pivot = rectTransform.pivot,
        scaleFactor = pixelsPerUnit,
        color = color,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        // Drops the layout kept from before: the atlas may have been rebuilt while this text was
        // not tracked, and the stored uvs would then point at the wrong glyphs.
        cachedTextGenerator.Invalidate();
        Track();
        OnEnableHook();
    }

    protected override void OnDisable()
    {
        // Comes first, so that the tracker no longer holds the text while the base class disables
        // it.
        Untrack();
        base.OnDisable();
        OnDisableHook();
    }

    protected override void OnDestroy()
    {
        // Harmless after OnDisable has done the same, since removing a text that is in no list
        // does nothing.
        Untrack();
        base.OnDestroy();
        OnDestroyHook();
    }

    private void Track()
    {
        FontUpdateTracker.Track(this);
        _tracked = true;
    }

    private void Untrack()
    {
        FontUpdateTracker.Untrack(this);
        _tracked = false;
    }

    /// <summary>The font's atlas was rebuilt: regenerate (now while the canvas update runs, else at the next one).</summary>
    public void FontTextureChanged()
    {
        if (IsDestroyed || _populating) return;
        // Comes before the active check, so that an inactive text also lays out again with fresh
        // uvs when it is next drawn.
        cachedTextGenerator.Invalidate();
        if (!IsActive()) return;
        OnFontTextureChangedHook();
        if (CanvasUpdates.IsRebuildingGraphics() || CanvasUpdates.IsRebuildingLayout()) UpdateGeometry();
        else SetAllDirty();
    }

    protected override void UpdateGeometry()
    {
        OnBeforeUpdateGeometry();
        // Without a font the mesh is overwritten with nothing, so glyphs drawn earlier do not stay
        // on screen.
        if (font != null) base.UpdateGeometry();
        else EmptyBuilder.FillMesh(canvasItem.mesh);
    }

    protected override void UpdateMaterial()
    {
        base.UpdateMaterial();
        canvasItem.texture = mainTexture;
    }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        var handled = false;
        // An implementation that sets handled has filled vb itself, and nothing is added below.
        OnPopulateMeshHook(vb, ref handled);
        if (handled) return;
        var f = font;
        if (f == null) return;
        // A notification for this font that arrives during Populate would otherwise re-enter
        // UpdateGeometry while the generator's lists are half built. The finally block clears the
        // flag even when layout throws, or the text would ignore later rebuilds.
        _populating = true;
        try
        {
            var extents = rectTransform.rect.size;
            var settings = GetGenerationSettings(extents);
            // Returns at once when text and settings equal those of the last run, so a rebuild
            // with another cause reuses the stored quads.
            cachedTextGenerator.Populate(_text, settings);
        }
        finally
        {
            _populating = false;
        }
        var verts = cachedTextGenerator.verts;
        // Drops an incomplete last quad, so that verts[i + k] stays in range: 10 vertices give n =
        // 8 and two quads.
        var n = verts.Count - verts.Count % 4;
        if (n == 0) return;
        // One offset, taken from the first vertex, moves the whole text, so the spacing between
        // glyphs is unchanged.
        var offset = RoundingOffset(verts[0].position);
        for (var i = 0; i < n; i += 4)
        {
            var s = vb.currentVertCount;
            for (var k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.position = new Vector3(v.position.x + offset.x, v.position.y + offset.y, v.position.z);
                vb.AddVert(v);
            }
            // Vertices arrive as TL, TR, BR, BL, and s is where this quad starts in the builder.
            // With s = 4 the triangles are 4, 5, 6 and 6, 7, 4, which share the TL-BR diagonal.
            vb.AddTriangle(s, s + 1, s + 2);
            vb.AddTriangle(s + 2, s + 3, s);
        }
    }

    /// <summary>Offset that snaps the first vertex to the pixel grid (zero unless the canvas is pixel-perfect).</summary>
    private Vector2 RoundingOffset(Vector3 first)
    {
        var p = new Vector2(first.x, first.y);
        var adjusted = PixelAdjustPoint(p);
        var d = adjusted - p;
        // The offset is added to every vertex, so a non-finite one would spoil the whole mesh;
        // zero leaves the text unsnapped instead.
        return float.IsFinite(d.x) && float.IsFinite(d.y) ? d : Vector2.zero;
    }

    public virtual void OnPointerClick(PointerEvent e) => OnPointerClickHook(e);

    /// <summary>
    /// A text takes clicks only while something in it can answer one (the rich-text links); otherwise a click on a
    /// label goes on to the button or list item it belongs to.
    /// </summary>
    public virtual bool TakesEvents(Type handlerKind)
    {
        // Handler kinds other than clicks are accepted. For a click the answer stays false unless
        // the partial hook sets it.
        if (handlerKind != typeof(IPointerClickHandler)) return true;
        var takes = false;
        TakesClicksHook(ref takes);
        return takes;
    }

    partial void TakesClicksHook(ref bool takes);

    // ---- layout -------------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Both layout passes are empty because the preferred sizes are computed when they are read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth
    {
        get
        {
            if (font == null) return 0f;
            // Zero extents are enough: GetPreferredWidth turns wrapping and truncation off, so the
            // rect has no say in the result.
            var s = GetGenerationSettings(Vector2.zero);
            return cachedTextGeneratorForLayout.GetPreferredWidth(_text, s);
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            if (font == null) return 0f;
            // The current width decides where lines wrap, so it must be settled before this is
            // read. The zero height has no effect, as GetPreferredHeight switches truncation off.
            var s = GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f));
            return cachedTextGeneratorForLayout.GetPreferredHeight(_text, s);
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
