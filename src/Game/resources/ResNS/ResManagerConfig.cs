/*
 * Maps a load type to a loader, with unlisted types falling to ResourceResLoad; ResManager's
 * one-shot loads use the parameterless overload, which builds a new ABCrcResLoad per call.
 */
namespace GameEngine.ResNS;

/// <summary>The loader factory of the resource manager.</summary>
public static class ResManagerConfig
{
    public const string COROUTINE_NAME = "ResManager";
    public const BaseResLoadType ResLoadType = BaseResLoadType.ABCrcLoad;
    private static BasicResLoad? s_GlobalResLoad;

    public static BasicResLoad GetResLoad(BaseResLoadType t) => t switch
    {
        BaseResLoadType.ABCacheLoad or BaseResLoadType.ABCrcLoad => new ABCrcResLoad(),
        BaseResLoadType.ABLoad => new ABResLoad(),
        _ => new ResourceResLoad(),
    };

    public static BasicResLoad GetResLoad() => GetResLoad(ResLoadType);

    /// <summary>
    /// Built on first use, then shared by later callers.
    /// </summary>
    public static BasicResLoad GetGlobalResLoad() => s_GlobalResLoad ??= GetResLoad();
}
