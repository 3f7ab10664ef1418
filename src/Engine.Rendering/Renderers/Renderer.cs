using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything that draws in the world: material slots, sorting fields, a property block and the draw
/// items it emits per camera. Renderers on inactive or pending objects, disabled renderers and renderers whose
/// layer a camera's culling mask excludes are not drawn.
/// </summary>
public abstract class Renderer : Component
{
    // Templates and copies keep the material slots and the sorting; a copy owns none of its materials.
    [Serialized] private Material?[] _materials = [];
    private bool[] _owned = [];
    private PropertyBlock? _block;
    [Serialized] private int _sortingLayerId;
    internal int _lastDrawnFrame = -10;

    public bool enabled { get; set; } = true;

    /// <summary>True when some camera drew the renderer in the last rendered frame.</summary>
    public bool isVisible => _lastDrawnFrame >= Time.frameCount - 1 && _lastDrawnFrame >= 0;

    /// <summary>World-space bounding box used for culling and distance sorting.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>False for renderers whose geometry is made per camera without useful bounds: never culled.</summary>
    public virtual bool isCullable => true;

    public int sortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string sortingLayerName
    {
        get => SortingLayers.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayers.NameToID(value);
    }

    /// <summary>Order inside the sorting layer (no clamp applied).</summary>
    [field: Serialized] public int sortingOrder { get; set; }

    public ShadowCastingMode shadowCastingMode { get; set; }
    public bool receiveShadows { get; set; }
    public int lightmapIndex { get; set; } = -1;
    public Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    // ---- materials --------------------------------------------------------------------------------------

    /// <summary>The first slot's material, never copied.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            this.ThrowIfDestroyed("sharedMaterial");
            if (_materials.Length == 0) Resize(1);
            SetSlot(0, value);
        }
    }

    /// <summary>
    /// The first slot's material as an instance owned by this renderer: the first read replaces the shared
    /// material with a copy named "name (Instance)", destroyed with the renderer.
    /// </summary>
    public Material? material
    {
        get => _materials.Length > 0 ? Instance(0) : null;
        set => sharedMaterial = value;
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            this.ThrowIfDestroyed("sharedMaterials");
            var v = value ?? [];
            Resize(v.Length);
            for (var i = 0; i < v.Length; i++) SetSlot(i, v[i]);
        }
    }

    /// <summary>Every slot as an owned instance (see <see cref="material"/>).</summary>
    public Material?[] materials
    {
        get
        {
            var r = new Material?[_materials.Length];
            for (var i = 0; i < r.Length; i++) r[i] = Instance(i);
            return r;
        }
        set => sharedMaterials = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>The material of slot <paramref name="i"/>; slots past the end repeat the last one.</summary>
    public Material? GetSharedMaterial(int i) =>
        _materials.Length == 0 ? null : _materials[Math.Min(Math.Max(0, i), _materials.Length - 1)];

    private Material? Instance(int i)
    {
        var m = _materials[i];
        if (m == null || Owned(i) || !IsAlive(m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _materials[i] = copy;
        SetOwned(i, true);
        return copy;
    }

    private bool Owned(int i) => (uint)i < (uint)_owned.Length && _owned[i];

    private void SetOwned(int i, bool owned)
    {
        if (_owned.Length < _materials.Length) Array.Resize(ref _owned, _materials.Length);
        _owned[i] = owned;
    }

    private void SetSlot(int i, Material? m)
    {
        if (ReferenceEquals(_materials[i], m)) return;
        if (Owned(i) && _materials[i] != null) DestroyOwned(_materials[i]!);
        _materials[i] = m;
        SetOwned(i, false);
    }

    private void Resize(int n)
    {
        for (var i = n; i < _materials.Length; i++)
            if (Owned(i) && _materials[i] != null) DestroyOwned(_materials[i]!);
        Array.Resize(ref _materials, n);
        Array.Resize(ref _owned, n);
    }

    private static void DestroyOwned(Material m) => Destroy(m);

    // ---- property block ---------------------------------------------------------------------------------

    /// <summary>Copies <paramref name="block"/> (null clears it): later changes of the caller's block do not show.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        this.ThrowIfDestroyed("SetPropertyBlock");
        if (block == null || block.isEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new PropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's block values (cleared when it has none).</summary>
    public void GetPropertyBlock(PropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (_block == null) dest.Clear();
        else dest.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block != null;

    internal PropertyBlock? block => _block;

    // ---- drawing ----------------------------------------------------------------------------------------

    /// <summary>Emits this renderer's draw items for the camera being built (geometry may be made per camera).</summary>
    protected internal abstract void CollectDrawItems(DrawListBuilder builder);

    protected override void ReleaseResources()
    {
        for (var i = 0; i < _materials.Length; i++)
            if (Owned(i) && _materials[i] != null && IsAlive(_materials[i])) DestroyNow(_materials[i]);
    }
}
