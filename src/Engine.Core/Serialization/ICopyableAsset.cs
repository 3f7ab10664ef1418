namespace Engine.Core;

/// <summary>An asset that makes its own independent copy when it is instantiated (shared data copied, not aliased).</summary>
public interface ICopyableAsset
{
    EngineObject CopyAsset();
}
