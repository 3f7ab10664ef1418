using Engine.Core;

namespace Engine.Assets;

/// <summary>Template assets: the JSON is parsed on the worker step, the dormant tree is built on the main thread.</summary>
internal sealed class TemplateDecoder : AssetDecoder
{
    public static readonly TemplateDecoder Instance = new();

    public override object? Decode(AssetSource source)
    {
        var bytes = source.ReadUtf8Payload();
        return bytes == null ? null : TemplateData.Parse(bytes, $"{source.bundleName}/{source.name}");
    }

    public override EngineObject? Create(AssetSource source, object? decoded) =>
        decoded is TemplateData data ? Template.FromData(source.name, data, source) : null;
}
