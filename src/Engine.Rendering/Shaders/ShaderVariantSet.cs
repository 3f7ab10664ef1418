using Engine.Core;

namespace Engine.Rendering;

/// <summary>A list of (shader, keyword set) variants to compile ahead of their first draw.</summary>
public sealed class ShaderVariantSet : EngineObject
{
    private readonly List<(string shader, string[] keywords)> _variants = new();

    public IReadOnlyList<(string shader, string[] keywords)> variants => _variants;

    public int variantCount => _variants.Count;

    public bool isWarmedUp { get; private set; }

    public void Add(string shader, params string[] keywords)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _variants.Add((shader, keywords ?? []));
        isWarmedUp = false;
    }

    /// <summary>Compiles the listed variants now (headless: marks them done). Unknown shaders are logged once each.</summary>
    public void WarmUp()
    {
        foreach (var (shaderName, kw) in _variants)
        {
            var shader = Shader.Find(shaderName);
            if (shader == null)
            {
                EngineLog.Warning($"variant set '{name}': shader '{shaderName}' not found");
                continue;
            }
            RenderBackends.WarmUp(shader, kw);
        }
        isWarmedUp = true;
    }
}
