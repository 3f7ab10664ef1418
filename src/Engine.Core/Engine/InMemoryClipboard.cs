namespace Engine.Core;

/// <summary>A clipboard that lives only in this process (headless runs, tests).</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }
}
