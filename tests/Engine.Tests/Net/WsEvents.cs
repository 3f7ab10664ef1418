/*
 * Subscribes to the four events of a WsConnection and writes each as a short string, so that a
 * test can compare a whole session with one list. Create it before events are dispatched, or the
 * early ones are missing.
 */
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Records a connection's events as short strings, in dispatch order.</summary>
internal sealed class WsEvents
{
    public readonly List<string> log = new();
    public readonly List<WsMessage> messages = new();
    public readonly List<string> errorMessages = new();
    public int closes;
    public int errors;

    public WsEvents(WsConnection c)
    {
        c.onOpen.Add(_ => log.Add("open"));
        c.onMessage.Add((_, m) =>
        {
            messages.Add(m);
            log.Add(m.Kind == WsMessageKind.Text ? "text:" + m.Text : "binary:" + m.Bytes.Length);
        });
        c.onError.Add((_, msg, _) =>
        {
            errors++;
            errorMessages.Add(msg);
            log.Add("error");
        });
        c.onClose.Add((x, code, reason, clean) =>
        {
            closes++;
            // Reads the state inside the callback, so the entry proves that readyState was already
            // 3 when listeners were told.
            log.Add($"close:{code}:{reason}:{clean}:{x.readyState}");
        });
    }

    public bool closed => closes > 0;
    public string? last => log.Count == 0 ? null : log[^1];
}
