using Engine.Core;

namespace Engine.Assets;

/// <summary>An asynchronous asset load; <see cref="asset"/> is set when the operation is done (null on failure).</summary>
public sealed class AssetLoadOp : AsyncOp<EngineObject>
{
    public EngineObject? asset => result;
}
