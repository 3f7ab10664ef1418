/*
 * Maps shader property ids to PropertyValue and counts changes in version. Setters by name resolve
 * the id through ShaderProps.ToId, and the typed setters wrap the value and end in the virtual
 * Set, which runs BeforeChange, stores and then bumps version. A derived table can therefore
 * refuse such a write by throwing from BeforeChange, before anything is stored. The typed getters
 * go through Get and read the payload they want without checking the stored kind.
 */
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A store of shader property values by id, with typed setters and getters. Shared by materials, property
/// blocks and the global store. Arrays are copied on set so later changes of the caller's array stay private.
/// </summary>
public class PropertyTable
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    /// <summary>Bumps on every change.</summary>
    public int version { get; private set; }

    public int count => _values.Count;

    public bool isEmpty => _values.Count == 0;

    /// <summary>
    /// A live view of the dictionary, not a snapshot: adding an id while enumerating makes the next
    /// step throw.
    /// </summary>
    public IEnumerable<KeyValuePair<int, PropertyValue>> entries => _values;

    /// <summary>The ids set, enumerable without allocating (per-frame paths).</summary>
    internal Dictionary<int, PropertyValue>.KeyCollection ids => _values.Keys;

    public void SetFloat(string name, float v) => Set(ShaderProps.ToId(name), PropertyValue.Float(v));
    public void SetFloat(int id, float v) => Set(id, PropertyValue.Float(v));
    public void SetInt(string name, int v) => Set(ShaderProps.ToId(name), PropertyValue.Int(v));
    public void SetInt(int id, int v) => Set(id, PropertyValue.Int(v));
    public void SetVector(string name, Vector4 v) => Set(ShaderProps.ToId(name), PropertyValue.Of(v));
    public void SetVector(int id, Vector4 v) => Set(id, PropertyValue.Of(v));
    public void SetColor(string name, Color c) => Set(ShaderProps.ToId(name), PropertyValue.Of(c));
    public void SetColor(int id, Color c) => Set(id, PropertyValue.Of(c));
    public void SetMatrix(string name, Matrix4x4 m) => Set(ShaderProps.ToId(name), PropertyValue.Of(m));
    public void SetMatrix(int id, Matrix4x4 m) => Set(id, PropertyValue.Of(m));
    /// <summary>
    /// A null texture is stored as an entry, so Contains reports true afterwards; Remove is what
    /// makes the id unset.
    /// </summary>
    public void SetTexture(string name, Texture? t) => Set(ShaderProps.ToId(name), PropertyValue.Of(t));
    public void SetTexture(int id, Texture? t) => Set(id, PropertyValue.Of(t));
    public void SetFloatArray(string name, float[] v) => SetFloatArray(ShaderProps.ToId(name), v);
    /// <summary>
    /// Null throws before anything is stored. The clone is made here because the general Set keeps
    /// whatever array reference it is given.
    /// </summary>
    public void SetFloatArray(int id, float[] v) => Set(id, PropertyValue.Of((float[])(v ?? throw new ArgumentNullException(nameof(v))).Clone()));
    public void SetFloatArray(string name, List<float> v) => SetFloatArray(ShaderProps.ToId(name), (v ?? throw new ArgumentNullException(nameof(v))).ToArray());
    public void SetVectorArray(string name, Vector4[] v) => SetVectorArray(ShaderProps.ToId(name), v);
    public void SetVectorArray(int id, Vector4[] v) => Set(id, PropertyValue.Of((Vector4[])(v ?? throw new ArgumentNullException(nameof(v))).Clone()));
    public void SetVectorArray(string name, List<Vector4> v) => SetVectorArray(ShaderProps.ToId(name), (v ?? throw new ArgumentNullException(nameof(v))).ToArray());
    public void SetMatrixArray(string name, Matrix4x4[] v) => Set(ShaderProps.ToId(name), PropertyValue.Of((Matrix4x4[])(v ?? throw new ArgumentNullException(nameof(v))).Clone()));

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Contains(string name) => _values.ContainsKey(ShaderProps.ToId(name));
    public bool Contains(int id) => _values.ContainsKey(id);

    /// <summary>
    /// A missing id reads as 0 rather than throwing, and so does a texture, matrix or array value
    /// made by the factories, whose vector is zero. Use TryGet or Contains to tell a stored 0 from
    /// an absent one.
    /// </summary>
    public float GetFloat(string name) => Get(ShaderProps.ToId(name)).floatValue;
    public float GetFloat(int id) => Get(id).floatValue;
    public int GetInt(string name) => Get(ShaderProps.ToId(name)).intValue;
    public Vector4 GetVector(string name) => Get(ShaderProps.ToId(name)).vector;
    public Vector4 GetVector(int id) => Get(id).vector;
    public Color GetColor(string name) => Get(ShaderProps.ToId(name)).colorValue;
    public Color GetColor(int id) => Get(id).colorValue;
    public Matrix4x4 GetMatrix(string name) => Get(ShaderProps.ToId(name)).matrix;
    public Texture? GetTexture(string name) => Get(ShaderProps.ToId(name)).texture;
    public Texture? GetTexture(int id) => Get(id).texture;
    /// <summary>
    /// Returns the stored array itself, or null when the id is absent or holds another kind;
    /// writing into it changes the table without bumping version.
    /// </summary>
    public float[]? GetFloatArray(string name) => Get(ShaderProps.ToId(name)).floatArray;
    public Vector4[]? GetVectorArray(string name) => Get(ShaderProps.ToId(name)).vectorArray;

    /// <summary>
    /// The default value has kind None, so isSet is false for an absent id.
    /// </summary>
    public PropertyValue Get(int id) => _values.TryGetValue(id, out var v) ? v : default;

    public void Remove(int id)
    {
        // Removing an absent id leaves version alone, just as Clear does on an empty table.
        if (_values.Remove(id)) Changed();
    }

    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// <summary>Replaces this table's values by those of <paramref name="other"/>.</summary>
    public void CopyFrom(PropertyTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Bumps version once, whatever the number of entries. Array values are copied by
        // reference, so both tables then share the arrays.
        _values.Clear();
        foreach (var (k, v) in other._values) _values[k] = v;
        Changed();
    }

    /// <summary>
    /// Writing an equal value still bumps version, since old and new are not compared.
    /// </summary>
    public virtual void Set(int id, PropertyValue value)
    {
        BeforeChange();
        _values[id] = value;
        Changed();
    }

    /// <summary>Called before every change; a destroyed owner throws here.</summary>
    protected virtual void BeforeChange() { }

    protected void Changed() => version++;
}
