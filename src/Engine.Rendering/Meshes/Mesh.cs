using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// CPU vertex channels and 32-bit index lists per sub-mesh. Every change bumps <see cref="version"/>; the
/// backend re-uploads lazily. Channels: position float3, normal float3, tangent float4, colour float4,
/// uv0–uv3 float4. Indices are checked at draw time (see <see cref="Validate"/>).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _positions = [];
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Color[]? _colors;
    private readonly Vector4[]?[] _uvs = new Vector4[]?[4];
    private readonly List<SubMeshData> _subMeshes = [new SubMeshData()];
    private Bounds _bounds;
    private int _version = 1;
    private int _validatedVersion = -1;
    private bool[] _subMeshValid = [];
    private bool _channelsValid = true;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public Mesh() => name = "Mesh";

    public int vertexCount => _positions.Length;

    /// <summary>Bumps on any change.</summary>
    public int version => _version;

    /// <summary>Set by <see cref="MarkDynamic"/>: the backend keeps growable buffers for it.</summary>
    public bool isDynamic { get; private set; }

    public Bounds bounds
    {
        get => _bounds;
        set { this.ThrowIfDestroyed("bounds"); _bounds = value; Changed(); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            this.ThrowIfDestroyed("subMeshCount");
            var n = Math.Max(1, value);
            while (_subMeshes.Count > n) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < n) _subMeshes.Add(new SubMeshData());
            Changed();
        }
    }

    // ---- channel setters (array, start, count) ------------------------------------------------------------

    public void SetVertices(Vector3[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); _positions = Slice(a, start, count, _positions); Changed(); }
    public void SetVertices(Vector3[] a) => SetVertices(a, 0, a?.Length ?? 0);
    public void SetVertices(List<Vector3> l) { this.ThrowIfDestroyed("Mesh"); _positions = Reuse(_positions, AsSpan(l)); Changed(); }
    public void SetVertices(ReadOnlySpan<Vector3> s) { this.ThrowIfDestroyed("Mesh"); _positions = Reuse(_positions, s); Changed(); }

    public void SetNormals(Vector3[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); _normals = Slice(a, start, count, _normals); Changed(); }
    public void SetNormals(Vector3[] a) => SetNormals(a, 0, a?.Length ?? 0);
    public void SetNormals(List<Vector3> l) { this.ThrowIfDestroyed("Mesh"); _normals = Reuse(_normals, AsSpan(l)); Changed(); }

    public void SetTangents(Vector4[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); _tangents = Slice(a, start, count, _tangents); Changed(); }
    public void SetTangents(Vector4[] a) => SetTangents(a, 0, a?.Length ?? 0);
    public void SetTangents(List<Vector4> l) { this.ThrowIfDestroyed("Mesh"); _tangents = Reuse(_tangents, AsSpan(l)); Changed(); }

    public void SetColors(Color[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); _colors = Slice(a, start, count, _colors); Changed(); }
    public void SetColors(Color[] a) => SetColors(a, 0, a?.Length ?? 0);
    public void SetColors(List<Color> l) { this.ThrowIfDestroyed("Mesh"); _colors = Reuse(_colors, AsSpan(l)); Changed(); }

    /// <summary>Byte colours are stored as float RGBA.</summary>
    public void SetColors(Color32[] a, int start, int count)
    {
        CheckRange(a, ref start, ref count);
        SetColors32(a.AsSpan(start, count));
    }

    public void SetColors(Color32[] a) => SetColors(a, 0, a?.Length ?? 0);
    public void SetColors(List<Color32> l) { this.ThrowIfDestroyed("Mesh"); SetColors32(AsSpan(l)); }

    private void SetColors32(ReadOnlySpan<Color32> a)
    {
        var c = _colors != null && _colors.Length == a.Length ? _colors : new Color[a.Length];
        for (var i = 0; i < a.Length; i++) c[i] = a[i];
        _colors = c;
        Changed();
    }

    /// <summary>UV channel 0..3; two-component uvs get z = w = 0.</summary>
    public void SetUVs(int channel, Vector2[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        CheckRange(a, ref start, ref count);
        var u = UVBuffer(channel, count);
        for (var i = 0; i < count; i++) u[i] = new Vector4(a[start + i].x, a[start + i].y, 0f, 0f);
        _uvs[channel] = u;
        Changed();
    }

    public void SetUVs(int channel, Vector3[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        CheckRange(a, ref start, ref count);
        var u = UVBuffer(channel, count);
        for (var i = 0; i < count; i++) u[i] = new Vector4(a[start + i].x, a[start + i].y, a[start + i].z, 0f);
        _uvs[channel] = u;
        Changed();
    }

    public void SetUVs(int channel, Vector4[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        _uvs[channel] = Slice(a, start, count, _uvs[channel]);
        Changed();
    }

    public void SetUVs(int channel, Vector2[] a) => SetUVs(channel, a, 0, a?.Length ?? 0);
    public void SetUVs(int channel, Vector4[] a) => SetUVs(channel, a, 0, a?.Length ?? 0);
    public void SetUVs(int channel, List<Vector2> l) => SetUVs(channel, (l ?? throw new ArgumentNullException(nameof(l))).ToArray());
    public void SetUVs(int channel, List<Vector3> l) { var a = (l ?? throw new ArgumentNullException(nameof(l))).ToArray(); SetUVs(channel, a, 0, a.Length); }
    public void SetUVs(int channel, List<Vector4> l)
    {
        var s = AsSpan(l);
        if (!CheckChannel(channel)) return;
        this.ThrowIfDestroyed("Mesh");
        _uvs[channel] = Reuse(_uvs[channel], s);
        Changed();
    }

    /// <summary>Triangle indices of one sub-mesh; with <paramref name="calculateBounds"/> the bounds cover the referenced vertices.</summary>
    public void SetTriangles(int[] a, int start, int count, int subMesh = 0, bool calculateBounds = true)
    {
        SetIndicesCore(a, start, count, MeshTopology.Triangles, subMesh);
        if (calculateBounds) RecalculateBounds();
    }

    public void SetTriangles(int[] a, int subMesh, bool calculateBounds = true) => SetTriangles(a, 0, a?.Length ?? 0, subMesh, calculateBounds);
    public void SetTriangles(List<int> l, int subMesh, bool calculateBounds = true)
    {
        SetIndicesCore(AsSpan(l), MeshTopology.Triangles, subMesh);
        if (calculateBounds) RecalculateBounds();
    }

    public void SetIndices(int[] a, int start, int count, MeshTopology t, int subMesh = 0, bool calculateBounds = true)
    {
        SetIndicesCore(a, start, count, t, subMesh);
        if (calculateBounds) RecalculateBounds();
    }

    public void SetIndices(int[] a, MeshTopology t, int subMesh = 0) => SetIndices(a, 0, a?.Length ?? 0, t, subMesh);

    private void SetIndicesCore(int[] a, int start, int count, MeshTopology t, int subMesh)
    {
        if (!SubMeshInRange(subMesh)) return;
        CheckRange(a, ref start, ref count);
        StoreIndices(a.AsSpan(start, count), t, subMesh);
    }

    private void SetIndicesCore(ReadOnlySpan<int> a, MeshTopology t, int subMesh)
    {
        if (SubMeshInRange(subMesh)) StoreIndices(a, t, subMesh);
    }

    private bool SubMeshInRange(int subMesh)
    {
        this.ThrowIfDestroyed("SetIndices");
        if ((uint)subMesh < (uint)_subMeshes.Count) return true;
        EngineLog.Error($"mesh '{name}': sub-mesh {subMesh} out of range 0..{_subMeshes.Count - 1}");
        return false;
    }

    private void StoreIndices(ReadOnlySpan<int> a, MeshTopology t, int subMesh)
    {
        var sm = _subMeshes[subMesh];
        sm.indices = Reuse(sm.indices, a);
        sm.topology = t;
        Changed();
    }

    // ---- array properties (whole arrays) ----------------------------------------------------------------

    public Vector3[] vertices { get => (Vector3[])_positions.Clone(); set => SetVertices(value); }
    public Vector3[] normals { get => _normals == null ? [] : (Vector3[])_normals.Clone(); set => SetNormals(value); }
    public Vector4[] tangents { get => _tangents == null ? [] : (Vector4[])_tangents.Clone(); set => SetTangents(value); }
    public Color[] colors { get => _colors == null ? [] : (Color[])_colors.Clone(); set => SetColors(value); }

    public Color32[] colors32
    {
        get
        {
            if (_colors == null) return [];
            var r = new Color32[_colors.Length];
            for (var i = 0; i < r.Length; i++) r[i] = _colors[i];
            return r;
        }
        set => SetColors(value);
    }

    public Vector2[] uv { get => GetUV2(0); set => SetUVs(0, value); }
    public Vector2[] uv2 { get => GetUV2(1); set => SetUVs(1, value); }
    public Vector2[] uv3 { get => GetUV2(2); set => SetUVs(2, value); }
    public Vector2[] uv4 { get => GetUV2(3); set => SetUVs(3, value); }

    public int[] triangles
    {
        get => GetTriangles(0);
        set
        {
            this.ThrowIfDestroyed("triangles");
            subMeshCount = 1;
            SetTriangles(value, 0, value?.Length ?? 0, 0);
        }
    }

    public int[] GetTriangles(int subMesh) => GetIndices(subMesh);

    public int[] GetIndices(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Count ? (int[])_subMeshes[subMesh].indices.Clone() : [];

    public MeshTopology GetTopology(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh].topology : MeshTopology.Triangles;

    public void GetUVs(int channel, List<Vector4> into)
    {
        if (!CheckChannel(channel)) return;
        into.Clear();
        if (_uvs[channel] is { } u) into.AddRange(u);
    }

    private Vector2[] GetUV2(int channel)
    {
        var u = _uvs[channel];
        if (u == null) return [];
        var r = new Vector2[u.Length];
        for (var i = 0; i < r.Length; i++) r[i] = new Vector2(u[i].x, u[i].y);
        return r;
    }

    // ---- spans for backends and colliders ----------------------------------------------------------------

    public ReadOnlySpan<Vector3> positionSpan => _positions;
    public ReadOnlySpan<Vector3> normalSpan => _normals;
    public ReadOnlySpan<Vector4> tangentSpan => _tangents;
    public ReadOnlySpan<Color> colorSpan => _colors;
    public ReadOnlySpan<Vector4> UVSpan(int channel) => (uint)channel < 4u ? _uvs[channel] : default;
    public ReadOnlySpan<int> IndexSpan(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh].indices : default;

    public bool hasNormals => _normals != null;
    public bool hasTangents => _tangents != null;
    public bool hasColors => _colors != null;
    public bool HasUVs(int channel) => (uint)channel < 4u && _uvs[channel] != null;

    // ---- maintenance ------------------------------------------------------------------------------------

    public void Clear(bool keepVertexLayout = true)
    {
        this.ThrowIfDestroyed("Clear");
        _positions = [];
        if (keepVertexLayout)
        {
            if (_normals != null) _normals = [];
            if (_tangents != null) _tangents = [];
            if (_colors != null) _colors = [];
            for (var i = 0; i < 4; i++) if (_uvs[i] != null) _uvs[i] = [];
        }
        else
        {
            _normals = null;
            _tangents = null;
            _colors = null;
            Array.Clear(_uvs);
        }
        foreach (var sm in _subMeshes) sm.indices = [];
        _bounds = default;
        Changed();
    }

    /// <summary>The box around every vertex referenced by a sub-mesh (in-range indices only).</summary>
    public void RecalculateBounds()
    {
        this.ThrowIfDestroyed("RecalculateBounds");
        var min = Vector3.positiveInfinity;
        var max = Vector3.negativeInfinity;
        var any = false;
        var n = _positions.Length;
        foreach (var sm in _subMeshes)
            foreach (var idx in sm.indices)
            {
                if ((uint)idx >= (uint)n) continue;
                var p = _positions[idx];
                if (p.x < min.x) min.x = p.x;
                if (p.y < min.y) min.y = p.y;
                if (p.z < min.z) min.z = p.z;
                if (p.x > max.x) max.x = p.x;
                if (p.y > max.y) max.y = p.y;
                if (p.z > max.z) max.z = p.z;
                any = true;
            }
        var b = new Bounds();
        if (any) b.SetMinMax(min, max);
        _bounds = b;
        Changed();
    }

    /// <summary>Area-weighted face normals accumulated per vertex (vertices are not welded).</summary>
    public void RecalculateNormals()
    {
        this.ThrowIfDestroyed("RecalculateNormals");
        var n = new Vector3[_positions.Length];
        foreach (var sm in _subMeshes)
        {
            if (sm.topology != MeshTopology.Triangles) continue;
            var idx = sm.indices;
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        _normals = n;
        Changed();
    }

    public void MarkDynamic() => isDynamic = true;

    public void UploadMeshData(bool markNoLongerReadable) { }

    /// <summary>
    /// Checks the mesh before a draw: channels whose length differs from the vertex count make the whole mesh
    /// unusable; indices out of range make their sub-mesh unusable. Each problem is logged once per mesh.
    /// Returns whether <paramref name="subMesh"/> can be drawn.
    /// </summary>
    public bool Validate(int subMesh)
    {
        if (_validatedVersion != _version) Revalidate();
        return _channelsValid && (uint)subMesh < (uint)_subMeshValid.Length && _subMeshValid[subMesh];
    }

    private void Revalidate()
    {
        _validatedVersion = _version;
        var n = _positions.Length;
        _channelsValid = true;
        CheckChannelLength("normals", _normals?.Length, n);
        CheckChannelLength("tangents", _tangents?.Length, n);
        CheckChannelLength("colors", _colors?.Length, n);
        for (var i = 0; i < 4; i++) CheckChannelLength(UVChannelNames[i], _uvs[i]?.Length, n);
        if (_subMeshValid.Length != _subMeshes.Count) _subMeshValid = new bool[_subMeshes.Count];
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var ok = true;
            foreach (var idx in _subMeshes[s].indices)
            {
                if ((uint)idx < (uint)n) continue;
                ok = false;
                ReportOnce($"sub{s}", $"mesh '{name}': sub-mesh {s} has index {idx} outside 0..{n - 1}; the sub-mesh is skipped");
                break;
            }
            _subMeshValid[s] = ok;
        }
    }

    private void CheckChannelLength(string channel, int? length, int n)
    {
        if (length == null || length == n || (length == 0 && n == 0)) return;
        if (length == 0 && n > 0)
        {
            // Cleared with the layout kept and not refilled: treated as absent.
            return;
        }
        _channelsValid = false;
        ReportOnce(channel, $"mesh '{name}': {length} {channel} for {n} vertices; the mesh is skipped");
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) EngineLog.Error(message);
    }

    protected override void ReleaseResources() => RenderBackends.Release(this);

    private void Changed()
    {
        this.ThrowIfDestroyed("Mesh");
        _version++;
    }

    private static readonly string[] UVChannelNames = ["uv", "uv2", "uv3", "uv4"];

    /// <summary>A copy of the range, written into <paramref name="existing"/> when it has the same length.</summary>
    private T[] Slice<T>(T[] a, int start, int count, T[]? existing)
    {
        CheckRange(a, ref start, ref count);
        return Reuse(existing, a.AsSpan(start, count));
    }

    // The mesh owns its channel arrays (getters hand out copies), so a same-sized refill overwrites them in place.
    private static T[] Reuse<T>(T[]? existing, ReadOnlySpan<T> s)
    {
        if (existing == null || existing.Length != s.Length) return s.ToArray();
        s.CopyTo(existing);
        return existing;
    }

    private Vector4[] UVBuffer(int channel, int count) => _uvs[channel] is { } u && u.Length == count ? u : new Vector4[count];

    private static ReadOnlySpan<T> AsSpan<T>(List<T>? l) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l ?? throw new ArgumentNullException(nameof(l)));

    /// <summary>A range outside the array is logged and clipped to it.</summary>
    private void CheckRange<T>(T[] a, ref int start, ref int count)
    {
        this.ThrowIfDestroyed("Mesh");
        ArgumentNullException.ThrowIfNull(a);
        if (start >= 0 && count >= 0 && start + count <= a.Length) return;
        EngineLog.Error($"mesh '{name}': range ({start}, {count}) is outside an array of {a.Length}; clipped");
        start = Math.Clamp(start, 0, a.Length);
        count = Math.Clamp(count, 0, a.Length - start);
    }

    private bool CheckChannel(int channel)
    {
        if ((uint)channel < 4u) return true;
        EngineLog.Error($"mesh '{name}': uv channel {channel} is outside 0..3; ignored");
        return false;
    }

    private sealed class SubMeshData
    {
        public int[] indices = [];
        public MeshTopology topology = MeshTopology.Triangles;
    }
}
