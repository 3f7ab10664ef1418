namespace Engine.Rendering;

/// <summary>
/// What selects a compiled program: the shader, the sub-shader chosen by LOD and the enabled keywords the
/// shader declares (sorted). <see cref="key"/> is a stable text form the backend can cache programs by.
/// </summary>
public sealed class ShaderVariantKey
{
    private readonly int _materialVersion;
    private readonly int _globalVersion;
    private readonly int _lod;

    private ShaderVariantKey(Shader shader, int subShader, string[] keywords, int materialVersion, int globalVersion, int lod)
    {
        this.shader = shader;
        subShaderIndex = subShader;
        this.keywords = keywords;
        _materialVersion = materialVersion;
        _globalVersion = globalVersion;
        _lod = lod;
        key = $"{shader.name}#{shader.InstanceId}/{subShader}/{string.Join(",", keywords)}";
    }

    public Shader shader { get; }

    /// <summary>Index into <see cref="Shader.subShaders"/>, or −1 when no sub-shader admits the LOD.</summary>
    public int subShaderIndex { get; }

    public SubShader? subShader => subShaderIndex >= 0 ? shader.subShaders[subShaderIndex] : null;

    /// <summary>Enabled and declared keywords, sorted ordinally.</summary>
    public string[] keywords { get; }

    public string key { get; }

    internal bool Matches(Material m) =>
        ReferenceEquals(m.shader, shader) && m.ownVersion == _materialVersion &&
        Shader.globalKeywordsVersion == _globalVersion && shader.maximumLod == _lod;

    internal static ShaderVariantKey For(Material m, Shader shader, IEnumerable<string> materialKeywords)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in materialKeywords)
            if (shader.DeclaresKeyword(k)) set.Add(k);
        foreach (var k in Shader.globalKeywords)
            if (shader.DeclaresKeyword(k)) set.Add(k);
        return new ShaderVariantKey(shader, shader.ActiveSubShaderIndex(), set.ToArray(), m.ownVersion,
            Shader.globalKeywordsVersion, shader.maximumLod);
    }

    /// <summary>The variant of <paramref name="shader"/> with <paramref name="enabled"/> keywords (no material).</summary>
    public static ShaderVariantKey Of(Shader shader, IEnumerable<string> enabled)
    {
        var set = new SortedSet<string>(enabled.Where(shader.DeclaresKeyword), StringComparer.Ordinal);
        return new ShaderVariantKey(shader, shader.ActiveSubShaderIndex(), set.ToArray(), -1, -1, -1);
    }

    public override string ToString() => key;
}
