namespace Engine.Net;

/// <summary>One complete WebSocket message. Text messages carry both the UTF-8 bytes and the decoded text.</summary>
public sealed class WsMessage
{
    public WsMessage(WsMessageKind kind, byte[] bytes, string? text)
    {
        Kind = kind;
        Bytes = bytes;
        Text = text;
    }

    public WsMessageKind Kind { get; }
    public byte[] Bytes { get; }
    public string? Text { get; }
}
