using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Builds the sorted draw list of one camera pass. Renderers and canvas sources add items through it; each
/// source becomes one sort entry (a canvas entry may hold many items, kept in the order they were added).
/// Sort key, ascending and stable: render queue, sorting layer, sorting order, distance (front to back up to
/// queue 2500, back to front above), then sequence (pre-order object index, component index, sub-mesh).
/// </summary>
public sealed class DrawListBuilder
{
    /// <summary>Queues above this sort back to front.</summary>
    public const int TransparentQueueStart = 2501;

    private readonly List<DrawItem> _pool = new();
    private int _poolUsed;
    private readonly List<DrawItem> _items = new();
    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private static readonly HashSet<int> ReportedMaterials = new();

    // the current source
    private Component? _source;
    private long _sequenceBase;
    private int _queueOverride = int.MinValue;
    private int _layer, _order;
    private float _distance;
    private bool _fixedDistance;
    private Matrix4x4 _view;

    public Camera? camera { get; private set; }

    public CameraPass pass { get; private set; } = new();

    internal void Begin(Camera? cam, CameraPass into)
    {
        camera = cam;
        pass = into;
        _view = into.view;
        _items.Clear();
        _entryCount = 0;
        _poolUsed = 0;
    }

    // ---- sources ------------------------------------------------------------------------------------------

    /// <summary>World bounds of the renderer being collected (as culled).</summary>
    public Bounds rendererBounds { get; private set; }

    internal void BeginRenderer(Renderer r, long sequenceBase, Bounds worldBounds)
    {
        _source = r;
        rendererBounds = worldBounds;
        _sequenceBase = sequenceBase;
        _queueOverride = int.MinValue;
        _layer = SortingLayers.GetLayerValueFromID(r.sortingLayerID);
        _order = r.sortingOrder;
        _fixedDistance = false;
    }

    internal void BeginCanvas(Component c, ICanvasDrawSource s, long sequenceBase)
    {
        _source = c;
        _sequenceBase = sequenceBase;
        var start = _items.Count;
        _queueOverride = s.renderQueue;
        _layer = SortingLayers.GetLayerValueFromID(s.sortingLayerID);
        _order = s.sortingOrder;
        _distance = s.GetSortDistance(camera);
        if (float.IsNaN(_distance)) _distance = 0f;
        _fixedDistance = true;
        try
        {
            s.EmitDrawItems(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, c);
        }
        var count = _items.Count - start;
        if (count > 0) AddEntry(new Entry(_queueOverride, _layer, _order, _distance, sequenceBase, start, count));
        _source = null;
    }

    /// <summary>
    /// A draw of a renderer's sub-mesh with the renderer's sort fields, block and the material's variant. Null
    /// when the material is missing or the sub-mesh cannot be drawn (logged once).
    /// </summary>
    public DrawItem? AddRendererItem(Mesh mesh, int subMesh, Material? mat, Matrix4x4 objectToWorld, Bounds worldBounds)
    {
        if (_source is not Renderer r) throw new InvalidOperationException("AddRendererItem outside a renderer");
        if (mat == null || !EngineObject.IsAlive(mat)) return null;
        if (!EngineObject.IsAlive(mesh) || !mesh.Validate(subMesh)) return null;
        var item = Rent();
        item.sceneObject = r.sceneObject;
        item.source = r;
        item.mesh = mesh;
        item.subMesh = subMesh;
        item.objectToWorld = objectToWorld;
        item.block = r.block;
        SetMaterial(item, mat);
        item.renderQueue = mat.renderQueue;
        item.sortingLayer = _layer;
        item.sortingOrder = _order;
        var c = worldBounds.center;
        var d = -(_view.MultiplyPoint3x4(c).z);
        item.distance = float.IsNaN(d) ? 0f : d;
        item.sequence = _sequenceBase + subMesh;
        _items.Add(item);
        AddEntry(new Entry(item.renderQueue, _layer, _order, item.distance, item.sequence, _items.Count - 1, 1));
        return item;
    }

    /// <summary>
    /// A canvas draw (inside <see cref="ICanvasDrawSource.EmitDrawItems"/>): the caller fills mesh, material
    /// (through <see cref="SetMaterial"/>), matrices, clip and stencil. Items keep the order they are added in.
    /// </summary>
    public DrawItem AddItem()
    {
        if (_source == null || !_fixedDistance) throw new InvalidOperationException("AddItem outside a canvas source");
        var item = Rent();
        item.sceneObject = _source.sceneObject;
        item.source = _source;
        item.renderQueue = _queueOverride;
        item.sortingLayer = _layer;
        item.sortingOrder = _order;
        item.distance = _distance;
        item.sequence = _sequenceBase;
        // Until the caller sets a material the item draws with the error shader (never a null shader).
        item.shader = BuiltinShaders.error;
        item.variant = BuiltinShaders.errorVariant;
        _items.Add(item);
        return item;
    }

