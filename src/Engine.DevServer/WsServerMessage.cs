using System.Net.WebSockets;

namespace Engine.DevServer;

/// <summary>A complete message received by the WebSocket test server.</summary>
public sealed record WsServerMessage(WebSocketMessageType type, byte[] data);
