namespace LuaMon;

/// <summary>One remote run queued by the server; the component runs one per frame.</summary>
public sealed class Session
{
    public Session(string eventType, string luaPath, string luaCode, ClientController clientController)
    {
        this.eventType = eventType;
        this.luaPath = luaPath;
        this.luaCode = luaCode;
        this.clientController = clientController;
    }

    public string eventType;
    public string luaPath;
    public string luaCode;
    public ClientController clientController;
}
