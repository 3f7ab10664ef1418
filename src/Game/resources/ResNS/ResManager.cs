using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>The resource manager facade and its callback shapes.</summary>
public sealed partial class ResManager
{
    /// <summary>Answer of a queued load; the receiver of a non-null item holds one reference.</summary>
    public delegate void LoadFinished(LoadResult result);

    /// <summary>Answer of a one-shot load: the main asset.</summary>
    public delegate void SimLoadFinished(EngineObject? asset);

    /// <summary>Answer of a one-shot load with the caller's value.</summary>
    public delegate void SimLoadWithParamFinished(EngineObject? asset, object? param);

    /// <summary>Answer of a one-shot bundle load: the main asset and the bundle.</summary>
    public delegate void SimABLoadFinished(EngineObject? asset, EngineObject? ab);
}
