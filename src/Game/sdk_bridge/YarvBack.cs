namespace YarvSDK;

/// <summary>An SDK callback: result code, message and the data object's JSON text (or null).</summary>
public delegate void YarvBack(int code, string? msg, string? dataStr);
