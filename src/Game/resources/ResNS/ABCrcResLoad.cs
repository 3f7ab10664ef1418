using Plugins.Common;
using Plugins.UpdateSys;

namespace GameEngine.ResNS;

/// <summary>Loads a bundle the server CRC list knows; any other bundle path is refused without a download.</summary>
public class ABCrcResLoad : ABResLoad
{
    public ABCrcResLoad() => m_ResLoadType = BaseResLoadType.ABCrcLoad;

    protected override void DoLoadInner(LoadTicket ticket)
    {
        if (ticket.resPath.EndsWith(DriverCommPaths.ABFilePostfix, StringComparison.Ordinal) &&
            !CrcResVerMgr.Instance.ExistsRes(ticket.resPath))
        {
            OnFailed(ticket, ticket.resPath, "not in ABCrc!");
            return;
        }
        Fetch(ticket);
    }
}
