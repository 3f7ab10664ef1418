using Engine.Net;

namespace LuaMon;

/// <summary>One message received from the debug server.</summary>
public sealed class MsgArgs
{
    public MsgArgs(byte[] rawData, bool isBinary, string? data = null)
    {
        RawData = rawData;
        IsBinary = isBinary;
        Data = data;
    }

    public MsgArgs(WsMessage message)
        : this(message.Bytes, message.Kind == WsMessageKind.Binary, message.Text)
    {
    }

    public string? Data { get; }
    public bool IsBinary { get; }
    public bool IsPing => false;
    public bool IsText => !IsBinary;
    public byte[] RawData { get; }
}
