using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A strip through a list of points, rebuilt per camera: facing the camera (View) or lying across the
/// transform's z axis (TransformZ). Width follows <see cref="widthCurve"/> when one is set, else runs from
/// <see cref="startWidth"/> to <see cref="endWidth"/>, times <see cref="widthMultiplier"/>; colour follows
/// <see cref="colorGradient"/> when one is set, else runs from <see cref="startColor"/> to <see cref="endColor"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private readonly Mesh _mesh = new() { name = "LineMesh" };

    public LineRenderer() => _mesh.MarkDynamic();

    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>Width along the line (0 at the first point, 1 at the last); null or keyless = start/end width.</summary>
    public AnimCurve? widthCurve { get; set; }

    /// <summary>Colour along the line (0 at the first point, 1 at the last); null = start/end colour.</summary>
    public Gradient? colorGradient { get; set; }

    /// <summary>The width at <paramref name="t"/> along the line, before <see cref="widthMultiplier"/>.</summary>
    public float WidthAt(float t)
    {
        var c = widthCurve;
        if (c != null && c.length > 0)
        {
            var w = c.Evaluate(t);
            return float.IsFinite(w) ? w : 0f;
        }
        return Mathx.LerpUnclamped(startWidth, endWidth, t);
    }

    /// <summary>The colour at <paramref name="t"/> along the line.</summary>
    public Color ColorAt(float t) => colorGradient?.Evaluate(t) ?? Color.LerpUnclamped(startColor, endColor, t);
    public LineTextureMode textureMode { get; set; }
    public LineAlignment alignment { get; set; }

    /// <summary>Extra vertices rounding the outer side of each joint; 0 = the square joint.</summary>
    public int numCornerVertices { get; set; }

    /// <summary>Extra vertices of the half-disc rounding each end; 0 = square ends. A loop has no ends.</summary>
    public int numCapVertices { get; set; }

    public int positionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)_points.Length)
        {
            EngineLog.Error($"LineRenderer '{name}': SetPosition({i}) outside 0..{_points.Length - 1}");
            return;
        }
        _points[i] = p;
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)_points.Length ? _points[i] : Vector3.zero;

    public void SetPositions(Vector3[] p)
    {
        ArgumentNullException.ThrowIfNull(p);
        _points = (Vector3[])p.Clone();
    }

    public int GetPositions(Vector3[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(into.Length, _points.Length);
        Array.Copy(_points, into, n);
        return n;
    }

    /// <summary>The strip built for the last camera that drew the line.</summary>
    public Mesh mesh => _mesh;

    public override Bounds bounds
    {
        get
        {
            if (_points.Length == 0) return new Bounds(transform.position, Vector3.zero);
            var m = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
            var b = new Bounds(m.MultiplyPoint3x4(_points[0]), Vector3.zero);
            foreach (var p in _points) b.Encapsulate(m.MultiplyPoint3x4(p));
            var w = Math.Max(startWidth, endWidth);
            if (widthCurve is { length: > 0 } c)
                foreach (var k in c.keys) w = Math.Max(w, float.IsFinite(k.value) ? k.value : 0f);
            b.Expand(w * widthMultiplier);
            return b;
        }
    }

    protected internal override void CollectDrawItems(DrawListBuilder builder)
    {
        if (_points.Length < 2) return;
        Build(builder.camera);
        builder.AddRendererItem(_mesh, 0, GetSharedMaterial(0), Matrix4x4.identity, bounds);
    }

    private void Build(Camera? cam)
    {
        var toWorld = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
        var n = _points.Length + (loop ? 1 : 0);
        var world = new Vector3[n];
        for (var i = 0; i < n; i++) world[i] = toWorld.MultiplyPoint3x4(_points[i % _points.Length]);
        var total = 0f;
        var along = new float[n];
        for (var i = 1; i < n; i++) along[i] = total += Vector3.Distance(world[i - 1], world[i]);
        if (!float.IsFinite(total)) total = 0f;
        var strip = new StripPoint[n];
        var camPos = cam != null ? cam.transform.position : Vector3.zero;
        var zAxis = transform.forward;
        for (var i = 0; i < n; i++)
        {
            var t = total > 0 ? along[i] / total : (n > 1 ? i / (float)(n - 1) : 0f);
            var facing = alignment == LineAlignment.View ? camPos - world[i] : zAxis;
            var u = textureMode == LineTextureMode.Tile ? along[i] / Math.Max(1e-6f, startWidth * widthMultiplier) : t;
            strip[i] = new StripPoint(world[i], facing, WidthAt(t) * widthMultiplier * 0.5f, u, ColorAt(t));
        }
        StripBuilder.Build(_mesh, strip, numCornerVertices, numCapVertices, loop);
    }

    protected override void ReleaseResources()
    {
        base.ReleaseResources();
        DestroyNow(_mesh);
    }
}

/// <summary>One point of a strip: where it is, the direction the strip faces there, half its width, its u
/// coordinate along the strip and its colour.</summary>
public readonly record struct StripPoint(Vector3 position, Vector3 facing, float halfWidth, float u, Color color);

