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
    // Channels keep their arrays between refills and only grow them, by half again at least (see
    // GrowCapacity): a mesh refilled with fewer or again more vertices (a text whose length changes) allocates
    // nothing once it has held its largest size, and one that keeps growing reallocates only now and then.
    private Channel<Vector3> _positions = Channel<Vector3>.Empty;
    private Channel<Vector3> _normals;
    private Channel<Vector4> _tangents;
    private Channel<Color> _colors;
    private readonly Channel<Vector4>[] _uvs = new Channel<Vector4>[4];
    private readonly List<SubMeshData> _subMeshes = [new SubMeshData()];
    private Bounds _bounds;
    private int _version = 1;
    private int _validatedVersion = -1;
    private bool[] _subMeshValid = [];
    private bool _channelsValid = true;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public Mesh() => name = "Mesh";

    public int vertexCount => _positions.count;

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

    public void SetVertices(Vector3[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); Slice(a, start, count, ref _positions); Changed(); }
    public void SetVertices(Vector3[] a) => SetVertices(a, 0, a?.Length ?? 0);
    public void SetVertices(List<Vector3> l) { this.ThrowIfDestroyed("Mesh"); _positions.Set(AsSpan(l)); Changed(); }
    public void SetVertices(ReadOnlySpan<Vector3> s) { this.ThrowIfDestroyed("Mesh"); _positions.Set(s); Changed(); }

    public void SetNormals(Vector3[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); Slice(a, start, count, ref _normals); Changed(); }
    public void SetNormals(Vector3[] a) => SetNormals(a, 0, a?.Length ?? 0);
    public void SetNormals(List<Vector3> l) { this.ThrowIfDestroyed("Mesh"); _normals.Set(AsSpan(l)); Changed(); }

    public void SetTangents(Vector4[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); Slice(a, start, count, ref _tangents); Changed(); }
    public void SetTangents(Vector4[] a) => SetTangents(a, 0, a?.Length ?? 0);
    public void SetTangents(List<Vector4> l) { this.ThrowIfDestroyed("Mesh"); _tangents.Set(AsSpan(l)); Changed(); }

    public void SetColors(Color[] a, int start, int count) { this.ThrowIfDestroyed("Mesh"); Slice(a, start, count, ref _colors); Changed(); }
    public void SetColors(Color[] a) => SetColors(a, 0, a?.Length ?? 0);
    public void SetColors(List<Color> l) { this.ThrowIfDestroyed("Mesh"); _colors.Set(AsSpan(l)); Changed(); }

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
        var c = _colors.Alloc(a.Length);
        for (var i = 0; i < a.Length; i++) c[i] = a[i];
        Changed();
    }

    /// <summary>UV channel 0..3; two-component uvs get z = w = 0.</summary>
    public void SetUVs(int channel, Vector2[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        CheckRange(a, ref start, ref count);
        var u = _uvs[channel].Alloc(count);
        for (var i = 0; i < count; i++) u[i] = new Vector4(a[start + i].x, a[start + i].y, 0f, 0f);
        Changed();
    }

    public void SetUVs(int channel, Vector3[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        CheckRange(a, ref start, ref count);
        var u = _uvs[channel].Alloc(count);
        for (var i = 0; i < count; i++) u[i] = new Vector4(a[start + i].x, a[start + i].y, a[start + i].z, 0f);
        Changed();
    }

    public void SetUVs(int channel, Vector4[] a, int start, int count)
    {
        if (!CheckChannel(channel)) return;
        Slice(a, start, count, ref _uvs[channel]);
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
        _uvs[channel].Set(s);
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
        sm.indices.Set(a);
        sm.topology = t;
        Changed();
    }

    // ---- array properties (whole arrays) ----------------------------------------------------------------

    public Vector3[] vertices { get => _positions.Span.ToArray(); set => SetVertices(value); }
    public Vector3[] normals { get => _normals.Span.ToArray(); set => SetNormals(value); }
    public Vector4[] tangents { get => _tangents.Span.ToArray(); set => SetTangents(value); }
    public Color[] colors { get => _colors.Span.ToArray(); set => SetColors(value); }

    public Color32[] colors32
    {
        get
        {
            var c = _colors.Span;
            var r = new Color32[c.Length];
            for (var i = 0; i < r.Length; i++) r[i] = c[i];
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
        (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh].indices.Span.ToArray() : [];

    public MeshTopology GetTopology(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh].topology : MeshTopology.Triangles;

    public void GetUVs(int channel, List<Vector4> into)
    {
        if (!CheckChannel(channel)) return;
        into.Clear();
        into.AddRange(_uvs[channel].Span);
    }

    private Vector2[] GetUV2(int channel)
    {
        var u = _uvs[channel].Span;
        var r = new Vector2[u.Length];
        for (var i = 0; i < r.Length; i++) r[i] = new Vector2(u[i].x, u[i].y);
        return r;
    }

    // ---- spans for backends and colliders ----------------------------------------------------------------

    public ReadOnlySpan<Vector3> positionSpan => _positions.Span;
    public ReadOnlySpan<Vector3> normalSpan => _normals.Span;
    public ReadOnlySpan<Vector4> tangentSpan => _tangents.Span;
    public ReadOnlySpan<Color> colorSpan => _colors.Span;
    public ReadOnlySpan<Vector4> UVSpan(int channel) => (uint)channel < 4u ? _uvs[channel].Span : default;
    public ReadOnlySpan<int> IndexSpan(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh].indices.Span : default;

    public bool hasNormals => _normals.present;
    public bool hasTangents => _tangents.present;
    public bool hasColors => _colors.present;
    public bool HasUVs(int channel) => (uint)channel < 4u && _uvs[channel].present;

    // ---- maintenance ------------------------------------------------------------------------------------

    public void Clear(bool keepVertexLayout = true)
    {
        this.ThrowIfDestroyed("Clear");
        _positions.count = 0;
        if (keepVertexLayout)
        {
            _normals.count = 0;
            _tangents.count = 0;
            _colors.count = 0;
            for (var i = 0; i < 4; i++) _uvs[i].count = 0;
        }
        else
        {
            _normals = default;
            _tangents = default;
            _colors = default;
            Array.Clear(_uvs);
        }
        foreach (var sm in _subMeshes) sm.indices.count = 0;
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
        var positions = _positions.Span;
        var n = positions.Length;
        foreach (var sm in _subMeshes)
            foreach (var idx in sm.indices.Span)
            {
                if ((uint)idx >= (uint)n) continue;
                var p = positions[idx];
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
        var positions = _positions.Span;
        var n = new Vector3[positions.Length];
        foreach (var sm in _subMeshes)
        {
            if (sm.topology != MeshTopology.Triangles) continue;
            var idx = sm.indices.Span;
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        _normals.Set(n);
        Changed();
    }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>
    /// The room to make for <paramref name="needed"/> entries where <paramref name="capacity"/> are held: the
    /// same when they fit, exactly the need for a first fill, otherwise at least half as much again. Vertex
    /// channels follow it, and so do backends that keep buffers for a mesh.
    /// </summary>
    public static int GrowCapacity(int capacity, int needed)
    {
        if (needed <= capacity) return capacity;
        if (capacity <= 0) return needed;
        var grown = capacity + capacity / 2;
        return grown < needed ? needed : Math.Min(grown, Array.MaxLength);
    }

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
        var n = _positions.count;
        _channelsValid = true;
        CheckChannelLength("normals", _normals.Length, n);
        CheckChannelLength("tangents", _tangents.Length, n);
        CheckChannelLength("colors", _colors.Length, n);
        for (var i = 0; i < 4; i++) CheckChannelLength(UVChannelNames[i], _uvs[i].Length, n);
        if (_subMeshValid.Length != _subMeshes.Count) _subMeshValid = new bool[_subMeshes.Count];
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var ok = true;
            foreach (var idx in _subMeshes[s].indices.Span)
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

    /// <summary>A copy of the range into the channel.</summary>
    private void Slice<T>(T[] a, int start, int count, ref Channel<T> into)
    {
        CheckRange(a, ref start, ref count);
        into.Set(a.AsSpan(start, count));
    }

    /// <summary>
    /// One vertex channel or index list: the first <see cref="count"/> entries of an array the mesh owns (getters
    /// hand out copies). A refill overwrites it in place and grows it (by <see cref="GrowCapacity"/>) only past
    /// its capacity; a channel never set has no array and is absent.
    /// </summary>
    private struct Channel<T>
    {
        public T[]? data;
        public int count;

        public static Channel<T> Empty => new() { data = [] };

        public readonly bool present => data != null;

        public readonly int? Length => data == null ? null : count;

        public readonly ReadOnlySpan<T> Span => data == null ? default : data.AsSpan(0, count);

        public void Set(ReadOnlySpan<T> s) => s.CopyTo(Alloc(s.Length));

        /// <summary>Room for <paramref name="n"/> entries, which become the channel's content (to be written by the caller).</summary>
        public Span<T> Alloc(int n)
        {
            if (data == null || data.Length < n) data = new T[GrowCapacity(data?.Length ?? 0, n)];
            else if (n < count && System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(data, n, count - n);
            count = n;
            return data.AsSpan(0, n);
        }
    }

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
        public Channel<int> indices = Channel<int>.Empty;
        public MeshTopology topology = MeshTopology.Triangles;
    }
}
