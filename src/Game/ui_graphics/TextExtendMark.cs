using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A mark over a range of converted text (image, face, link, underline, strike-through), or an open tag on the
/// converter's stack. Image and face marks own a small image object under the text, placed in the late step.
/// </summary>
public sealed class TextExtendMark
{
    public const int MARK_COLOR = -1;
    public const int MARK_SIZE = -2;
    public const int MARK_ITALIC = -3;
    public const int MARK_BOLD = -4;
    public const int MARK_NONE = 0;
    public const int MARK_IMAGE = 1;
    public const int MARK_LINK = 2;
    public const int MARK_UNDERLINE = 3;
    public const int MARK_DELETELINE = 4;
    public const int MARK_FACE = 5;

    public const string ImageObjectPrefix = "_TEXTIMAGE_";

    public bool valid;
    public int markType;
    public int left, right;
    public string? param0, param1, param2;
    public Transform? parent;
    public SceneObject? go;
    public RectTransform? rectTransform;
    public Image? image;
    public Color color;
    public UIImageAnimationFace? face;
    public int goNeedActive;
    public Vector2 m_CachedSize;
    public Vector3 m_CachedLocalPosition;

    /// <summary>Back to an unused mark: the object is forgotten (not destroyed), the face no longer traced.</summary>
    public void Clear()
    {
        valid = false;
        markType = MARK_NONE;
        left = right = 0;
        param0 = param1 = param2 = null;
        go = null;
        rectTransform = null;
        image = null;
        color = default;
        if (face != null) TextImageRebuildMgr.CancelTraceFace(face);
        face = null;
        goNeedActive = 0;
    }

    /// <summary>Placement from the mark's glyph quad (vertices TL … BR at <paramref name="vertPos"/>): centred, lowered by a fifth.</summary>
    public void RefreshImage(IList<UIVertex> verts, int vertPos, float unitsPerPixel, float roundingOffsetX, float roundingOffsetY)
    {
        if (markType != MARK_IMAGE && markType != MARK_FACE) return;
        if (vertPos < 0 || vertPos + 2 >= verts.Count) return;
        var p0 = verts[vertPos].position;
        var p2 = verts[vertPos + 2].position;
        m_CachedSize = new Vector2((p2.x - p0.x) * unitsPerPixel, (p0.y - p2.y) * unitsPerPixel);
        m_CachedLocalPosition = new Vector3(
            (p0.x + p2.x) / 2f * unitsPerPixel + roundingOffsetX,
            (p0.y + p2.y) / 2f * unitsPerPixel + roundingOffsetY - 0.2f * m_CachedSize.y,
            0f);
        goNeedActive = 1;
    }

    /// <summary>Applies the pending placement and visibility (the late step).</summary>
    public void LateApply()
    {
        if (markType == MARK_FACE && face == null) CreateFaceObject();
        if (markType != MARK_IMAGE && markType != MARK_FACE) return;
        if (go != null && !EngineObject.IsAlive(go)) { go = null; rectTransform = null; image = null; }
        if (goNeedActive != 0)
        {
            if (go != null)
            {
                if (goNeedActive == 1 && !go.activeSelf) go.SetActive(true);
                else if (goNeedActive == -1 && go.activeSelf) go.SetActive(false);
            }
            goNeedActive = 0;
        }
        if (rectTransform == null) return;
        if (face == null) rectTransform.sizeDelta = m_CachedSize;
        rectTransform.localPosition = m_CachedLocalPosition;
        if (face == null) image?.SetAllDirty();
    }

    private void CreateFaceObject()
    {
        var p = parent;
        parent = null;
        if (p == null || !EngineObject.IsAlive(p)) return;
        go = NewImageObject(p, ImageObjectPrefix + param1, param2 == "1", out rectTransform, out image);
        face = new UIImageAnimationFace(image, param0 ?? "");
        face.SetNativeSize();
        image.RecalculateClipping();
        image.RecalculateMasking();
        TextImageRebuildMgr.TraceFace(face);
    }

    /// <summary>A child image object: rect at the parent's origin with size 0, not a raycast target, culling transparent geometry.</summary>
    internal static SceneObject NewImageObject(Transform parent, string name, bool maskable, out RectTransform rt, out Image img)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.localScale = Vector3.one;
        rt.localPosition = Vector3.zero;
        rt.localRotation = Quaternion.identity;
        rt.sizeDelta = Vector2.zero;
        img = o.AddComponent<Image>();
        img.SetCanvasRendererCullTransparentMesh(true);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.maskable = maskable;
        return o;
    }
}