/// <summary>
/// Builds the mesh of a strip through points (lines, trails). Each point gets a pair of vertices across the
/// strip (vertices 2i and 2i + 1, v = 0 and 1). With corner vertices, each joint is mitred on its inner side
/// and rounded by an arc on its outer side; with cap vertices, each end of an open strip gets a half-disc.
/// Layout: the pairs, then per rounded joint its arc and the start of the outgoing edge, then the start cap,
/// then the end cap. Triangles face <see cref="StripPoint.facing"/>.
/// </summary>
public static class StripBuilder
{
    private const float Tiny = 1e-6f;

    /// <summary>The vertex count <see cref="Build"/> produces for these settings.</summary>
    public static int VertexCount(int points, int cornerVertices, int capVertices, bool closed)
    {
        if (points < 2) return 0;
        var corner = Math.Max(0, cornerVertices);
        var joints = corner == 0 ? 0 : closed ? points - 1 : points - 2;
        var caps = closed ? 0 : 2 * Math.Max(0, capVertices);
        return 2 * points + joints * (corner + 1) + caps;
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with the strip through <paramref name="points"/>; with
    /// <paramref name="closed"/> the last point repeats the first and the joint there is rounded too.
    /// Non-finite positions repeat the previous finite point; non-finite widths and u count as 0.
    /// </summary>
    public static void Build(Mesh mesh, ReadOnlySpan<StripPoint> points, int cornerVertices, int capVertices, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear(false);
        var n = points.Length;
        if (n < 2) return;
        closed &= n >= 3;
        var corner = Math.Max(0, cornerVertices);
        var cap = closed ? 0 : Math.Max(0, capVertices);
        var p = new Vector3[n];
        var w = new float[n];
        var facing = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            facing[i] = Finite(points[i].facing) ? points[i].facing : Vector3.zero;
            p[i] = Finite(points[i].position) ? points[i].position : i > 0 ? p[i - 1] : FirstFinite(points);
            w[i] = float.IsFinite(points[i].halfWidth) ? points[i].halfWidth : 0f;
        }
        var count = VertexCount(n, corner, cap, closed);
        var pos = new Vector3[count];
        var uv = new Vector2[count];
        var col = new Color[count];
        var joints = corner == 0 ? 0 : closed ? n - 1 : n - 2;
        var tris = new int[(n - 1) * 6 + joints * (corner + 1) * 3 + (cap > 0 ? 2 * cap * 3 : 0)];
        // Vertex index of the outgoing edge's left and right vertex per point (the pair unless rounded).
        var outL = new int[n];
        var outR = new int[n];
        var next = 2 * n;
        var tri = (n - 1) * 6;
        for (var i = 0; i < n; i++)
        {
            var pt = points[i];
            var u = float.IsFinite(pt.u) ? pt.u : 0f;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            col[2 * i] = col[2 * i + 1] = pt.color;
            outL[i] = 2 * i;
            outR[i] = 2 * i + 1;
            var interior = i > 0 && i < n - 1;
            if (corner > 0 && (interior || (closed && i == n - 1)))
            {
                var after = i < n - 1 ? p[i + 1] : p[1];
                var j = Corner(p[i - 1], p[i], after, facing[i], w[i], corner);
                var outer = j.outerSign > 0 ? 2 * i + 1 : 2 * i;
                var inner = j.outerSign > 0 ? 2 * i : 2 * i + 1;
                pos[inner] = j.inner;
                pos[outer] = j.Arc(0);
                // The arc's vertices (after the incoming edge's end) and last the outgoing edge's start.
                var first = next;
                for (var k = 1; k <= corner + 1; k++, next++)
                {
                    pos[next] = j.Arc(k);
                    uv[next] = uv[outer];
                    col[next] = pt.color;
                }
                if (j.outerSign > 0) outR[i] = next - 1; else outL[i] = next - 1;
                // A fan around the inner vertex, wound like the segments.
                var prev = outer;
                for (var k = first; k < next; k++, tri += 3)
                {
                    tris[tri] = inner;
                    tris[tri + 1] = j.outerSign > 0 ? prev : k;
                    tris[tri + 2] = j.outerSign > 0 ? k : prev;
                    prev = k;
                }
                if (closed && i == n - 1)
                {
                    // The strip starts on the closing joint's outgoing edge.
                    pos[inner - 2 * i] = j.inner;
                    pos[outer - 2 * i] = j.Arc(corner + 1);
                }
            }
            else if (!(closed && corner > 0 && i == 0))
            {
                var dir = i == 0 ? p[1] - p[0] : i == n - 1 ? p[n - 1] - p[n - 2] : p[i + 1] - p[i - 1];
                var side = Vector3.Cross(dir, facing[i]).normalized;
                pos[2 * i] = p[i] - side * w[i];
                pos[2 * i + 1] = p[i] + side * w[i];
            }
        }
        for (var i = 0; i < n - 1; i++)
        {
            int a = outL[i], b = outR[i], c = 2 * i + 2, d = 2 * i + 3;
            // A mitred inner vertex can make the quad concave there; then the other diagonal keeps it unfolded.
            var face = facing[i] + facing[i + 1];
            if (corner > 0 && (Facing(pos[a], pos[b], pos[d], face) < 0f || Facing(pos[d], pos[c], pos[a], face) < 0f))
            {
                tris[i * 6] = a; tris[i * 6 + 1] = b; tris[i * 6 + 2] = c;
                tris[i * 6 + 3] = b; tris[i * 6 + 4] = d; tris[i * 6 + 5] = c;
                continue;
            }
            tris[i * 6] = a; tris[i * 6 + 1] = b; tris[i * 6 + 2] = d;
            tris[i * 6 + 3] = d; tris[i * 6 + 4] = c; tris[i * 6 + 5] = a;
        }
        if (cap > 0)
        {
            Cap(pos, uv, col, tris, ref next, ref tri, p[0], p[1] - p[0], facing[0], w[0], 0, cap, false);
            Cap(pos, uv, col, tris, ref next, ref tri, p[n - 1], p[n - 1] - p[n - 2], facing[n - 1], w[n - 1], 2 * (n - 1), cap, true);
        }
        mesh.SetVertices(pos);
        mesh.SetUVs(0, uv);
        mesh.SetColors(col);
        mesh.SetTriangles(tris, 0);
    }

