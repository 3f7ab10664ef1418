using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A strip behind a moving object. In the engine animation step a point is added where the object is once it
/// moved at least <see cref="minVertexDistance"/> from the last point, and points older than <see cref="time"/>
/// seconds (scaled time) expire. The strip runs from the object (width and colour at 0) to the oldest point
/// (at 1) and is built per camera, facing it (or across the transform z), with optional round joints and ends.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 position, float born)> _points = new();
    private readonly Mesh _mesh = new() { name = "TrailMesh" };
    private bool _hadPoints;

    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float widthMultiplier = 1f;
    public AnimCurve widthCurve = AnimCurve.Constant(0f, 1f, 1f);
    public Gradient colorGradient = new();
    public bool emitting = true;
    public bool autodestruct;
    /// <summary>Extra vertices rounding the outer side of each joint; 0 = the square joint.</summary>
    public int numCornerVertices;

    /// <summary>Extra vertices of the half-disc rounding the head and the tail; 0 = square ends.</summary>
    public int numCapVertices;
    public LineTextureMode textureMode;
    public LineAlignment alignment;

    public TrailRenderer()
    {
        _mesh.MarkDynamic();
        AnimationSystem.Add(AnimationSystem.Trails, this);
    }

    public float startWidth
    {
        get => widthCurve.Evaluate(0f);
        set => widthCurve = AnimCurve.Linear(0f, value, 1f, endWidth);
    }

    public float endWidth
    {
        get => widthCurve.Evaluate(1f);
        set => widthCurve = AnimCurve.Linear(0f, startWidth, 1f, value);
    }

    public int positionCount => _points.Count;

    public Vector3 GetPosition(int i) => (uint)i < (uint)_points.Count ? _points[i].position : Vector3.zero;

    public void Clear() => _points.Clear();

    /// <summary>The strip built for the last camera that drew the trail.</summary>
    public Mesh builtMesh => _mesh;

    public override bool isCullable => false;

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.zero);
            foreach (var (p, _) in _points) b.Encapsulate(p);
            b.Expand(Math.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }

    protected override void ReleaseResources()
    {
        base.ReleaseResources();
        AnimationSystem.Trails.Remove(this);
        DestroyNow(_mesh);
    }

    internal void Sample()
    {
        if (!enabled || !sceneObject.activeInHierarchy || sceneObject.isTemplateObject) return;
        var now = Time.time;
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].born >= time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (emitting)
        {
            var p = transform.position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].position, p) >= minVertexDistance)
            {
                _points.Add((p, now));
                _hadPoints = true;
            }
        }
        if (autodestruct && _hadPoints && _points.Count == 0 && !IsPendingDestroy) Destroy(sceneObject);
    }

    protected override void CollectDrawItems(DrawListBuilder builder)
    {
        if (_points.Count == 0) return;
        Build(builder.camera);
        if (_mesh.vertexCount > 0) builder.AddRendererItem(_mesh, 0, GetSharedMaterial(0), Matrix4x4.identity, bounds);
    }

    /// <summary>Builds the strip as seen from <paramref name="cam"/>.</summary>
    public void Build(Camera? cam)
    {
        // Head first: the object's position, then the points from newest to oldest.
        var chain = new List<(Vector3 p, float age)>(_points.Count + 1) { (transform.position, 0f) };
        var now = Time.time;
        for (var i = _points.Count - 1; i >= 0; i--)
            if ((chain[^1].p - _points[i].position).sqrMagnitude > 1e-12f) chain.Add((_points[i].position, now - _points[i].born));
        var n = chain.Count;
        var strip = new StripPoint[n];
        var eye = cam != null ? cam.transform.position : Vector3.zero;
        var noCamera = cam == null;
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(chain[i - 1].p, chain[i].p);
            var s = time > 0f ? Mathx.Clamp01(chain[i].age / time) : 1f;
            var face = alignment != LineAlignment.View ? transform.forward : noCamera ? Vector3.back : eye - chain[i].p;
            var u = textureMode == LineTextureMode.Tile ? along / Math.Max(1e-6f, widthMultiplier) : s;
            strip[i] = new StripPoint(chain[i].p, face, widthCurve.Evaluate(s) * widthMultiplier * 0.5f, u, colorGradient.Evaluate(s));
        }
        StripBuilder.Build(_mesh, strip, numCornerVertices, numCapVertices);
    }
}
