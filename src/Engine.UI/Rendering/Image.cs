/*
 * Turns a sprite into vertices, a texture, a hit test and layout sizes for one UI rect. Setters of
 * drawn state store the value and mark it dirty; the base graphic's later rebuild calls
 * OnPopulateMesh, which picks one generator by type, and reads mainTexture for the material.
 * Drawing, hit tests and sizes resolve the sprite through activeSprite, so a live override wins
 * and a destroyed sprite counts as none. The generators work in the rect's local units, with
 * pixelsPerUnit converting sprite pixels where borders and tiles need it. Raycast runs the base
 * test first and can then reject a point by the sprite's alpha.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A sprite drawn simple, nine-sliced, tiled or filled.</summary>
public class Image : MaskedGraphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    [Serialized]
    private Sprite? _sprite, _override;
    [Serialized]
    private Type _type;
    [Serialized]
    private bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    [Serialized]
    private FillMethod _fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Read according to the fill method: for linear fills 1 means from the right or top and any
    /// other value from the left or bottom; radial fills use only the low two bits, so 5 acts as 1.
    /// </summary>
    [Serialized]
    private int _fillOrigin;
    [Serialized]
    private float _fillAmount = 1f, _ppuMultiplier = 1f;

    /// <summary>
    /// Marks everything dirty, not just vertices, because a new sprite can also change the texture
    /// and the preferred size.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); } }

    /// <summary>
    /// Reads fall back to the assigned sprite when the override is null or destroyed, so setting
    /// null restores it. The fallback itself may be destroyed; activeSprite filters that out.
    /// </summary>
    public Sprite? overrideSprite { get => _override != null && EngineObject.IsAlive(_override) ? _override : _sprite; set { if (ReferenceEquals(_override, value)) return; _override = value; SetAllDirty(); } }

    private Sprite? activeSprite { get { var s = overrideSprite; return s != null && EngineObject.IsAlive(s) ? s : null; } }

    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }

    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>
    /// Changing the method resets the origin, whose meaning depends on the method, so set the
    /// origin after the method. The reset can follow the dirty call because that only queues a
    /// rebuild, which reads the origin later.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); _fillOrigin = 0; } }

    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>
    /// Clamped to 0..1, with NaN and infinities stored as 0, so the generators can use it as a
    /// plain fraction.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }

    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>
    /// Divides border and tile sizes only: 2 halves them, while preferred sizes ignore it. The 0.01
    /// floor keeps the divisor above zero, and a non-finite value becomes 1.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = MathF.Max(0.01f, float.IsFinite(value) ? value : 1f); SetVerticesDirty(); } }

    /// <summary>Hits need at least this sprite alpha (0: the whole rect hits).</summary>
    [field: Serialized]
    public float alphaHitTestMinimumThreshold { get; set; }

    public bool hasBorder => activeSprite is { } s && s.border.sqrMagnitude > 0f;

    /// <summary>
    /// White is the partner of the plain quad that OnPopulateMesh emits when there is no sprite.
    /// </summary>
    public override Texture mainTexture => activeSprite?.texture is { } t && EngineObject.IsAlive(t) ? t : Texture2D.white;

    /// <summary>Sprite pixels per unit over the canvas's reference pixels per unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Both sides default to 100, giving 1 with no sprite and no canvas. A sprite at 200 on
            // a canvas at 100 gives 2, so 64 sprite pixels span 32 units.
            var spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            var refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return refPpu > 0f ? spritePpu / refPpu : 1f;
        }
    }

    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        var ppu = pixelsPerUnit;
        var rt = rectTransform;
        // With both anchors at one point the parent's size no longer contributes, so sizeDelta is
        // the rect's actual size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        var s = activeSprite;
        if (s == null)
        {
            base.OnPopulateMesh(vb);
            return;
        }
        switch (_type)
        {
            // A sliced sprite without a border has nothing to slice and falls through to the
            // simple quad.
            case Type.Sliced when hasBorder: GenerateSliced(vb, s); break;
            case Type.Tiled: GenerateTiled(vb, s); break;
            case Type.Filled: GenerateFilled(vb, s); break;
            default: GenerateSimple(vb, s); break;
        }
    }

    /// <summary>
    /// Packs the corners as x = u0, y = v0, z = u1, w = v1, the order AddQuad reads.
    /// </summary>
    private Vector4 OuterUV(Sprite s)
    {
        var (u0, v0, u1, v1) = s.UVRect();
        return new Vector4(u0, v0, u1, v1);
    }

    /// <summary>
    /// Fits the sprite's aspect inside the rect and shares out the spare space by the pivot. A
    /// 200x100 sprite in a 100x100 rect gets height 50, and a pivot y of 0.5 moves it up by 25.
    /// Zero heights return the full rect, since the ratios would divide by them.
    /// </summary>
    private Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || s.rect.height <= 0f || r.height <= 0f) return r;
        var spriteRatio = s.rect.width / s.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            // The offset needs the old height, so it is applied before the height is replaced.
            r.y += (r.height - h) * pivot.y;
            r.height = h;
        }
        else
        {
            var w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.x;
            r.width = w;
        }
        return r;
    }

    private void GenerateSimple(VertexBuilder vb, Sprite s) => AddQuad(vb, DrawingRect(s), color, OuterUV(s));

    /// <summary>Border in canvas units (left, bottom, right, top), shrunk proportionally when it exceeds the rect.</summary>
    private Vector4 AdjustedBorder(Sprite s, Rect r)
    {
        var ppu = pixelsPerUnit * _ppuMultiplier;
        var b = s.border / (ppu > 0f ? ppu : 1f);
        // Each axis shrinks on its own: borders of 30 and 30 on a width of 40 scale by 2/3 to 20
        // and 20, so opposite borders meet but never cross.
        for (var axis = 0; axis < 2; axis++)
        {
            var size = axis == 0 ? r.width : r.height;
            var sum = axis == 0 ? b.x + b.z : b.y + b.w;
            if (sum > size && sum > 0f)
            {
                var k = size / sum;
                if (axis == 0) { b.x *= k; b.z *= k; }
                else { b.y *= k; b.w *= k; }
            }
        }
        return b;
    }

    /// <summary>
    /// Cuts the rect and the sprite at four lines per axis and emits up to nine quads, pairing
    /// position and uv by the same index. Corners keep their border size while the edges and centre
    /// stretch.
    /// </summary>
    private void GenerateSliced(VertexBuilder vb, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var outer = OuterUV(s);
        var tex = s.texture;
        var tw = tex != null && !tex.isEmpty ? tex.width : 1f;
        var th = tex != null && !tex.isEmpty ? tex.height : 1f;
        var sb = s.border;
        // The uv cut uses the full border in texels, not the shrunk one, so a squeezed border
        // still shows its whole texture area. A border of 10 on a 100 pixel texture cuts 0.1 in
        // from the edge.
        var inner = new Vector4(outer.x + sb.x / tw, outer.y + sb.y / th, outer.z - sb.z / tw, outer.w - sb.w / th);
        var b = AdjustedBorder(s, r);
        float[] xs = [r.xMin, r.xMin + b.x, r.xMax - b.z, r.xMax];
        float[] ys = [r.yMin, r.yMin + b.y, r.yMax - b.w, r.yMax];
        float[] us = [outer.x, inner.x, inner.z, outer.z];
        float[] vs = [outer.y, inner.y, inner.w, outer.w];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                var cell = Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                // A side with no border, or borders that fill the axis, leaves empty cells, which
                // would only add degenerate quads.
                if (cell.width <= 0f || cell.height <= 0f) continue;
                AddQuad(vb, cell, color, new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    /// <summary>
    /// Repeats the part of the sprite inside its border from the rect's lower left corner, one quad
    /// per tile, cropping the last column and row.
    /// </summary>
    private void GenerateTiled(VertexBuilder vb, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var outer = OuterUV(s);
        var tex = s.texture;
        var tw = tex != null && !tex.isEmpty ? tex.width : 1f;
        var th = tex != null && !tex.isEmpty ? tex.height : 1f;
        var sb = s.border;
        var inner = new Vector4(outer.x + sb.x / tw, outer.y + sb.y / th, outer.z - sb.z / tw, outer.w - sb.w / th);
        var ppu = pixelsPerUnit * _ppuMultiplier;
        var tileW = (s.rect.width - sb.x - sb.z) / (ppu > 0 ? ppu : 1f);
        var tileH = (s.rect.height - sb.y - sb.w) / (ppu > 0 ? ppu : 1f);
        // Borders that use up the whole sprite leave no tile to repeat and would make the counts
        // below divide by zero; the negated test also catches NaN.
        if (!(tileW > 0f) || !(tileH > 0f)) { GenerateSimple(vb, s); return; }
        const int maxTiles = 16000;
        var nx = (long)MathF.Ceiling(r.width / tileW);
        var ny = (long)MathF.Ceiling(r.height / tileH);
        // Each tile costs four vertices, so the cap bounds the mesh at 64,000 before any tile is
        // added.
        if (nx * ny > maxTiles)
        {
            EngineLog.Warning($"image '{name}': {nx * ny} tiles is too many; drawn as one quad");
            GenerateSimple(vb, s);
            return;
        }
        for (var y = 0; y < ny; y++)
            for (var x = 0; x < nx; x++)
            {
                var x0 = r.xMin + x * tileW;
                var y0 = r.yMin + y * tileH;
                var x1 = MathF.Min(x0 + tileW, r.xMax);
                var y1 = MathF.Min(y0 + tileH, r.yMax);
                // A cropped tile shows the matching share of the texture instead of squeezing it:
                // with 40 unit tiles on a width of 100, the third is 20 wide and stops at half the
                // uv span.
                var u1 = inner.x + (inner.z - inner.x) * (x1 - x0) / tileW;
                var v1 = inner.y + (inner.w - inner.y) * (y1 - y0) / tileH;
                AddQuad(vb, Rect.MinMaxRect(x0, y0, x1, y1), color, new Vector4(inner.x, inner.y, u1, v1));
            }
    }

    private void GenerateFilled(VertexBuilder vb, Sprite s)
    {
        // Slivers up to a thousandth count as empty and add no vertices.
        if (_fillAmount <= 0.001f) return;
        var r = DrawingRect(s);
        var uv = OuterUV(s);
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var horizontal = _fillMethod == FillMethod.Horizontal;
            var fromEnd = _fillOrigin == 1;
            if (horizontal)
            {
                var w = r.width * _fillAmount;
                var du = (uv.z - uv.x) * _fillAmount;
                // Filling from the end moves the start edge of both rect and uv. At 0.25 of a 200
                // wide rect the quad covers the last 50 units and the last quarter of the uvs.
                // xMax depends on the width, so x is set before the width shrinks.
                if (fromEnd) { r.x = r.xMax - w; uv.x = uv.z - du; }
                else uv.z = uv.x + du;
                r.width = w;
            }
            else
            {
                var h = r.height * _fillAmount;
                var dv = (uv.w - uv.y) * _fillAmount;
                if (fromEnd) { r.y = r.yMax - h; uv.y = uv.w - dv; }
                else uv.w = uv.y + dv;
                r.height = h;
            }
            AddQuad(vb, r, color, uv);
            return;
        }
        RadialFill(vb, r, uv);
    }

    // Radial fills: a fan around the centre over the rect's outline from the start of the sweep to its end,
    // through every corner the sweep passes, so the filled area is exactly the part of the rect the sweep covers.
    private void RadialFill(VertexBuilder vb, Rect r, Vector4 uv)
    {
        var amount = _fillAmount;
        // A complete turn covers the whole rect, so one quad replaces the fan.
        if (amount >= 1f && _fillMethod == FillMethod.Radial360) { AddQuad(vb, r, color, uv); return; }
        Vector2 centre;
        float startDeg, spanDeg;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                var corner = _fillOrigin & 3; // 0 BL, 1 TL, 2 TR, 3 BR
                centre = corner switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                // Angles are in degrees, counterclockwise from the positive x axis. From the
                // bottom left, 90 points up the left edge and a clockwise sweep of 90 ends along
                // the bottom edge.
                startDeg = corner switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                spanDeg = 90f;
                break;
            case FillMethod.Radial180:
                var edge = _fillOrigin & 3; // 0 bottom, 1 left, 2 top, 3 right
                centre = edge switch { 0 => new Vector2(r.center.x, r.yMin), 1 => new Vector2(r.xMin, r.center.y), 2 => new Vector2(r.center.x, r.yMax), _ => new Vector2(r.xMax, r.center.y) };
                startDeg = edge switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                spanDeg = 180f;
                break;
            default:
                centre = r.center;
                startDeg = (_fillOrigin & 3) switch { 0 => 270f, 1 => 180f, 2 => 90f, _ => 0f };
                spanDeg = 360f;
                break;
        }
        var sweep = spanDeg * Math.Min(amount, 1f);
        var dir = _fillClockwise ? -1f : 1f;
        Span<(float along, Vector2 p)> corners = stackalloc (float, Vector2)[4];
        var n = 0;
        foreach (var c in (ReadOnlySpan<Vector2>)[r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin)])
        {
            var d = c - centre;
            // For Radial90 the centre is itself a corner; it has no direction from itself and is
            // already the fan's hub.
            if (d.sqrMagnitude < 1e-8f) continue;
            // Measures how far into the sweep the corner lies, wrapped to 0..360. In a square
            // filled clockwise from 90 by a quarter of Radial360, the top right corner at 45 gives
            // 45 and is kept, while the top left at 135 gives -45, wraps to 315 and is dropped.
            var along = (MathF.Atan2(d.y, d.x) * Mathx.Rad2Deg - startDeg) * dir;
            along -= MathF.Floor(along / 360f) * 360f;
            // Corners on either end of the sweep are left out because the end points added below
            // already sit there, and a duplicate would make an empty triangle.
            if (along > 1e-4f && along < sweep - 1e-4f) corners[n++] = (along, c);
        }
        // The corners were visited in a fixed order; the fan needs them in sweep order or its
        // triangles would overlap.
        corners[..n].Sort(static (x, y) => x.along.CompareTo(y.along));

        Color32 col = color;
        Vector4 UV(Vector2 p)
        {
            var nx = r.width > 0 ? (p.x - r.xMin) / r.width : 0f;
            var ny = r.height > 0 ? (p.y - r.yMin) / r.height : 0f;
            return new Vector4(uv.x + (uv.z - uv.x) * nx, uv.y + (uv.w - uv.y) * ny, 0, 0);
        }
        var s = vb.currentVertCount;
        vb.AddVert(centre, col, UV(centre));
        var first = RayToRect(r, centre, startDeg);
        vb.AddVert(first, col, UV(first));
        for (var i = 0; i < n; i++) vb.AddVert(corners[i].p, col, UV(corners[i].p));
        var last = RayToRect(r, centre, startDeg + dir * sweep);
        vb.AddVert(last, col, UV(last));
        // The hub is s, followed by n + 2 outline points, which makes n + 1 triangles.
        for (var i = 1; i <= n + 1; i++) vb.AddTriangle(s, s + i, s + i + 1);
    }

    /// <summary>
    /// Takes the nearest side the ray is heading for, which is where it leaves the rect when it
    /// starts inside or on the outline.
    /// </summary>
    private static Vector2 RayToRect(Rect r, Vector2 c, float deg)
    {
        var rad = deg * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.MaxValue;
        // The tolerance matters when the centre lies on a side and the ray runs along it: the
        // cosine of 90 degrees comes out as a tiny nonzero value, and the zero distance to that
        // side would collapse the point onto the centre.
        if (d.x > 1e-6f) t = MathF.Min(t, (r.xMax - c.x) / d.x);
        if (d.x < -1e-6f) t = MathF.Min(t, (r.xMin - c.x) / d.x);
        if (d.y > 1e-6f) t = MathF.Min(t, (r.yMax - c.y) / d.y);
        if (d.y < -1e-6f) t = MathF.Min(t, (r.yMin - c.y) / d.y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        return c + d * t;
    }

    /// <summary>With a threshold above 0 the sprite's alpha under the point must reach it.</summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        if (alphaHitTestMinimumThreshold <= 0f) return true;
        var s = activeSprite;
        // Without a sprite texture whose pixels can be read there is no alpha to test, so the rect
        // hit stands.
        if (s?.texture is not { } tex || !tex.isReadable) return true;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        var nx = r.width > 0 ? (local.x - r.xMin) / r.width : 0f;
        var ny = r.height > 0 ? (local.y - r.yMin) / r.height : 0f;
        var (u0, v0, u1, v1) = s.UVRect();
        return tex.GetPixelBilinear(u0 + (u1 - u0) * nx, v0 + (v1 - v0) * ny).a >= alphaHitTestMinimumThreshold;
    }

    // ---- layout element -----------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Nothing is precomputed; the preferred sizes are worked out from the sprite on each read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    /// <summary>
    /// Sliced and tiled images can stretch or repeat their middle, so they ask only for their two
    /// borders: 10 + 10 pixels at 2 pixels per unit gives 10. Other types ask for the sprite's full
    /// width, and no sprite asks for 0.
    /// </summary>
    public virtual float preferredWidth => activeSprite is { } s ? (_type is Type.Sliced or Type.Tiled ? (s.border.x + s.border.z) / pixelsPerUnit : s.rect.width / pixelsPerUnit) : 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => activeSprite is { } s ? (_type is Type.Sliced or Type.Tiled ? (s.border.y + s.border.w) / pixelsPerUnit : s.rect.height / pixelsPerUnit) : 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
