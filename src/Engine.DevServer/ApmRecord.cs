namespace Engine.DevServer;

/// <summary>One form received by the monitoring sink: its key and its fields in order.</summary>
public sealed record ApmRecord(string key, IReadOnlyList<KeyValuePair<string, string>> fields);
