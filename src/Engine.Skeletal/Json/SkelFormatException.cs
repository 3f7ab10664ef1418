namespace Engine.Skeletal;

/// <summary>A skeleton or atlas file that does not follow the format; the message names the JSON path.</summary>
public sealed class SkelFormatException : Exception
{
    public SkelFormatException(string path, string message) : base($"{path}: {message}") { }
}
