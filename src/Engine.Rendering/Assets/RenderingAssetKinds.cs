namespace Engine.Rendering;

/// <summary>Decoders of the rendering asset kinds.</summary>
internal static class RenderingAssetKinds
{
    public static void Register()
    {
    }
}
