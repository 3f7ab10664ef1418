using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A shader plus property values and keywords. Values set here are read at draw time after the renderer's
/// property block and before the global store and the shader's defaults.
/// </summary>
public sealed class Material : EngineObject
{
    private static readonly HashSet<(int shader, int prop)> ReportedMissing = new();
    private readonly MaterialProperties _props;
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;
    private int _ownVersion;
    private ShaderVariantKey? _variant;
    private StencilState? _stencil;
    private ColorWriteMask? _colorMask;
    private (BlendFactor src, BlendFactor dst)? _blend;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        _props = new MaterialProperties(this);
        name = shader.name;
    }

    /// <summary>A copy: shader, queue, keywords, render-state overrides and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _props = new MaterialProperties(this);
        _props.CopyFrom(source._props);
        _renderQueue = source._renderQueue;
        foreach (var k in source._keywords) _keywords.Add(k);
        _stencil = source._stencil;
        _colorMask = source._colorMask;
        _blend = source._blend;
        name = source.name;
    }

    public Shader shader
    {
        get => _shader;
        set
        {
            this.ThrowIfDestroyed("shader");
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _shader)) return;
            _shader = value;
            Bump();
        }
    }

    /// <summary>The shader's queue until set; set −1 to return to it.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.renderQueue;
        set
        {
            this.ThrowIfDestroyed("renderQueue");
            var v = value < 0 ? -1 : value;
            if (v == _renderQueue) return;
            _renderQueue = v;
            Bump();
        }
    }

    /// <summary>Bumps on any change of shader, queue, keywords, overrides or properties.</summary>
    public int version => _ownVersion + _props.version;

    /// <summary>The material's own values (no block, global or default).</summary>
    public PropertyTable properties => _props;

    // ---- properties -------------------------------------------------------------------------------------

    public void SetFloat(string n, float v) => _props.SetFloat(n, v);
    public void SetFloat(int id, float v) => _props.SetFloat(id, v);
    public void SetInt(string n, int v) => _props.SetInt(n, v);
    public void SetInt(int id, int v) => _props.SetInt(id, v);
    public void SetColor(string n, Color v) => _props.SetColor(n, v);
    public void SetColor(int id, Color v) => _props.SetColor(id, v);
    public void SetVector(string n, Vector4 v) => _props.SetVector(n, v);
    public void SetVector(int id, Vector4 v) => _props.SetVector(id, v);
    public void SetMatrix(string n, Matrix4x4 v) => _props.SetMatrix(n, v);
    public void SetMatrix(int id, Matrix4x4 v) => _props.SetMatrix(id, v);
    public void SetTexture(string n, Texture? v) => _props.SetTexture(n, v);
    public void SetTexture(int id, Texture? v) => _props.SetTexture(id, v);
    public void SetFloatArray(string n, float[] v) => _props.SetFloatArray(n, v);
    public void SetFloatArray(int id, float[] v) => _props.SetFloatArray(id, v);
    public void SetFloatArray(string n, List<float> v) => _props.SetFloatArray(n, v);
    public void SetVectorArray(string n, Vector4[] v) => _props.SetVectorArray(n, v);
    public void SetVectorArray(int id, Vector4[] v) => _props.SetVectorArray(id, v);
    public void SetVectorArray(string n, List<Vector4> v) => _props.SetVectorArray(n, v);

    public float GetFloat(string n) => Read(ShaderProps.ToId(n)).floatValue;
    public float GetFloat(int id) => Read(id).floatValue;
    public int GetInt(string n) => Read(ShaderProps.ToId(n)).intValue;
    public Color GetColor(string n) => Read(ShaderProps.ToId(n)).colorValue;
    public Color GetColor(int id) => Read(id).colorValue;
    public Vector4 GetVector(string n) => Read(ShaderProps.ToId(n)).vector;
    public Vector4 GetVector(int id) => Read(id).vector;
    public Matrix4x4 GetMatrix(string n) => Read(ShaderProps.ToId(n)).matrix;
    public Texture? GetTexture(string n) => Read(ShaderProps.ToId(n)).texture;
    public Texture? GetTexture(int id) => Read(id).texture;
    public float[]? GetFloatArray(string n) => Read(ShaderProps.ToId(n)).floatArray;
    public Vector4[]? GetVectorArray(string n) => Read(ShaderProps.ToId(n)).vectorArray;

    /// <summary>True when the shader declares the property (whether or not it was set here).</summary>
    public bool HasProperty(string n) => _shader.HasProperty(n);
    public bool HasProperty(int id) => _shader.HasProperty(id);

    /// <summary>The material's value, else the shader's default; a property neither set nor declared logs once and reads as zero.</summary>
    private PropertyValue Read(int id)
    {
        if (_props.TryGet(id, out var v)) return v;
        var p = _shader.FindProperty(id);
        if (p != null) return p.defaultValue;
        if (ReportedMissing.Add((_shader.InstanceId, id)))
            EngineLog.Warning($"material '{name}': shader '{_shader.name}' has no property '{ShaderProps.ToName(id)}'");
        return default;
    }

    /// <summary>The value a draw of this material sees without a property block: material, global, then default.</summary>
    public bool TryResolve(int id, out PropertyValue value)
    {
        if (_props.TryGet(id, out value)) return true;
        if (Shader.globals.TryGet(id, out value)) return true;
        var p = _shader.FindProperty(id);
        value = p?.defaultValue ?? default;
        return p != null;
    }

    // ---- textures ---------------------------------------------------------------------------------------

    public Texture? mainTexture
    {
        get => GetTexture(ShaderProps.MainTex);
        set => SetTexture(ShaderProps.MainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public Color color
    {
        get => GetColor(ShaderProps.Color);
        set => SetColor(ShaderProps.Color, value);
    }

    /// <summary>Offset and scale live in the vector <c>name_ST</c> = (scale.x, scale.y, offset.x, offset.y).</summary>
    public void SetTextureOffset(string n, Vector2 o)
    {
        var st = ReadST(n);
        _props.SetVector(n + "_ST", new Vector4(st.x, st.y, o.x, o.y));
    }

    public void SetTextureScale(string n, Vector2 s)
    {
        var st = ReadST(n);
        _props.SetVector(n + "_ST", new Vector4(s.x, s.y, st.z, st.w));
    }

    public Vector2 GetTextureOffset(string n)
    {
        var st = ReadST(n);
        return new Vector2(st.z, st.w);
    }

    public Vector2 GetTextureScale(string n)
    {
        var st = ReadST(n);
        return new Vector2(st.x, st.y);
    }

    private Vector4 ReadST(string n) =>
        _props.TryGet(ShaderProps.ToId(n + "_ST"), out var v) ? v.vector : new Vector4(1f, 1f, 0f, 0f);

    // ---- keywords ---------------------------------------------------------------------------------------

    public void EnableKeyword(string k)
    {
        this.ThrowIfDestroyed("EnableKeyword");
        if (!string.IsNullOrEmpty(k) && _keywords.Add(k)) Bump();
    }

    public void DisableKeyword(string k)
    {
        this.ThrowIfDestroyed("DisableKeyword");
        if (!string.IsNullOrEmpty(k) && _keywords.Remove(k)) Bump();
    }

    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);

    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            this.ThrowIfDestroyed("shaderKeywords");
            _keywords.Clear();
            foreach (var k in value ?? [])
                if (!string.IsNullOrEmpty(k)) _keywords.Add(k);
            Bump();
        }
    }

    /// <summary>Properties and keywords of <paramref name="m"/> replace this material's.</summary>
    public void CopyPropertiesFromMaterial(Material m)
    {
        ArgumentNullException.ThrowIfNull(m);
        this.ThrowIfDestroyed("CopyPropertiesFromMaterial");
        _props.CopyFrom(m._props);
        _keywords.Clear();
        foreach (var k in m._keywords) _keywords.Add(k);
        Bump();
    }

    // ---- render-state overrides (stencil masking) ---------------------------------------------------------

    /// <summary>When set, replaces the stencil state of every pass (mask variants of UI materials).</summary>
    public StencilState? stencilOverride
    {
        get => _stencil;
        set
        {
            this.ThrowIfDestroyed("stencilOverride");
            _stencil = value;
            Bump();
        }
    }

    /// <summary>When set, replaces the blend factors of every pass (skeleton slots drawn additive, multiply or screen).</summary>
    public (BlendFactor src, BlendFactor dst)? blendOverride
    {
        get => _blend;
        set
        {
            this.ThrowIfDestroyed("blendOverride");
            _blend = value;
            Bump();
        }
    }

    /// <summary>When set, replaces the colour write mask of every pass.</summary>
    public ColorWriteMask? colorMaskOverride
    {
        get => _colorMask;
        set
        {
            this.ThrowIfDestroyed("colorMaskOverride");
            _colorMask = value;
            Bump();
        }
    }

    /// <summary>
    /// The variant a draw uses now: the sub-shader chosen by LOD and the enabled keywords (material ∪ global)
    /// that the shader declares. Cached until the material, the global keywords or the LOD change.
    /// </summary>
    public ShaderVariantKey variant
    {
        get
        {
            var v = _variant;
            if (v != null && v.Matches(this)) return v;
            return _variant = ShaderVariantKey.For(this, _shader, _keywords);
        }
    }

    internal int ownVersion => _ownVersion;

    private void Bump() => _ownVersion++;

    protected override void ReleaseResources() { }

    private sealed class MaterialProperties(Material owner) : PropertyTable
    {
        protected override void BeforeChange() => owner.ThrowIfDestroyed("material property");
    }
}
