namespace Engine.Rendering;

/// <summary>A set of passes used when the shader's maximum LOD admits its <see cref="lod"/>.</summary>
public sealed class SubShader
{
    public SubShader(int lod, IReadOnlyList<ShaderPass> passes)
    {
        this.lod = lod;
        this.passes = passes ?? throw new ArgumentNullException(nameof(passes));
    }

    public int lod { get; }
    public IReadOnlyList<ShaderPass> passes { get; }
}
