namespace LuaMon;

/// <summary>A line logged before any client connected: its type prefix and its content with the delimiter.</summary>
public sealed class LogCache
{
    public LogCache(string type, string log)
    {
        this.type = type;
        this.log = log;
    }

    public string type;
    public string log;
}
