using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>A deferred instantiation action: the load result (one reference held while it waits) and its handler.</summary>
public sealed class InstHandler
{
    public LoadResult? loadResult;
    public Action<LoadResult?>? handler;
}
