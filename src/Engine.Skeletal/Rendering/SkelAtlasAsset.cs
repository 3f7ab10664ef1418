using Engine.Core;

namespace Engine.Skeletal;

/// <summary>The loaded form of a <c>skelAtlas</c> asset.</summary>
public sealed class SkelAtlasAsset : EngineObject
{
    public SkelAtlas atlas = new();
}
