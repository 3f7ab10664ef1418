using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins;
using Plugins.Base;
using Plugins.UpdateSys;

namespace GameEngine.ResNS;

/// <summary>Loads a bundle through the download path, without consulting the server CRC list.</summary>
public class ABResLoad : BasicResLoad
{
    /// <summary>Attempts per bundle download.</summary>
    public const int MaxAttempts = 4;

    /// <summary>Seconds a single attempt may take.</summary>
    public const int AttemptTimeOut = 10;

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
    /// The package copy or the CDN file, opened from the bundle cache when its version is stored there; a
    /// download is checked against the server list's CRC before it is stored or opened.
    /// </summary>
    private static void Download(string resPath, Action<EngineObject?, string?> done) => Attempt(resPath, 1, done);

    private static void Attempt(string resPath, int attempt, Action<EngineObject?, string?> done)
    {
        var url = AssetPathHelper.GetFinalPath(resPath) ?? resPath;
        var crcs = CrcResVerMgr.Instance;
        var req = WebRequest.GetBundle(url, crcs.GetHash(resPath), crcs.GetCrc(resPath));
        req.timeout = AttemptTimeOut;
        var op = req.Send();
        op.completed.Add(_ =>
        {
            var bundle = req.isError ? null : req.bundle;
            var error = req.isError ? req.error ?? req.result.ToString() : bundle == null ? "no bundle" : null;
            req.Dispose();
            if (error == null)
            {
                done(bundle, null);
                return;
            }
            if (attempt < MaxAttempts)
            {
                BaseLogger.Warning($"download {url} failed ({error}), attempt {attempt}/{MaxAttempts}");
                Attempt(resPath, attempt + 1, done);
                return;
            }
            done(null, error);
        });
    }
}
