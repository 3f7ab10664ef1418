/*
 * Paints brush strokes into a render texture shown by a raw image. Start must run first: it
 * measures the pad, creates the texture and prepares the materials. OnBeginDrag resets the state
 * of the stroke, and each OnDrag updates the brush size, converts the pointer to pad pixels and
 * calls PaintTo, which picks spacing and opacity from the distance moved and places the stamps.
 * The last point, the painting flag and the queue of recent alphas carry a stroke from one call to
 * the next. OnDestroy gives back the texture and the materials created here.
 */
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// A drawing pad on a raw image: every drag stamps a brush into a render texture the raw image shows, the
/// stamps spaced and faded by how far the pointer moved in the call, the two brush sizes following a curve over
/// the time of the stroke. Lua switches painting on and off, clears the pad, hears strokes begin and end, and
/// can hand the painted texture to an effect's material.
/// </summary>
public sealed class UIDrawerTexture : UIComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static readonly int BrushTexId = ShaderProps.ToId("_BrushTex");
    private static readonly int BrushTex2Id = ShaderProps.ToId("_BrushTex2");
    private static readonly int ColorId = ShaderProps.ToId("_Color");
    private static readonly int UVId = ShaderProps.ToId("_UV");
    private static readonly int AlphaId = ShaderProps.ToId("_Alpha");
    private static readonly int SizeId = ShaderProps.ToId("_Size");
    private static readonly int Size2Id = ShaderProps.ToId("_Size2");

    [Serialized] public Shader? m_BrushShader;
    [Serialized] public Texture? m_BrushTexture;
    [Serialized] public Texture? m_BrushTexture2;
    [Serialized] public Color m_BrushColor = Color.white;

    [Serialized] public AnimCurve? m_BrushLerpCurve;
    /// <summary>
    /// The two sizes are the distance between stamps in pad pixels. The two speeds that select
    /// between them are pixels moved per drag call, not per second.
    /// </summary>
    [Serialized] public float m_MinLerpSize = 1f;
    [Serialized] public float m_MaxLerpSize = 4f;
    [Serialized] public float m_MinLerpSpeed = 1f;
    [Serialized] public float m_MaxLerpSpeed = 30f;

    [Serialized] public AnimCurve? m_BrushSizeCurve;
    /// <summary>
    /// Both times are seconds since the stroke began; the brush sizes change between them.
    /// </summary>
    [Serialized] public float m_StartSizeTime;
    [Serialized] public float m_EndSizeTime = 1f;
    [Serialized] public float m_StartBrushSize = 8f;
    [Serialized] public float m_EndBrushSize = 8f;
    [Serialized] public float m_StartBrushSize2 = 8f;
    [Serialized] public float m_EndBrushSize2 = 8f;

    [Serialized] public AnimCurve? m_BrushAlphaCurve;
    [Serialized] public float m_MinAlpha = 1f;
    [Serialized] public float m_MaxAlpha = 1f;
    [Serialized] public float m_MinAlphaSpeed = 1f;
    [Serialized] public float m_MaxAlphaSpeed = 30f;
    /// <summary>
    /// Governs how many recent alphas are averaged. The count is compared before the new value is
    /// added, so a capacity of 4 settles at 5 entries.
    /// </summary>
    [Serialized] public float m_BrushAlphaCapacity = 4f;
    /// <summary>
    /// The most one alpha may differ from the one queued before it. It must not be negative, since
    /// Math.Clamp throws when its lower bound exceeds the upper.
    /// </summary>
    [Serialized] public float m_BrushAlphaStepLimit = 1f;

    [Serialized] public Shader? m_ClearShader;
    [Serialized] public Color m_ClearColor = new(0, 0, 0, 0);

    [Serialized] public Material? m_BrushMaterial;
    [Serialized] public Material? m_ClearMaterial;

    private float m_BrushStartTime;
    private float m_BrushSize;
    private float m_BrushSize2;
    private float m_BrushAlpha;
    private List<float>? m_BrushAlphaQueue;
    private Camera? m_UICamera;
    private RectTransform? m_RectTransform;
    private RawImage? m_Canvas;
    private float m_CanvasWidth;
    private float m_CanvasHeight;
    private float m_HalfCanvasWidth;
    private float m_HalfCanvasHeight;
    private RenderTexture? m_RenderTexture;
    private Vector2 m_LastPoint;
    private bool m_Painting;
    /// <summary>
    /// The two ownership flags mark materials created in Start; OnDestroy destroys only those and
    /// leaves assigned ones alone.
    /// </summary>
    private bool m_OwnBrushMaterial;
    private bool m_OwnClearMaterial;

    public UIEvent onBeginDrag = new();
    public UIEvent onEndDrag = new();
    /// <summary>
    /// Off by default; until it is set, drags still raise their events but PaintTo draws nothing.
    /// </summary>
    public bool allowPaint;

    /// <summary>The painted texture, from the first frame to destruction.</summary>
    public RenderTexture? renderTexture => m_RenderTexture;

    protected override System.Collections.IEnumerator? Start()
    {
        m_UICamera = SceneObject.Find(CameraUtils.UI_CAMERA_PATH)?.GetComponent<Camera>();
        m_RectTransform = rectTransform;
        m_Canvas = sceneObject.GetComponent<RawImage>();
        // The size is read once, and the texture, the bounds test and the brush coordinates depend
        // on it, so a later resize of the rectangle is not followed.
        var r = m_RectTransform.rect;
        m_CanvasWidth = r.width;
        m_CanvasHeight = r.height;
        m_HalfCanvasWidth = m_CanvasWidth / 2f;
        m_HalfCanvasHeight = m_CanvasHeight / 2f;

        // The cast drops fractions, so a width of 200.7 gives 200 pixels; the lower bound of 1
        // keeps a collapsed rectangle from asking for an empty texture.
        m_RenderTexture = RenderTexture.GetTemporary(Math.Max(1, (int)m_CanvasWidth), Math.Max(1, (int)m_CanvasHeight), 24);
        m_RenderTexture.name = "DrawerTexture";
        if (m_Canvas != null) m_Canvas.texture = m_RenderTexture;

        if (m_BrushMaterial == null && m_BrushShader != null)
        {
            m_BrushMaterial = new Material(m_BrushShader) { name = "DrawerBrush" };
            m_OwnBrushMaterial = true;
        }
        if (m_BrushMaterial != null)
        {
            m_BrushMaterial.SetTexture(BrushTexId, m_BrushTexture);
            m_BrushMaterial.SetTexture(BrushTex2Id, m_BrushTexture2);
            m_BrushMaterial.SetColor(ColorId, m_BrushColor);
        }
        else BaseLogger.Error("UIDrawerTexture [" + sceneObject.name + "]: no brush shader; nothing is painted");
        if (m_ClearMaterial == null && m_ClearShader != null)
        {
            m_ClearMaterial = new Material(m_ClearShader) { name = "DrawerClear" };
            // The clear colour is written only to a material created here; an assigned clear
            // material keeps its own colour.
            m_ClearMaterial.SetColor(ColorId, m_ClearColor);
            m_OwnClearMaterial = true;
        }

        // A temporary render texture can come with old contents, so it is cleared before use. This
        // has to follow the creation of the clear material, without which Clear does nothing.
        Clear();
        m_Painting = false;
        m_LastPoint = Vector2.zero;
        m_BrushAlphaQueue = new List<float>();
        m_BrushLerpCurve ??= new AnimCurve();
        m_BrushSizeCurve ??= new AnimCurve();
        m_BrushAlphaCurve ??= new AnimCurve();
        return null;
    }

    protected override void OnDestroy()
    {
        // No texture means that Start has not run or that cleanup is already done.
        if (m_RenderTexture == null) return;
        m_BrushAlphaQueue?.Clear();
        m_BrushAlphaQueue = null;
        // The image is detached only if it still shows this texture; one that other code has put
        // there since is left in place.
        if (m_Canvas != null && m_Canvas.IsAlive() && ReferenceEquals(m_Canvas.texture, m_RenderTexture)) m_Canvas.texture = null;
        RenderTexture.ReleaseTemporary(m_RenderTexture);
        m_RenderTexture = null;
        if (m_OwnBrushMaterial && m_BrushMaterial != null) DestroyNow(m_BrushMaterial);
        if (m_OwnClearMaterial && m_ClearMaterial != null) DestroyNow(m_ClearMaterial);
        m_BrushMaterial = m_ClearMaterial = null;
    }

    // ---- Lua-facing ----------------------------------------------------------------------------------------

    /// <summary>Draws the clear colour over the pad.</summary>
    public void CleanCanvas()
    {
        if (m_RenderTexture != null) Clear();
    }

    /// <summary>Puts the painted texture on the material of the first mesh renderer in <paramref name="go"/> or below it.</summary>
    public void SetTextureToEffect(SceneObject go)
    {
        if (go == null || !go.IsAlive()) return;
        var r = go.GetComponentInChildren<MeshRenderer>(true);
        // Tests the shared material first, so a renderer without a material is left untouched.
        if (r == null || r.sharedMaterial == null) return;
        r.material?.SetTexture("_MainTex", m_RenderTexture);
    }

    // ---- drags --------------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEvent eventData)
    {
        m_BrushStartTime = Time.time;
        m_BrushSize = m_StartBrushSize;
        m_BrushSize2 = m_StartBrushSize2;
        m_BrushMaterial?.SetFloat(SizeId, m_BrushSize);
        m_BrushMaterial?.SetFloat(Size2Id, m_BrushSize2);
        // Old alphas would otherwise be averaged into the new stroke and limit its first value.
        m_BrushAlphaQueue?.Clear();
        onBeginDrag.Invoke();
    }

    public void OnDrag(PointerEvent eventData)
    {
        var t = Time.time - m_BrushStartTime;
        float size, size2;
        // The end is tested before the start, so the last branch is reached only when the end time
        // is greater than the start time and the division there cannot be by zero. With times 0
        // and 1, sizes 8 and 20 and a curve value of 0.5 halfway, the size is 8 + 0.5 * 12 = 14.
        if (t >= m_EndSizeTime) (size, size2) = (m_EndBrushSize, m_EndBrushSize2);
        else if (t <= m_StartSizeTime) (size, size2) = (m_StartBrushSize, m_StartBrushSize2);
        else
        {
            var c = Evaluate(m_BrushSizeCurve, (t - m_StartSizeTime) / (m_EndSizeTime - m_StartSizeTime));
            size = m_StartBrushSize + c * (m_EndBrushSize - m_StartBrushSize);
            size2 = m_StartBrushSize2 + c * (m_EndBrushSize2 - m_StartBrushSize2);
        }
        // The material is written only when the value changes; OnBeginDrag has already sent the
        // starting sizes.
        if (size != m_BrushSize)
        {
            m_BrushSize = size;
            m_BrushMaterial?.SetFloat(SizeId, size);
        }
        if (size2 != m_BrushSize2)
        {
            m_BrushSize2 = size2;
            m_BrushMaterial?.SetFloat(Size2Id, size2);
        }
        if (m_RectTransform == null) return;
        // A canvas drawn straight onto the screen has no camera between the pointer and the pad.
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        var cam = root != null && root.renderMode == RenderMode.ScreenOverlay ? null : m_UICamera;
        // If the pointer cannot be mapped onto the pad's plane, the call ends without moving the
        // last point.
        if (!RectUtil.ScreenPointToLocalPointInRectangle(m_RectTransform, PointerPosition(), cam, out var local)) return;
        // Moves the origin from the rectangle's pivot to its lower-left corner, which is right for
        // a pivot at the centre: on a 200 by 100 pad, local (-100, -50) becomes (0, 0).
        PaintTo(new Vector2(local.x + m_HalfCanvasWidth, local.y + m_HalfCanvasHeight));
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        // Makes the next PaintTo record a new starting point instead of joining the two strokes
        // with a line.
        m_Painting = false;
        onEndDrag.Invoke();
    }

    /// <summary>The primary pointer: the first touch, else the mouse.</summary>
    private static Vector2 PointerPosition()
    {
        if (Input.touchCount > 0) return Input.GetTouch(0).position;
        var m = Input.mousePosition;
        return new Vector2(m.x, m.y);
    }

    // ---- painting -----------------------------------------------------------------------------------------

    /// <summary>Stamps from the last point towards <paramref name="p"/> (pad pixels from the lower-left corner).</summary>
    internal void PaintTo(Vector2 p)
    {
        if (!allowPaint) return;
        // The first point of a stroke is only remembered; stamps begin with the next call.
        if (!m_Painting)
        {
            m_LastPoint = p;
            m_Painting = true;
            return;
        }
        var d = Vector2.Distance(m_LastPoint, p);
        var step = Spacing(d);
        // Runs before the stamps so that they carry the opacity of this move; the stamps of one
        // call share it.
        RefreshAlpha(d);
        // The negated comparison also catches NaN, which a plain test for zero or less would let
        // through.
        if (!(step > 0f) || float.IsInfinity(step))
        {
            // No usable spacing: one stamp where the pointer is, never an endless run of them.
            Stamp(p);
        }
        else if (d > step)
        {
            var delta = p - m_LastPoint;
            var len = delta.magnitude;
            var dir = len > 0.00001f ? delta / len : Vector2.zero;
            // Stamps lie at whole multiples of the step. From (0, 0) to (10, 0) with a step of 4
            // there are two, at 4 and 8; the last point then becomes 10, so the remaining 2 is not
            // carried over. A move no longer than the step places none.
            var n = (int)(d / step);
            for (var i = 1; i <= n; i++) Stamp(m_LastPoint + dir * (step * i));
        }
        m_LastPoint = p;
    }

    /// <summary>
    /// Maps the distance moved to the stamp spacing, holding the end values outside the speed
    /// range. With the default numbers a move of 15.5 lies at (15.5 - 1) / 29 = 0.5, and a curve
    /// value of 0.5 gives 1 + 0.5 * 3 = 2.5 pixels.
    /// </summary>
    private float Spacing(float d)
    {
        // The second test also covers an empty or reversed speed range, so the division below has
        // a positive divisor.
        if (d < m_MinLerpSpeed || m_MaxLerpSpeed <= m_MinLerpSpeed) return m_MinLerpSize;
        if (d > m_MaxLerpSpeed) return m_MaxLerpSize;
        var k = Evaluate(m_BrushLerpCurve, (d - m_MinLerpSpeed) / (m_MaxLerpSpeed - m_MinLerpSpeed));
        return m_MinLerpSize + k * (m_MaxLerpSize - m_MinLerpSize);
    }

    /// <summary>
    /// Finds the opacity for a move in three steps: map the distance to an alpha, limit its jump
    /// from the previous one, then average it with the recent ones.
    /// </summary>
    private void RefreshAlpha(float d)
    {
        float a;
        if (d < m_MinAlphaSpeed || m_MaxAlphaSpeed <= m_MinAlphaSpeed) a = m_MinAlpha;
        else if (d > m_MaxAlphaSpeed) a = m_MaxAlpha;
        else a = m_MinAlpha + Evaluate(m_BrushAlphaCurve, (d - m_MinAlphaSpeed) / (m_MaxAlphaSpeed - m_MinAlphaSpeed)) * (m_MaxAlpha - m_MinAlpha);
        // One NaN or infinite value would spoil the average for as long as it stayed in the queue.
        if (!float.IsFinite(a)) a = m_MinAlpha;
        var queue = m_BrushAlphaQueue ??= new List<float>();
        if (queue.Count > 0)
        {
            var last = queue[^1];
            // With a step limit of 0.1 and a last value of 0.5, a target of 1 is cut to 0.6, so a
            // sudden change of speed shows gradually.
            a = Math.Clamp(a, last - m_BrushAlphaStepLimit, last + m_BrushAlphaStepLimit);
        }
        if (queue.Count > m_BrushAlphaCapacity) queue.RemoveAt(0);
        queue.Add(a);
        var sum = 0f;
        foreach (var v in queue) sum += v;
        // The queue holds at least the value just added, so the count is never zero here.
        var mean = sum / queue.Count;
        if (mean != m_BrushAlpha)
        {
            m_BrushAlpha = mean;
            m_BrushMaterial?.SetFloat(AlphaId, mean);
        }
    }

    private void Stamp(Vector2 p)
    {
        // Points on the edge are accepted. A stamp centred outside is skipped, but PaintTo still
        // advances the last point, so a stroke can leave the pad and come back.
        if (p.x < 0 || p.x > m_CanvasWidth || p.y < 0 || p.y > m_CanvasHeight) return;
        if (m_RenderTexture == null || m_BrushMaterial == null) return;
        // The shader is given the position as a fraction of the pad: (50, 25) on a 200 by 100 pad
        // becomes (0.25, 0.25).
        m_BrushMaterial.SetVector(UVId, new Vector4(p.x / m_CanvasWidth, p.y / m_CanvasHeight, 0, 0));
        Gfx.Blit(m_RenderTexture, m_RenderTexture, m_BrushMaterial);
    }

    private void Clear()
    {
        // Without a clear material the texture keeps what it holds.
        if (m_RenderTexture == null || m_ClearMaterial == null) return;
        Gfx.Blit(Texture2D.black, m_RenderTexture, m_ClearMaterial);
    }

    /// <summary>
    /// A missing curve counts as 0, which selects the lower or starting value in each of the
    /// interpolations.
    /// </summary>
    private static float Evaluate(AnimCurve? curve, float x) => curve == null ? 0f : curve.Evaluate(x);

    /// <summary>The recent alphas (tests).</summary>
    internal IReadOnlyList<float> alphaQueue => m_BrushAlphaQueue ?? (IReadOnlyList<float>)[];
}
