using System.Collections;
using Engine.Assets;
using Engine.Core;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.ResNS;

/// <summary>
/// Base of the loaders. Each load keeps its own callback and parameter. A queued load (a loader slot of the
/// request pipeline, <see cref="answersOnce"/>) is answered at most once: a delivery that arrives after its
/// load was already answered is logged and its bundle unloaded, so it can never complete whatever the slot is
/// doing next. A one-shot load that reported a failure and is then retried through the retry prompt delivers
/// its late success to its caller; a second success is dropped the same way.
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
        public bool succeeded;
    }

    public bool useWxAssetBundle;

    /// <summary>Set for the loaders of the request pipeline's slots: their loads are answered exactly once.</summary>
    internal bool answersOnce;
    protected BaseResLoadType m_ResLoadType = BaseResLoadType.Undefined;
    protected object? m_Param;

    public BaseResLoadType ResLoadType => m_ResLoadType;

    /// <summary>Starts the load on the channel "ResManager"; the routine ends when the load is first answered.</summary>
    public virtual Routine? BeginLoad(string? resPath, ResManager.SimLoadFinished? onLoaded) => Start(resPath, onLoaded, null);

    public virtual Routine? BeginLoad(string? resPath, ResManager.SimLoadWithParamFinished? onLoadedWithParam, object? param)
    {
        m_Param = param;
        return Start(resPath, onLoadedWithParam, param);
    }

    private Routine? Start(string? resPath, Delegate? callback, object? param)
    {
        if (string.IsNullOrEmpty(resPath))
        {
            BaseLogger.Assert(false, "BasicResLoad.BeginLoad: empty path");
            CallOnLoadedDelegate(null, callback, param);
            return null;
        }
        var ticket = new LoadTicket { resPath = resPath, callback = callback, param = param };
        return CoroutineHelper.Instance.StartCoroutine(ResManagerConfig.COROUTINE_NAME, Run(ticket));
    }

    private IEnumerator Run(LoadTicket ticket)
    {
        DoLoadInner(ticket);
        while (!ticket.answered) yield return null;
    }

    /// <summary>Fetches the path and ends with <see cref="Deliver"/>; the base reports nothing.</summary>
    protected virtual void DoLoadInner(LoadTicket ticket) { }

    protected void Deliver(LoadTicket ticket, EngineObject? asset)
    {
        if (ticket.answered && (answersOnce || ticket.succeeded || asset == null))
        {
            BaseLogger.Warning($"late delivery of {ticket.resPath} after its load was answered; dropped");
            BaseContent.UnloadDelivered(asset);
            return;
        }
        if (ticket.answered) BaseLogger.Info($"late success of {ticket.resPath} after a retry; delivered");
        ticket.answered = true;
        ticket.succeeded = asset != null;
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
