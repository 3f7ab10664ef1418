using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Parallel vertex streams (positions, colours, four uv channels, normals, tangents) and an index list that a
/// graphic fills and its mesh effects modify before the result goes into the graphic's mesh.
/// </summary>
public sealed class VertexBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector4> _uv0 = new(), _uv1 = new(), _uv2 = new(), _uv3 = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _tangents = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _positions.Count;

    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _uv0.Clear(); _uv1.Clear(); _uv2.Clear(); _uv3.Clear();
        _normals.Clear();
        _tangents.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 p, Color32 c, Vector4 uv0) =>
        AddVert(p, c, uv0, Vector4.zero, Vector4.zero, Vector4.zero, UIVertex.simpleVert.normal, UIVertex.simpleVert.tangent);

    public void AddVert(Vector3 p, Color32 c, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent) =>
        AddVert(p, c, uv0, uv1, Vector4.zero, Vector4.zero, normal, tangent);

    public void AddVert(Vector3 p, Color32 c, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3, Vector3 normal, Vector4 tangent)
    {
        _positions.Add(p);
        _colors.Add(c);
        _uv0.Add(uv0); _uv1.Add(uv1); _uv2.Add(uv2); _uv3.Add(uv3);
        _normals.Add(normal);
        _tangents.Add(tangent);
    }

    public void AddVert(UIVertex v) => AddVert(v.position, v.color, v.uv0, v.uv1, v.uv2, v.uv3, v.normal, v.tangent);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices (uv0 and uv1 only) and the triangles (s, s+1, s+2), (s+2, s+3, s).</summary>
    public void AddUIVertexQuad(UIVertex[] q)
    {
        ArgumentNullException.ThrowIfNull(q);
        var s = currentVertCount;
        for (var i = 0; i < 4; i++) AddVert(q[i].position, q[i].color, q[i].uv0, q[i].uv1, q[i].normal, q[i].tangent);
        AddQuadTriangles(s);
    }

    /// <summary>Like <see cref="AddUIVertexQuad"/> but keeps every channel including uv2 and uv3.</summary>
    public void AddUIVertexQuadEx(UIVertex[] q)
    {
        ArgumentNullException.ThrowIfNull(q);
        var s = currentVertCount;
        for (var i = 0; i < 4; i++) AddVert(q[i]);
        AddQuadTriangles(s);
    }

    private void AddQuadTriangles(int s)
    {
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>Replaces the content with a triangle list (indices into <paramref name="verts"/>).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var start = currentVertCount;
        foreach (var v in verts) AddVert(v);
        if (indices == null) return;
        foreach (var i in indices) _indices.Add(i + start);
    }

    /// <summary>Adds a vertex stream where every three vertices are one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var start = currentVertCount;
        foreach (var v in verts) AddVert(v);
        for (var i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    public void PopulateUIVertex(ref UIVertex v, int i)
    {
        v.position = _positions[i];
        v.color = _colors[i];
        v.uv0 = _uv0[i]; v.uv1 = _uv1[i]; v.uv2 = _uv2[i]; v.uv3 = _uv3[i];
        v.normal = _normals[i];
        v.tangent = _tangents[i];
    }

    public void SetUIVertex(UIVertex v, int i)
    {
        _positions[i] = v.position;
        _colors[i] = v.color;
        _uv0[i] = v.uv0; _uv1[i] = v.uv1; _uv2[i] = v.uv2; _uv3[i] = v.uv3;
        _normals[i] = v.normal;
        _tangents[i] = v.tangent;
    }

    private UIVertex VertexAt(int i)
    {
        var v = new UIVertex();
        PopulateUIVertex(ref v, i);
        return v;
    }

    /// <summary>The triangle list expanded by the index list (three vertices per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var i in _indices) into.Add(VertexAt(i));
    }

    /// <summary>A pooled list of the vertices in stored order (return it with <see cref="ReleasePooledList{T}"/>).</summary>
    public List<UIVertex> GetUIVerticesEx()
    {
        var l = GetPooledList<UIVertex>();
        for (var i = 0; i < _positions.Count; i++) l.Add(VertexAt(i));
        return l;
    }

    /// <summary>A pooled copy of the index list.</summary>
    public List<int> GetIndicesEx()
    {
        var l = GetPooledList<int>();
        l.AddRange(_indices);
        return l;
    }

    /// <summary>Appends the vertices and the indices as given (indices are not offset by the existing count).</summary>
    public void SetFullData(List<UIVertex> v, List<int> idx)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(idx);
        var n = _positions.Count + v.Count;
        EnsureCapacity(n);
        foreach (var x in v) AddVert(x);
        _indices.AddRange(idx);
    }

    private void EnsureCapacity(int n)
    {
        if (_positions.Capacity >= n) return;
        _positions.Capacity = n; _colors.Capacity = n;
        _uv0.Capacity = n; _uv1.Capacity = n; _uv2.Capacity = n; _uv3.Capacity = n;
        _normals.Capacity = n; _tangents.Capacity = n;
    }

    /// <summary>Writes the streams into <paramref name="m"/> (one triangle sub-mesh). Indices out of range are dropped with a log line.</summary>
    public void FillMesh(Mesh m)
    {
        ArgumentNullException.ThrowIfNull(m);
        // Every channel and sub-mesh is rewritten in place of a Clear, so a mesh refilled with as many vertices
        // and indices as before keeps its arrays.
        for (var s = 1; s < m.subMeshCount; s++) m.SetTriangles(Array.Empty<int>(), s, calculateBounds: false);
        m.SetVertices(_positions);
        m.SetColors(_colors);
        m.SetUVs(0, _uv0); m.SetUVs(1, _uv1); m.SetUVs(2, _uv2); m.SetUVs(3, _uv3);
        m.SetNormals(_normals);
        m.SetTangents(_tangents);
        var n = _positions.Count;
        var bad = false;
        foreach (var i in _indices)
            if ((uint)i >= (uint)n) { bad = true; break; }
        if (bad)
        {
            Engine.Core.EngineLog.Error($"vertex builder: an index is outside the {n} vertices; the mesh is left empty");
            m.SetTriangles(Array.Empty<int>(), 0);
            return;
        }
        m.SetTriangles(_indices, 0);
    }

    // ---- pooled lists -------------------------------------------------------------------------------------

    private static class Pool<T>
    {
        [ThreadStatic] public static Stack<List<T>>? Free;
    }

    public static List<T> GetPooledList<T>()
    {
        var s = Pool<T>.Free;
        if (s != null && s.Count > 0) return s.Pop();
        return new List<T>();
    }

    public static void ReleasePooledList<T>(List<T> l)
    {
        if (l == null) return;
        l.Clear();
        var s = Pool<T>.Free ??= new Stack<List<T>>();
        if (s.Count < 64 && !s.Contains(l)) s.Push(l);
    }

    /// <summary>Number of lists of <typeparamref name="T"/> waiting in the pool of this thread.</summary>
    public static int PooledCount<T>() => Pool<T>.Free?.Count ?? 0;
}
