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

    /// <summary>Stored; corners and caps are drawn square.</summary>
    public int numCornerVertices { get; set; }

    /// <summary>Stored; corners and caps are drawn square.</summary>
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
        var pos = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var col = new Color[n * 2];
        var camPos = cam != null ? cam.transform.position : Vector3.zero;
        var zAxis = transform.forward;
        for (var i = 0; i < n; i++)
        {
            var t = total > 0 ? along[i] / total : (n > 1 ? i / (float)(n - 1) : 0f);
            var dir = i == 0 ? world[1] - world[0] : i == n - 1 ? world[n - 1] - world[n - 2] : world[i + 1] - world[i - 1];
            var facing = alignment == LineAlignment.View ? camPos - world[i] : zAxis;
            var side = Vector3.Cross(dir, facing).normalized;
            var w = WidthAt(t) * widthMultiplier * 0.5f;
            pos[2 * i] = world[i] - side * w;
            pos[2 * i + 1] = world[i] + side * w;
            var u = textureMode == LineTextureMode.Tile ? along[i] / Math.Max(1e-6f, startWidth * widthMultiplier) : t;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            col[2 * i] = col[2 * i + 1] = ColorAt(t);
        }
        var tris = new int[(n - 1) * 6];
        for (var i = 0; i < n - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            tris[i * 6] = a; tris[i * 6 + 1] = b; tris[i * 6 + 2] = d;
            tris[i * 6 + 3] = d; tris[i * 6 + 4] = c; tris[i * 6 + 5] = a;
        }
        _mesh.Clear(false);
        _mesh.SetVertices(pos);
        _mesh.SetUVs(0, uv);
        _mesh.SetColors(col);
        _mesh.SetTriangles(tris, 0);
    }

    protected override void ReleaseResources()
    {
        base.ReleaseResources();
        DestroyNow(_mesh);
    }
}
