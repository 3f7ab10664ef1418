using Engine.Core;
using Engine.Mathematics;
using GameEngine.UI;

namespace Engine.UI;

/// <summary>
/// The rich-text extension of the text component: an installable extender that converts assigned text and
/// builds the mesh of texts with marks, per-text mark data, link clicks, an automatic ellipsis, two- and
/// three-colour vertical gradients, an outline, a cull-transparent switch and one shared material per font.
/// </summary>
public partial class Text
{
    private static ITextExtender? s_Extender;

    [Serialized] private bool m_CullTransparentMesh;
    [Serialized] private bool m_Remove4ByteChars;
    [Serialized] private bool m_ExtendedRichText;
    [Serialized] private bool m_AutoEllipsis;
    [Serialized] private bool m_VerticalGradient;
    [Serialized] private Color m_GradientColor;
    [Serialized] private bool m_VG2;
    [Serialized] private Color m_G2Color;
    [Serialized] private bool m_Outline;
    [Serialized] private float m_OutlineWidth;
    [Serialized] private Color m_OutlineColor;
    private Action<string>? m_ClickHandler;
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];

    /// <summary>The component's marks; made when a mark is recorded or the ellipsis needs it.</summary>
    public ITextExtendData? extendData { get; set; }

    /// <summary>Installs the extender every text uses (null uninstalls).</summary>
    public static void SetExtender(ITextExtender? extender) => s_Extender = extender;

    /// <summary>The installed extender, if any.</summary>
    public static ITextExtender? extender => s_Extender;

    public bool extendedRichText { get => m_ExtendedRichText; set { if (m_ExtendedRichText == value) return; m_ExtendedRichText = value; SetVerticesDirty(); } }

    public bool remove4ByteChars { get => m_Remove4ByteChars; set => m_Remove4ByteChars = value; }

    public bool autoEllipsis { get => m_AutoEllipsis; set { if (m_AutoEllipsis == value) return; m_AutoEllipsis = value; SetVerticesDirty(); } }

    public bool verticalGradient { get => m_VerticalGradient; set { if (m_VerticalGradient == value) return; m_VerticalGradient = value; SetVerticesDirty(); } }

    public Color gradientColor { get => m_GradientColor; set { if (m_GradientColor == value) return; m_GradientColor = value; SetVerticesDirty(); } }

    public bool vg2 { get => m_VG2; set { if (m_VG2 == value) return; m_VG2 = value; SetVerticesDirty(); } }

    public Color g2Color => m_G2Color;

    public bool outline { get => m_Outline; set { if (m_Outline == value) return; m_Outline = value; SetVerticesDirty(); } }

    public float outlineWidth
    {
        get => m_OutlineWidth;
        set
        {
            var v = value > 0f ? value : 0f;
            if (m_OutlineWidth == v) return;
            m_OutlineWidth = v;
            SetVerticesDirty();
        }
    }

    public Color outlineColor { get => m_OutlineColor; set { if (m_OutlineColor == value) return; m_OutlineColor = value; SetVerticesDirty(); } }

    /// <summary>Setting the main colour always ends the three-colour gradient.</summary>
    public override Color color
    {
        get => base.color;
        set
        {
            if (m_VG2) m_VG2 = false;
            else if (base.color == value) return;
            base.color = value;
            RefreshCullTransparent();
            SetVerticesDirty();
        }
    }

    /// <summary>Main colour, gradient colour and third colour in one step; turns the three-colour gradient on.</summary>
    public void SetTriGradient(Color c1, Color c2, Color c3)
    {
        base.color = c1;
        m_GradientColor = c2;
        m_G2Color = c3;
        m_VG2 = true;
        SetVerticesDirty();
    }

    public override void SetCanvasRendererCullTransparentMesh(bool v)
    {
        m_CullTransparentMesh = v;
        RefreshCullTransparent();
    }

    /// <summary>Culls transparent geometry when asked to or when the main colour is (nearly) invisible.</summary>
    private void RefreshCullTransparent() => base.SetCanvasRendererCullTransparentMesh(m_CullTransparentMesh || base.color.a < 0.01f);

    public void SetClickHandler(Action<string>? handler) => m_ClickHandler = handler;

    /// <summary>The outline width scaled for the canvas's pixel density.</summary>
    public float GetRealOutlineWidth() => RealOutlineWidth(m_OutlineWidth, pixelsPerUnit);

    /// <summary>0 for widths not above 0; else w·√p above 1 pixel per unit, w·p^1.5 below it, w at 1.</summary>
    public static float RealOutlineWidth(float width, float pixelsPerUnit)
    {
        if (!(width > 0f)) return 0f;
        if (pixelsPerUnit > 1f) return width * MathF.Sqrt(pixelsPerUnit);
        if (pixelsPerUnit < 1f) return width * MathF.Pow(pixelsPerUnit, 1.5f);
        return width;
    }

    // ---- hooks of the component ----------------------------------------------------------------------------

    partial void OnAssignText(ref string value, ref bool handled)
    {
        handled = true;
        if (value.Length == 0)
        {
            if (_text.Length == 0) return;
            _text = "";
            extendData?.Clear();
            SetVerticesDirty();
            SetLayoutDirty();
            return;
        }
        // The raw value is compared with the stored, converted text: marked-up text converts again each time.
        if (string.Equals(_text, value, StringComparison.Ordinal)) return;
        var ext = s_Extender;
        var v = value;
        if (ext != null)
        {
            if (m_ExtendedRichText) v = ext.GetExtendedText(this, value, true);
            else if (m_Remove4ByteChars) v = ext.Remove4ByteChars(value);
        }
        _text = v ?? "";
        SetVerticesDirty();
        SetLayoutDirty();
    }

    partial void OnBeforeUpdateGeometry()
    {
        if (font != null) s_Extender?.BeforeUpdateGeometry(extendData);
    }

    partial void OnEnableHook()
    {
        var m = TextMaterialManager.GetMaterial(this);
        if (m != null && !ReferenceEquals(m, material)) material = m;
        RefreshCullTransparent();
    }

    partial void OnDestroyHook()
    {
        m_ClickHandler = null;
        extendData?.Dispose();
        extendData = null;
    }

    partial void OnFontTextureChangedHook() => TextMaterialManager.UpdateFontTextureSize(this);

    partial void TakesClicksHook(ref bool takes) => takes = s_Extender != null && m_ExtendedRichText && extendData != null;

    partial void OnPointerClickHook(PointerEvent e)
    {
        if (s_Extender != null && m_ExtendedRichText && extendData != null) extendData.OnPointerClick(this, e, m_ClickHandler);
    }

    partial void OnPopulateMeshHook(VertexBuilder vb, ref bool handled)
    {
        handled = true;
        if (font == null) return;
        _populating = true;
        try
        {
            var gen = cachedTextGenerator;
            gen.Populate(_text, GetGenerationSettings(rectTransform.rect.size));
            var verts = gen.verts;
            if (verts.Count == 0)
            {
                vb.Clear();
                return;
            }
            var ext = s_Extender;
            var extended = false;
            if (ext != null)
            {
                if (m_ExtendedRichText && extendData != null && extendData.NeedExtend()) extended = true;
                else if (m_AutoEllipsis)
                {
                    extendData ??= ext.CreateEmptyExtendData();
                    extended = true;
                }
            }
            // The generator lays out in the text's local units already, so its output is not scaled again.
            const float upp = 1f;
            var first = new Vector2(verts[0].position.x * upp, verts[0].position.y * upp);
            var offset = PixelAdjustPoint(first) - first;
            if (!float.IsFinite(offset.x) || !float.IsFinite(offset.y)) offset = Vector2.zero;
            vb.Clear();
            if (extended) ext!.OnPopulateMesh(this, extendData!, gen, vb, upp, offset);
            else
            {
                var n = verts.Count - verts.Count % 4;
                for (var i = 0; i < n; i += 4)
                {
                    if (m_VG2) ProduceGlyphTriColor(verts, i, upp, offset.x, offset.y, true, vb);
                    else ProduceGlyph(verts, i, upp, offset.x, offset.y, true, vb);
                }
            }
        }
        finally
        {
            _populating = false;
        }
    }

    // ---- glyph producers -----------------------------------------------------------------------------------

    /// <summary>
    /// One glyph quad (generated vertices TL, TR, BR, BL at <paramref name="start"/>): scaled and offset, the
    /// two-colour gradient, the outline push-out with its shader channels. <paramref name="keepZ"/> keeps the
    /// generated z (scaled), else z is 0.
    /// </summary>
    public void ProduceGlyph(IList<UIVertex> verts, int start, float unitsPerPixel, float rx, float ry, bool keepZ, VertexBuilder vb)
    {
        var q = m_TempVerts;
        var w = m_Outline ? GetRealOutlineWidth() : 0f;
        var main = base.color;
        for (var k = 0; k < 4; k++)
        {
            q[k] = verts[start + k];
            if (m_VerticalGradient) q[k].color = k < 2 ? main : m_GradientColor;
            PlaceCorner(verts, start, k, unitsPerPixel, rx, ry, keepZ, w, ref q[k]);
        }
        if (m_Outline) vb.AddUIVertexQuadEx(q);
        else vb.AddUIVertexQuad(q);
    }

    /// <summary>
    /// One glyph as six vertices: top corners in the main colour, bottom corners in the third colour, two
    /// middle vertices in the gradient colour. A degenerate glyph is dropped.
    /// </summary>
    public void ProduceGlyphTriColor(IList<UIVertex> verts, int start, float unitsPerPixel, float rx, float ry, bool keepZ, VertexBuilder vb)
    {
        var q = m_TempVerts;
        var w = m_Outline ? GetRealOutlineWidth() : 0f;
        var main = base.color;
        var p0 = verts[start].position;
        var p2 = verts[start + 2].position;
        if (p0.x * unitsPerPixel == p2.x * unitsPerPixel || p0.y * unitsPerPixel == p2.y * unitsPerPixel) return;
        for (var k = 0; k < 4; k++)
        {
            q[k] = verts[start + k];
            q[k].color = k < 2 ? main : m_G2Color;
            PlaceCorner(verts, start, k, unitsPerPixel, rx, ry, keepZ, w, ref q[k]);
        }
        var s = vb.currentVertCount;
        for (var k = 0; k < 4; k++) vb.AddVert(q[k]);
        var midY = (q[0].position.y + q[2].position.y) * 0.5f;
        var g = (Color32)m_GradientColor;
        var left = new UIVertex
        {
            position = new Vector3(q[0].position.x, midY, q[0].position.z),
            color = g,
            uv0 = (verts[start].uv0 + verts[start + 3].uv0) * 0.5f,
            normal = q[0].normal,
            tangent = q[0].tangent,
        };
        var right = new UIVertex
        {
            position = new Vector3(q[2].position.x, midY, q[2].position.z),
            color = g,
            uv0 = (verts[start + 1].uv0 + verts[start + 2].uv0) * 0.5f,
            normal = q[2].normal,
            tangent = q[2].tangent,
        };
        if (m_Outline)
        {
            left.uv1 = q[0].uv1; left.uv2 = q[0].uv2;
            right.uv1 = q[2].uv1; right.uv2 = q[2].uv2;
        }
        vb.AddVert(left);
        vb.AddVert(right);
        vb.AddTriangle(s, s + 1, s + 4);
        vb.AddTriangle(s + 1, s + 5, s + 4);
        vb.AddTriangle(s + 2, s + 3, s + 5);
        vb.AddTriangle(s + 3, s + 4, s + 5);
    }

    private void PlaceCorner(IList<UIVertex> verts, int start, int k, float upp, float rx, float ry, bool keepZ, float w, ref UIVertex v)
    {
        var src = verts[start + k];
        var z = keepZ ? src.position.z * upp : 0f;
        var a = new Vector2(src.position.x * upp + rx, src.position.y * upp + ry);
        if (!m_Outline)
        {
            v.position = new Vector3(a.x, a.y, z);
            return;
        }
        var opp = verts[start + (k < 2 ? k + 2 : k - 2)];
        var b = new Vector2(opp.position.x * upp + rx, opp.position.y * upp + ry);
        v.position = new Vector3(a.x, a.y, z);
        if (a.x == b.x || a.y == b.y) return;
        var cx = (a.x + b.x) * 0.5f;
        var cy = (a.y + b.y) * 0.5f;
        v.position = new Vector3(a.x < cx ? a.x - w : a.x + w, a.y < cy ? a.y - w : a.y + w, z);
        float ua = src.uv0.x, va = src.uv0.y, ub = opp.uv0.x, vb2 = opp.uv0.y;
        float uMin = ua < ub ? ua : ub, uMax = ua < ub ? ub : ua;
        float vMin = va < vb2 ? va : vb2, vMax = va < vb2 ? vb2 : va;
        var du = w * (uMax - uMin) / MathF.Abs(a.x - b.x);
        var dv = w * (vMax - vMin) / MathF.Abs(a.y - b.y);
        v.uv0 = new Vector4(ua < (uMin + uMax) * 0.5f ? ua - du : ua + du, va < (vMin + vMax) * 0.5f ? va - dv : va + dv, src.uv0.z, src.uv0.w);
        v.uv1 = new Vector4(m_OutlineColor.r, m_OutlineColor.g, m_OutlineColor.b, w);
        v.uv2 = new Vector4(uMin, vMin, uMax, vMax);
    }
}
