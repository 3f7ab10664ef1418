using System.Text;
using System.Text.RegularExpressions;

namespace YarvSDK;

/// <summary>
/// The text work of crash reports: splitting an error or exception message into type, reason and extra stack
/// lines, and cleaning a stack text for the report.
/// </summary>
internal static partial class CrashReportText
{
    [GeneratedRegex(@"^Unhandled\s+Exception:\s*(?<exceptionName>\S+):\s*(?<exceptionDetail>.*)", RegexOptions.Singleline)]
    private static partial Regex UnhandledForm();

    [GeneratedRegex(@"^(?<errorType>\S+):\s*(?<errorMessage>.*)", RegexOptions.Singleline)]
    private static partial Regex ExceptionForm();

    private const string Traceback = "stack traceback:";

    /// <summary>Type name (or null), reason and the stack with any lines found in the message appended.</summary>
    public static (string? type, string reason, string stack) Parse(bool isException, string message, string stack)
    {
        if (!isException && message.StartsWith("Unhandled Exception:", StringComparison.Ordinal) && UnhandledForm().Match(message) is { Success: true } m)
        {
            var type = m.Groups["exceptionName"].Value;
            var dot = type.LastIndexOf('.');
            if (dot > 0) type = type[(dot + 1)..];
            var detail = m.Groups["exceptionDetail"].Value.Trim();
            var reason = detail;
            // Frames written into the message after " at " join the stack; a Lua traceback in the detail then
            // gives the reason (the text before it) and its own stack lines.
            var at = detail.IndexOf(" at ", StringComparison.Ordinal);
            if (at > 0)
            {
                reason = detail[..at];
                var frames = detail[(at + 3)..].Replace(" at ", "\n").Replace("in <filename unknown>:0", "").Replace("[0x00000]", "").Trim();
                stack = stack + "\n" + frames;
            }
            var t = detail.IndexOf(Traceback, StringComparison.Ordinal);
            if (type == "LuaScriptException" && detail.Contains(".lua") && t > 0)
            {
                reason = detail[..t];
                var lua = detail[(t + Traceback.Length)..].Replace(" [", " \n[").Trim();
                stack = stack + "\n" + lua;
            }
            return (type, reason, stack);
        }
        if (isException && message.Contains("Exception") && ExceptionForm().Match(message) is { Success: true } e)
            return (e.Groups["errorType"].Value, e.Groups["errorMessage"].Value, stack);
        return (null, message, stack);
    }

    /// <summary>
    /// Drops blank and collection-plumbing lines, shortens source paths to begin at "/assets/", turns other ":"
    /// into "."; every kept line ends with a line break. An empty stack becomes the current stack text.
    /// </summary>
    public static string Clean(string? stack)
    {
        if (string.IsNullOrWhiteSpace(stack))
        {
            var current = Environment.StackTrace;
            return string.IsNullOrEmpty(current) ? "Empty" : Clean(current);
        }
        var sb = new StringBuilder();
        foreach (var raw in stack.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("System.Collections.Generic.", StringComparison.Ordinal)
                || line.StartsWith("ShimEnumerator", StringComparison.Ordinal) || line.Contains("..ctor", StringComparison.Ordinal))
                continue;
            var atPos = line.IndexOf("(at", StringComparison.Ordinal);
            var assets = line.IndexOf("/assets/", StringComparison.OrdinalIgnoreCase);
            if (atPos > 0 && assets > 0)
                sb.Append(line[..atPos].Replace(':', '.')).Append("(at ").Append(line[assets..]);
            else
                sb.Append(line.Replace(':', '.'));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