    private static float Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing) => Vector3.Dot(Vector3.Cross(b - a, c - a), facing);

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    private static Vector3 FirstFinite(ReadOnlySpan<StripPoint> points)
    {
        foreach (var pt in points)
            if (Finite(pt.position)) return pt.position;
        return Vector3.zero;
    }

    /// <summary>
    /// A joint at <paramref name="at"/>: <c>inner</c> is where the inner edges meet (pulled in no further than
    /// half the shorter segment, so short segments do not fold), <c>Arc(k)</c> runs on the outer side from the
    /// incoming edge's end (k = 0) to the outgoing edge's start (k = steps + 1).
    /// </summary>
    private static Joint Corner(Vector3 before, Vector3 at, Vector3 after, Vector3 facing, float halfWidth, int steps)
    {
        var d0 = at - before;
        var d1 = after - at;
        var face = facing.normalized;
        var s0 = Vector3.Cross(d0, face).normalized;
        var s1 = Vector3.Cross(d1, face).normalized;
        if (s0.sqrMagnitude < 0.5f) s0 = s1;
        if (s1.sqrMagnitude < 0.5f) s1 = s0;
        var t0 = Vector3.Cross(face, s0);
        var turn = MathF.Atan2(Vector3.Dot(s1, t0), Vector3.Dot(s1, s0));
        // A turn towards -s0 (positive angle) has its outer side on +s0; a reversal picks its side by the angle's sign.
        var outerSign = turn > 0f ? 1f : -1f;
        var cosHalf = MathF.Cos(turn * 0.5f);
        var sinHalf = MathF.Abs(MathF.Sin(turn * 0.5f));
        var reach = halfWidth == 0f ? 0f : cosHalf > Tiny ? halfWidth / cosHalf : float.MaxValue;
        var limit = 0.5f * MathF.Min(d0.magnitude, d1.magnitude);
        if (sinHalf * reach > limit) reach = limit / sinHalf;
        var bisector = s0 * cosHalf + t0 * MathF.Sin(turn * 0.5f);
        return new Joint(at - bisector * (outerSign * reach), at, s0, t0, turn, outerSign * halfWidth, steps, outerSign);
    }

    private readonly record struct Joint(Vector3 inner, Vector3 at, Vector3 s0, Vector3 t0, float turn, float radius, int steps, float outerSign)
    {
        public Vector3 Arc(int k)
        {
            var a = turn * k / (steps + 1);
            return at + (s0 * MathF.Cos(a) + t0 * MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// A half-disc of <paramref name="steps"/> vertices around <paramref name="at"/> from the end pair's left
    /// vertex (<paramref name="pair"/>) to its right one, bulging away from the strip, in the plane facing
    /// <paramref name="facing"/>; uv and colour continue the end's.
    /// </summary>
    private static void Cap(Vector3[] pos, Vector2[] uv, Color[] col, int[] tris, ref int next, ref int tri,
        Vector3 at, Vector3 dir, Vector3 facing, float halfWidth, int pair, int steps, bool atEnd)
    {
        var face = facing.normalized;
        var side = Vector3.Cross(dir, face).normalized;
        var ahead = Vector3.Cross(face, side) * (atEnd ? 1f : -1f);
        var first = next;
        for (var k = 1; k <= steps; k++, next++)
        {
            var a = MathF.PI * k / (steps + 1);
            var c = MathF.Cos(a);
            pos[next] = at + (ahead * MathF.Sin(a) - side * c) * halfWidth;
            uv[next] = new Vector2(uv[pair].x, (1f - c) * 0.5f);
            col[next] = col[pair];
        }
        // A fan from the left vertex over the arc to the right vertex, wound like the segments.
        for (var k = 0; k < steps; k++, tri += 3)
        {
            var from = first + k;
            var to = k + 1 < steps ? from + 1 : pair + 1;
            tris[tri] = pair;
            tris[tri + 1] = atEnd ? to : from;
            tris[tri + 2] = atEnd ? from : to;
        }
    }
}
