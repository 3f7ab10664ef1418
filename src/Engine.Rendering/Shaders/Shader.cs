using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Shader metadata: declared properties with defaults, declared keywords, render queue and sub-shaders chosen
/// by LOD. Shaders come from bundles (registered by name, the latest wins) or are built in. The static members
/// hold the global property store and the global keyword set.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, List<Shader>> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ShaderProperty> _properties = new();
    private readonly HashSet<string> _keywordSet;

    /// <summary>Default of <see cref="maximumLod"/>.</summary>
    public const int DefaultMaximumLod = 1000;

    public Shader(string name, int renderQueue, IEnumerable<string>? keywords, IEnumerable<ShaderProperty>? properties,
        IReadOnlyList<SubShader> subShaders)
    {
        _name = name ?? "";
        this.renderQueue = renderQueue;
        this.subShaders = subShaders ?? throw new ArgumentNullException(nameof(subShaders));
        this.keywords = keywords?.Distinct(StringComparer.Ordinal).ToArray() ?? [];
        _keywordSet = new HashSet<string>(this.keywords, StringComparer.Ordinal);
        var list = new List<ShaderProperty>();
        foreach (var p in properties ?? [])
        {
            if (_properties.TryAdd(p.id, p)) list.Add(p);
        }
        this.properties = list;
        isSupported = subShaders.Any(s => s.passes.Count > 0);
    }

    private readonly string _name;

    /// <summary>The name shaders are found by; fixed at creation (loaders cannot rename a shader).</summary>
    public override string name
    {
        get => _name;
        set { }
    }

    /// <summary>Render queue of materials that do not set their own.</summary>
    public int renderQueue { get; }

    /// <summary>The draw uses the first sub-shader whose LOD is at most this.</summary>
    public int maximumLod { get; set; } = DefaultMaximumLod;

    public IReadOnlyList<SubShader> subShaders { get; }

    public IReadOnlyList<ShaderProperty> properties { get; }

    /// <summary>Keywords the shader has variants for.</summary>
    public IReadOnlyList<string> keywords { get; }

    /// <summary>Headless: the metadata is usable (at least one sub-shader with a pass).</summary>
    public bool isSupported { get; }

    /// <summary>True for shaders made in code by the engine.</summary>
    public bool isBuiltin { get; internal set; }

    public bool HasProperty(int id) => _properties.ContainsKey(id);

    public bool HasProperty(string name) => _properties.ContainsKey(ShaderProps.ToId(name));

    public ShaderProperty? FindProperty(int id) => _properties.GetValueOrDefault(id);

    public bool DeclaresKeyword(string keyword) => _keywordSet.Contains(keyword);

    /// <summary>Index of the sub-shader a draw uses now, or −1 when none admits <see cref="maximumLod"/>.</summary>
    public int ActiveSubShaderIndex()
    {
        for (var i = 0; i < subShaders.Count; i++)
            if (subShaders[i].lod <= maximumLod && subShaders[i].passes.Count > 0) return i;
        return -1;
    }

    // ---- registry ---------------------------------------------------------------------------------------

    /// <summary>The shader named <paramref name="name"/>: the latest loaded from a bundle, else a built-in; null when unknown.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Loaded.TryGetValue(name, out var list))
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (IsAlive(list[i])) return list[i];
                list.RemoveAt(i);
            }
        }
        return BuiltinShaders.Get(name);
    }

    /// <summary>Makes a shader findable by name (bundle loads do this); the latest registered wins.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (!Loaded.TryGetValue(shader.name, out var list)) Loaded[shader.name] = list = new List<Shader>();
        list.Remove(shader);
        list.Add(shader);
    }

    protected override void ReleaseResources()
    {
        if (Loaded.TryGetValue(name, out var list)) list.Remove(this);
        RenderBackends.ReleaseShader(this);
    }

    // ---- globals ----------------------------------------------------------------------------------------

    /// <summary>Global property values, read after the material and before the shader default.</summary>
    public static PropertyTable globals { get; } = new();

    /// <summary>Bumps whenever the global keyword set changes.</summary>
    public static int globalKeywordsVersion { get; private set; }

    public static IReadOnlyCollection<string> globalKeywords => GlobalKeywords;

    public static int PropertyToID(string name) => ShaderProps.ToId(name);

    public static void SetGlobalFloat(string n, float v) => globals.SetFloat(n, v);
    public static void SetGlobalFloat(int id, float v) => globals.SetFloat(id, v);
    public static void SetGlobalInt(string n, int v) => globals.SetInt(n, v);
    public static void SetGlobalInt(int id, int v) => globals.SetInt(id, v);
    public static void SetGlobalVector(string n, Vector4 v) => globals.SetVector(n, v);
    public static void SetGlobalVector(int id, Vector4 v) => globals.SetVector(id, v);
    public static void SetGlobalColor(string n, Color v) => globals.SetColor(n, v);
    public static void SetGlobalColor(int id, Color v) => globals.SetColor(id, v);
    public static void SetGlobalTexture(string n, Texture? v) => globals.SetTexture(n, v);
    public static void SetGlobalTexture(int id, Texture? v) => globals.SetTexture(id, v);
    public static void SetGlobalMatrix(string n, Matrix4x4 v) => globals.SetMatrix(n, v);
    public static void SetGlobalMatrix(int id, Matrix4x4 v) => globals.SetMatrix(id, v);
    public static void SetGlobalFloatArray(string n, float[] v) => globals.SetFloatArray(n, v);
    public static void SetGlobalFloatArray(int id, float[] v) => globals.SetFloatArray(id, v);
    public static void SetGlobalFloatArray(string n, List<float> v) => globals.SetFloatArray(n, v);
    public static void SetGlobalVectorArray(string n, Vector4[] v) => globals.SetVectorArray(n, v);
    public static void SetGlobalVectorArray(int id, Vector4[] v) => globals.SetVectorArray(id, v);
    public static void SetGlobalVectorArray(string n, List<Vector4> v) => globals.SetVectorArray(n, v);

    public static float GetGlobalFloat(string n) => globals.GetFloat(n);
    public static int GetGlobalInt(string n) => globals.GetInt(n);
    public static Vector4 GetGlobalVector(string n) => globals.GetVector(n);
    public static Color GetGlobalColor(string n) => globals.GetColor(n);
    public static Texture? GetGlobalTexture(string n) => globals.GetTexture(n);
    public static Matrix4x4 GetGlobalMatrix(string n) => globals.GetMatrix(n);

    public static void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && GlobalKeywords.Add(keyword)) globalKeywordsVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && GlobalKeywords.Remove(keyword)) globalKeywordsVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);

    /// <summary>Forgets bundle-loaded shaders, global values and global keywords (engine shut-down).</summary>
    internal static void ResetStatics()
    {
        Loaded.Clear();
        globals.Clear();
        GlobalKeywords.Clear();
        globalKeywordsVersion++;
    }
}
