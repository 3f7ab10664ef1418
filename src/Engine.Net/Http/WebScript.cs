/*
 * Describes one scripted HTTP answer as plain data and runs nothing itself. A factory makes the
 * script with status 200, no delay and no failure unless told otherwise, and the chained methods
 * then adjust it, as in Text("ok").AfterFrames(2).
 */
using System.Text;

namespace Engine.Net;

/// <summary>A scripted answer: after a delay (frames and/or seconds of frame time) a status, headers and body, or a failure.</summary>
public sealed class WebScript
{
    public int delayFrames { get; set; }
    public float delaySeconds { get; set; }
    public int status { get; set; } = 200;
    public string? reasonPhrase { get; set; }
    public List<KeyValuePair<string, string>> headers { get; } = new();
    public byte[] body { get; set; } = [];
    public WebScriptFail fail { get; set; }

    public static WebScript Text(string text, int status = 200) => new() { status = status, body = Encoding.UTF8.GetBytes(text) };
    public static WebScript Bytes(byte[] body, int status = 200) => new() { status = status, body = body };
    public static WebScript Status(int status) => new() { status = status };
    public static WebScript Failing(WebScriptFail fail) => new() { fail = fail };

    /// <summary>
    /// Appends without replacing, so a repeated name stays in the list twice. Like the delay
    /// methods, it changes and returns this same instance, not a copy.
    /// </summary>
    public WebScript Header(string name, string value)
    {
        headers.Add(new(name, value));
        return this;
    }

    public WebScript AfterFrames(int frames)
    {
        delayFrames = frames;
        return this;
    }

    public WebScript AfterSeconds(float seconds)
    {
        delaySeconds = seconds;
        return this;
    }
}
