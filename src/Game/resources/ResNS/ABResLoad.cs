using Engine.Assets;
using Engine.Core;
using Plugins;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.ResNS;

/// <summary>Loads a bundle through the download engine, without consulting the server CRC list first.</summary>
public class ABResLoad : BasicResLoad
{
    /// <summary>
    /// Replaces the download (tests): given a path, answers once with the bundle or an error text.
    /// </summary>
    internal static Action<string, Action<EngineObject?, string?>>? fetchOverride;

    public ABResLoad() => m_ResLoadType = BaseResLoadType.ABLoad;

    protected override void DoLoadInner(LoadTicket ticket) => Fetch(ticket);

    protected void Fetch(LoadTicket ticket)
    {
        var fetch = fetchOverride ?? Download;
        fetch(ticket.resPath, (obj, error) =>
        {
            if (error != null)
            {
                OnFailed(ticket, ticket.resPath, error);
                return;
            }
            Deliver(ticket, AsBundle(obj));
        });
    }

    protected void OnFailed(LoadTicket ticket, string url, string error)
    {
        BaseLogger.Error($"uwr load {url} error: {error}");
        Deliver(ticket, null);
    }

    /// <summary>
    /// The package copy or the CDN file through the download engine (main, then backup CDN, then the retry
    /// prompt), opened from the bundle cache when its version is stored there. A download is checked against
    /// the server list's CRC before it is stored or opened. After a confirmed retry the same download can
    /// answer again, with the bundle; the loader drops such a late delivery.
    /// </summary>
    private static void Download(string resPath, Action<EngineObject?, string?> done)
    {
        CoroutineHelper.Instance.StartCoroutine(ResManagerConfig.COROUTINE_NAME, WWWHelper.Download(resPath,
            WWWHelper.ResType.AssetBundle,
            (obj, _) => done(obj as EngineObject, obj is EngineObject ? null : "no bundle"),
            (_, error, _) => done(null, string.IsNullOrEmpty(error) ? "download failed" : error),
            autoUnload: WWWHelper.NOT_UNLOAD_AB));
    }
}
