namespace Plugins.SDK;

/// <summary>A facade callback: code (1 success, -1 failure, -2 cancel, others passed through), message, data text.</summary>
public delegate void SDKCallback(int code, string? msg, string? dataStr);
