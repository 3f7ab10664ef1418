using Engine.Net;

namespace LuaMon;

/// <summary>One connected debug client: its id, which log types it wants, its switches and its socket.</summary>
public sealed class ClientController
{
    public ClientController(string id, WsConnection? ws)
    {
        this.id = id;
        this.ws = ws;
    }

    public string? id;

    /// <summary>Digits of the forwarded log types ("0" errors, "1" warnings, "2" other lines); null until the client sets it.</summary>
    public string? logMode;

    public bool hotload;
    public bool profiler;
    public WsConnection? ws;

    /// <summary>Sends <paramref name="str"/> as one text message; any failure is swallowed.</summary>
    public void SendToClient(string str)
    {
        try
        {
            ws?.Send(str);
        }
        catch (Exception)
        {
            // The console never disturbs the game: a failed send loses the line.
        }
    }

    public void destroy()
    {
        id = null;
        logMode = null;
        hotload = false;
        profiler = false;
        ws = null;
    }
}