    /// <summary>
    /// A canvas draw the source keeps between frames (inside <see cref="ICanvasDrawSource.EmitDrawItems"/>): the
    /// item goes into the pass as it is, with this source's sort fields and its material's current variant. It
    /// must stay unchanged until the pass has been executed.
    /// </summary>
    public void AddKeptItem(DrawItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_source == null || !_fixedDistance) throw new InvalidOperationException("AddKeptItem outside a canvas source");
        item.renderQueue = _queueOverride;
        item.sortingLayer = _layer;
        item.sortingOrder = _order;
        item.distance = _distance;
        item.sequence = _sequenceBase;
        var mat = item.material;
        if (mat != null && EngineObject.IsAlive(mat)) SetMaterial(item, mat);
        else
        {
            item.shader = BuiltinShaders.error;
            item.variant = BuiltinShaders.errorVariant;
        }
        _items.Add(item);
    }

    /// <summary>A canvas draw of <paramref name="mesh"/> with <paramref name="material"/> (see <see cref="AddItem()"/>).</summary>
    public DrawItem AddItem(Mesh mesh, Material material, Matrix4x4 objectToWorld)
    {
        var item = AddItem();
        item.mesh = mesh;
        item.objectToWorld = objectToWorld;
        if (material != null && EngineObject.IsAlive(material)) SetMaterial(item, material);
        return item;
    }

    /// <summary>Sets the material, the shader actually used (the error shader when it cannot draw) and the variant.</summary>
    public static void SetMaterial(DrawItem item, Material mat)
    {
        item.material = mat;
        var shader = mat.shader;
        var v = shader != null && EngineObject.IsAlive(shader) && shader.isSupported ? mat.variant : null;
        if (v == null || v.subShaderIndex < 0)
        {
            if (ReportedMaterials.Add(mat.InstanceId))
                EngineLog.Error($"material '{mat.name}': shader '{shader?.name}' cannot draw; using {BuiltinShaders.ErrorName}");
            var err = BuiltinShaders.error;
            item.shader = err;
            item.variant = BuiltinShaders.errorVariant;
            return;
        }
        item.shader = v.shader;
        item.variant = v;
    }

    private DrawItem Rent()
    {
        if (_poolUsed < _pool.Count)
        {
            var it = _pool[_poolUsed++];
            it.Reset();
            return it;
        }
        var n = new DrawItem();
        _pool.Add(n);
        _poolUsed++;
        return n;
    }

    private void AddEntry(in Entry e)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_entryCount++] = e;
    }

    /// <summary>Sorts the entries and writes the items into the pass in draw order.</summary>
    internal void Finish()
    {
        // A cached delegate: sorting a span by a struct comparer boxes it on every call.
        _entries.AsSpan(0, _entryCount).Sort(CompareEntries);
        var dst = pass.items;
        dst.Clear();
        for (var i = 0; i < _entryCount; i++)
        {
            ref readonly var e = ref _entries[i];
            for (var k = 0; k < e.count; k++) dst.Add(_items[e.start + k]);
        }
    }

    /// <summary>
    /// One sorted source. <see cref="key"/> packs queue, layer and order so most comparisons are one integer
    /// compare; <see cref="depth"/> is the distance signed so that ascending order is the draw order.
    /// </summary>
    private readonly struct Entry
    {
        public readonly long key;
        public readonly float depth;
        public readonly long sequence;
        public readonly int start, count;

        public Entry(int queue, int layer, int order, float distance, long sequence, int start, int count)
        {
            key = ((long)Math.Clamp(queue, 0, 0xFFFF) << 40) | ((long)Math.Clamp(layer, 0, 0xFF) << 32) | (uint)(order ^ int.MinValue);
            depth = queue < TransparentQueueStart ? distance : -distance;
            this.sequence = sequence;
            this.start = start;
            this.count = count;
        }
    }

    private static readonly Comparison<Entry> CompareEntries = static (a, b) =>
    {
        if (a.key != b.key) return a.key < b.key ? -1 : 1;
        if (a.depth != b.depth) return a.depth < b.depth ? -1 : 1;
        if (a.sequence != b.sequence) return a.sequence < b.sequence ? -1 : 1;
        return a.start.CompareTo(b.start);
    };
}
