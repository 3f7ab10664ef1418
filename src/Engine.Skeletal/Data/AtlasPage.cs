using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>One texture page of an atlas; <see cref="rendererObject"/> is the material that draws its regions.</summary>
public sealed class AtlasPage
{
    public string name = "";
    public int width, height;
    public FilterMode minFilter = FilterMode.Bilinear, magFilter = FilterMode.Bilinear;
    public TextureWrapMode uWrap = TextureWrapMode.Clamp, vWrap = TextureWrapMode.Clamp;
    public Texture2D? texture;
    /// <summary>Material drawing this page; regions refer to the page, so assigning it rebinds all of them.</summary>
    public Material? rendererObject;

    public override string ToString() => name;
}
