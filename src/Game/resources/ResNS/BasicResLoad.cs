using Engine.Assets;
using Engine.Core;
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// Base of the loaders. Each load keeps its own callback and parameter and is answered at most once: a delivery
/// that arrives after its load was already answered (a late success after a reported failure) is logged and its
/// bundle unloaded, so it can never complete whatever the loader is doing next.
/// </summary>
public class BasicResLoad
{
    /// <summary>One load in flight.</summary>
    protected sealed class LoadTicket
    {
        public required string resPath;
        public required Delegate? callback;
        public object? param;
        public bool answered;
    }

    public bool useWxAssetBundle;
    protected BaseResLoadType m_ResLoadType = BaseResLoadType.Undefined;
    protected object? m_Param;

    public BaseResLoadType ResLoadType => m_ResLoadType;

    public virtual void BeginLoad(string? resPath, ResManager.SimLoadFinished? onLoaded) => Start(resPath, onLoaded, null);

    public virtual void BeginLoad(string? resPath, ResManager.SimLoadWithParamFinished? onLoadedWithParam, object? param)
    {
        m_Param = param;
        Start(resPath, onLoadedWithParam, param);
    }

    private void Start(string? resPath, Delegate? callback, object? param)
    {
        if (string.IsNullOrEmpty(resPath))
        {
            BaseLogger.Assert(false, "BasicResLoad.BeginLoad: empty path");
            CallOnLoadedDelegate(null, callback, param);
            return;
        }
        DoLoadInner(new LoadTicket { resPath = resPath, callback = callback, param = param });
    }

    /// <summary>Fetches the path and ends with <see cref="Deliver"/>; the base reports nothing.</summary>
    protected virtual void DoLoadInner(LoadTicket ticket) { }

    protected void Deliver(LoadTicket ticket, EngineObject? asset)
    {
        if (ticket.answered)
        {
            BaseLogger.Warning($"late delivery of {ticket.resPath} after its load was answered; dropped");
            BaseContent.UnloadDelivered(asset);
            return;
        }
        ticket.answered = true;
        CallOnLoadedDelegate(asset, ticket.callback, ticket.param);
    }

    public static void CallOnLoadedDelegate(EngineObject? asset, Delegate? onLoadedDelegate, object? param)
    {
        switch (onLoadedDelegate)
        {
            case null:
                BaseLogger.Assert(false, "BasicResLoad: no callback");
                return;
            case ResManager.SimLoadFinished f:
                f(asset);
                return;
            case ResManager.SimLoadWithParamFinished p:
                p(asset, param);
                return;
            default:
                BaseLogger.Assert(false, "BasicResLoad: callback of an unknown shape");
                return;
        }
    }

    /// <summary>The bundle of a delivered object, or null for anything else.</summary>
    protected static EngineObject? AsBundle(EngineObject? obj)
    {
        if (obj is Bundle) return obj;
        BaseContent.UnloadDelivered(obj);
        return null;
    }
}
