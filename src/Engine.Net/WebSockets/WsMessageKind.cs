/*
 * Marks a received message as decoded text or raw bytes only.
 */
namespace Engine.Net;

public enum WsMessageKind
{
    Text,
    Binary,
}
