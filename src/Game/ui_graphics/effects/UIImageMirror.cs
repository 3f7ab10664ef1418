/*
 * Rewrites an image mesh so that one part of the rect holds the picture and the rest its
 * reflections. ModifyMesh picks the path: SliceMirror for a sliced image with a border,
 * SimpleMirror for a plain quad. Both first pull the existing vertices into the part named by
 * Direction, then append reflected vertices and new triangles. That order matters, because Reflect
 * copies vertices from where they stand at that moment, and the triangle indices count on the
 * order of appending.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Squeezes a simple or sliced image into one half or quarter of its rect and fills the rest with reflected
/// copies, so that a half or quarter picture shows as a symmetric whole.
/// </summary>
public class UIImageMirror : MeshEffect
{
    /// <summary>
    /// Names the part of the rect that keeps the unreflected picture; the other parts are filled
    /// from it.
    /// </summary>
    public enum MirrorDir
    {
        Horizontal_Left = 0,
        Vertical_Bottom = 1,
        Quarter_LB = 2,
        Horizontal_Right = 3,
        Vertical_Top = 4,
        Quarter_RB = 5,
        Quarter_LT = 6,
        Quarter_RT = 7,
    }

    public const int AxisX = 0;
    public const int AxisY = 1;

    /// <summary>
    /// A plain field that does not mark the graphic dirty when assigned, so a new value shows at
    /// the next mesh build.
    /// </summary>
    public MirrorDir Direction = MirrorDir.Horizontal_Left;
    private RectTransform? m_RectTransform;

    // Quarter tables: the X step's sources and triangles, then the Y step's (taken after the X step).
    private static readonly int[][] QuarterX =
    [
        [0, 1, 2, 4, 3, 2, 5, 4],       // Quarter_LB
        [3, 2, 0, 4, 5, 0, 5, 1],       // Quarter_RB
        [0, 1, 2, 3, 4, 2, 4, 5],       // Quarter_LT
        [3, 2, 0, 4, 5, 0, 5, 1],       // Quarter_RT
    ];

    /// <summary>
    /// Each row holds three source vertices, then four triangles. For Quarter_LB, vertices 0, 3 and
    /// 4 form the bottom row after the X step; reflecting them adds 6, 7 and 8 as the top row and
    /// completes a grid of nine.
    /// </summary>
    private static readonly int[][] QuarterY =
    [
        [0, 3, 4, 7, 1, 6, 7, 2, 1, 7, 5, 2, 7, 8, 5],
        [4, 0, 3, 7, 1, 6, 5, 1, 6, 7, 1, 2, 7, 2, 8],
        [1, 2, 5, 0, 3, 6, 3, 6, 7, 3, 4, 7, 4, 7, 8],
        [5, 1, 2, 0, 4, 6, 0, 6, 7, 0, 3, 7, 3, 7, 8],
    ];

    private RectTransform ownRect => m_RectTransform ??= rectTransform;

    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        if (!IsActive()) return;
        var own = ownRect.rect;
        // An empty rect has no area to divide, so the mesh is left as it is.
        if (own.width <= 0f || own.height <= 0f) return;
        var g = graphic;
        if (g == null) return;
        var sliced = false;
        if (g is Image img)
        {
            // A sliced image without a border takes the simple path; types other than Simple and
            // Sliced are left unmirrored.
            if (img.type == Image.Type.Sliced) sliced = img.hasBorder;
            else if (img.type != Image.Type.Simple) return;
        }
        var r = g.GetPixelAdjustedRect();
        if (sliced) SliceMirror(vb, r);
        else SimpleMirror(vb, r);
    }

    private static bool Left(MirrorDir d) => d is MirrorDir.Horizontal_Left or MirrorDir.Quarter_LB or MirrorDir.Quarter_LT;
    private static bool Right(MirrorDir d) => d is MirrorDir.Horizontal_Right or MirrorDir.Quarter_RB or MirrorDir.Quarter_RT;
    private static bool Bottom(MirrorDir d) => d is MirrorDir.Vertical_Bottom or MirrorDir.Quarter_LB or MirrorDir.Quarter_RB;
    private static bool Top(MirrorDir d) => d is MirrorDir.Vertical_Top or MirrorDir.Quarter_LT or MirrorDir.Quarter_RT;

    /// <summary>
    /// Moves every vertex halfway towards the edge that Direction names, which halves the mesh on
    /// that axis. With x from 0 to 100, x = 80 becomes 40 for a left direction and 90 for a right
    /// one.
    /// </summary>
    private void Shrink(VertexBuilder vb, Rect r)
    {
        var v = new UIVertex();
        for (var i = 0; i < vb.currentVertCount; i++)
        {
            vb.PopulateUIVertex(ref v, i);
            var p = v.position;
            if (Left(Direction)) p.x = (p.x + r.xMin) / 2f;
            else if (Right(Direction)) p.x = (p.x + r.xMax) / 2f;
            if (Bottom(Direction)) p.y = (p.y + r.yMin) / 2f;
            else if (Top(Direction)) p.y = (p.y + r.yMax) / 2f;
            v.position = p;
            vb.SetUIVertex(v, i);
        }
    }

    /// <summary>
    /// Appends a mirrored copy of vertex k and leaves k in place. With x from 0 to 100, x = 40
    /// gives 60; the texture coordinates are copied unchanged, which is what makes the picture run
    /// backwards.
    /// </summary>
    private static void Reflect(VertexBuilder vb, int k, int axis, Rect r)
    {
        var v = new UIVertex();
        vb.PopulateUIVertex(ref v, k);
        var p = v.position;
        if (axis == AxisX) p.x = 2f * r.center.x - p.x;
        else p.y = 2f * r.center.y - p.y;
        v.position = p;
        vb.AddVert(v);
    }

    /// <summary>
    /// Puts vertex k on the rect's middle line, the seam that the picture and its reflection share.
    /// </summary>
    private static void MoveTo(VertexBuilder vb, int k, int axis, Rect r)
    {
        var v = new UIVertex();
        vb.PopulateUIVertex(ref v, k);
        var p = v.position;
        if (axis == AxisX) p.x = r.x + r.width / 2f;
        else p.y = r.y + r.height / 2f;
        v.position = p;
        vb.SetUIVertex(v, k);
    }

    private void SimpleMirror(VertexBuilder vb, Rect r)
    {
        // The tables work on the image quad (0 left-bottom, 1 left-top, 2 right-top, 3 right-bottom).
        if (vb.currentVertCount < 4) return;
        // The half directions need no Shrink: moving the two inner corners to the seam squeezes
        // the quad, and the two outer corners reflect into vertices 4 and 5.
        switch (Direction)
        {
            case MirrorDir.Horizontal_Left:
                MoveTo(vb, 2, AxisX, r); MoveTo(vb, 3, AxisX, r);
                Reflect(vb, 0, AxisX, r); Reflect(vb, 1, AxisX, r);
                vb.AddTriangle(2, 4, 3); vb.AddTriangle(2, 5, 4);
                return;
            case MirrorDir.Horizontal_Right:
                MoveTo(vb, 0, AxisX, r); MoveTo(vb, 1, AxisX, r);
                Reflect(vb, 2, AxisX, r); Reflect(vb, 3, AxisX, r);
                vb.AddTriangle(0, 1, 4); vb.AddTriangle(0, 5, 4);
                return;
            case MirrorDir.Vertical_Bottom:
                MoveTo(vb, 1, AxisY, r); MoveTo(vb, 2, AxisY, r);
                Reflect(vb, 0, AxisY, r); Reflect(vb, 3, AxisY, r);
                vb.AddTriangle(2, 1, 4); vb.AddTriangle(2, 4, 5);
                return;
            case MirrorDir.Vertical_Top:
                MoveTo(vb, 0, AxisY, r); MoveTo(vb, 3, AxisY, r);
                Reflect(vb, 1, AxisY, r); Reflect(vb, 2, AxisY, r);
                vb.AddTriangle(0, 3, 5); vb.AddTriangle(0, 4, 5);
                return;
        }
        var q = Direction switch
        {
            MirrorDir.Quarter_LB => 0,
            MirrorDir.Quarter_RB => 1,
            MirrorDir.Quarter_LT => 2,
            MirrorDir.Quarter_RT => 3,
            _ => -1,
        };
        // Tested before Shrink, so an undefined Direction leaves the mesh unchanged.
        if (q < 0) return;
        Shrink(vb, r);
        var x = QuarterX[q];
        Reflect(vb, x[0], AxisX, r); Reflect(vb, x[1], AxisX, r);
        vb.AddTriangle(x[2], x[3], x[4]); vb.AddTriangle(x[5], x[6], x[7]);
        var y = QuarterY[q];
        // The X step has already appended vertices 4 and 5, which the Y sources and triangles
        // refer to.
        Reflect(vb, y[0], AxisY, r); Reflect(vb, y[1], AxisY, r); Reflect(vb, y[2], AxisY, r);
        for (var t = 3; t < y.Length; t += 3) vb.AddTriangle(y[t], y[t + 1], y[t + 2]);
    }

    private void SliceMirror(VertexBuilder vb, Rect r)
    {
        Shrink(vb, r);
        var d = Direction;
        // A quarter direction runs both passes, and the second also reflects what the first
        // appended: 36 vertices become 72, then 144.
        if (Left(d) || Right(d)) ReflectAll(vb, AxisX, r);
        if (Bottom(d) || Top(d)) ReflectAll(vb, AxisY, r);
    }

    /// <summary>Appends the reflection of every quad of four consecutive vertices, the second pass included.</summary>
    private static void ReflectAll(VertexBuilder vb, int axis, Rect r)
    {
        // Read once before the loop, so quads appended by this pass are not reflected again.
        var n = vb.currentVertCount;
        if (n < 4) return;
        for (var k = 0; k + 3 < n; k += 4)
        {
            var s = vb.currentVertCount;
            for (var j = 0; j < 4; j++) Reflect(vb, k + j, axis, r);
            // The two triangles share the diagonal from s to s + 2, which requires each group of
            // four to go around its quad.
            vb.AddTriangle(s, s + 2, s + 1);
            vb.AddTriangle(s, s + 2, s + 3);
        }
    }
}
