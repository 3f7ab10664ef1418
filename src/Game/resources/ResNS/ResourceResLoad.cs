/*
 * Starts an asynchronous built-in load and passes the asset to Deliver on completion.
 */
using Engine.Assets;
using Plugins;

namespace GameEngine.ResNS;

/// <summary>Loads a built-in resource by its path without extension.</summary>
public class ResourceResLoad : BasicResLoad
{
    public ResourceResLoad() => m_ResLoadType = BaseResLoadType.ResourceLoad;

    protected override void DoLoadInner(LoadTicket ticket)
    {
        var op = BuiltinResources.LoadAsync(AssetPathHelper.GetResourcePath(ticket.resPath) ?? "");
        // The captured ticket ties each completion to its own request.
        op.completed.Add(_ => Deliver(ticket, op.asset));
    }
}
